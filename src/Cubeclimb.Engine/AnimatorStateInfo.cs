namespace Cubeclimb.Engine;

/// <summary>What layer 0 of an animator is playing: the state's name and how far (1 = played once).</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime)
{
    /// <summary>True when the state playing is named <paramref name="name"/> (exact, case-sensitive).</summary>
    public bool IsName(string name) => Name == name;
}
