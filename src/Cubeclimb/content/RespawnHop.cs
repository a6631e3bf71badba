using Cubeclimb.Engine;

namespace Cubeclimb.Content;

/// <summary>
/// On the racer root made when a wall is broken: on its first frame the fresh root gets a forward
/// push along the track (+z), so that from its spot in front of the wall, a little above the
/// wall's top, it lands on the top and slides on to the next platform instead of dropping back.
/// </summary>
public sealed class RespawnHop : Behaviour
{
    /// <summary>Forward speed given, in units per second.</summary>
    public float Speed = TrackGeometry.HopSpeed;

    /// <summary>Recycled racer roots carry it: its speed goes back to the one it is made with (nothing changes it).</summary>
    protected override bool Reusable => true;

    protected override void ResetForReuse() => Speed = TrackGeometry.HopSpeed;

    public override void Start()
    {
        var body = Node.Body;
        if (body is null || body.IsKinematic) return;
        var v = body.Velocity;
        v.Z = Speed;
        body.Velocity = v;
    }
}
