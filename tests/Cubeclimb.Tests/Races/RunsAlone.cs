namespace Cubeclimb.Tests.Races;

/// <summary>
/// Tests that read the process's memory: they run after the others, one at a time, so no other
/// test's garbage is counted.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunsAlone
{
    public const string Name = "runs alone";
}
