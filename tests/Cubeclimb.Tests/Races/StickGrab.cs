namespace Cubeclimb.Tests.Races;

/// <summary>
/// A stretch of a race during which a hand takes the stick from the autopilot: from
/// <paramref name="At"/> seconds after the race scene loaded, for <paramref name="For"/> seconds,
/// the stick reads (<paramref name="H"/>, <paramref name="V"/>) and the touch is held or let go.
/// </summary>
public readonly record struct StickGrab(double At, double For, float H, float V, bool Held)
{
    public override string ToString() => $"{At:0.##}+{For:0.##}s ({H:0.##},{V:0.##}){(Held ? "" : " off")}";
}
