namespace Cubeclimb.Tests.Races;

/// <summary>A rule of the race that did not hold, with where and when.</summary>
public sealed class InvariantBrokenException(RaceInvariants.Rule rule, string message) : Exception(message)
{
    /// <summary>The rule that broke.</summary>
    public RaceInvariants.Rule Rule { get; } = rule;
}
