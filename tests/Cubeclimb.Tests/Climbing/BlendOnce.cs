using System.Numerics;
using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Climbing;

/// <summary>Takes one climb blend step inside a frame and notes where the racer root ended up.</summary>
internal sealed class BlendOnce : Behaviour
{
    public player_model Racer = null!;
    public Vector3 Aim;
    public Vector3 After;
    private bool _done;

    public override void Update()
    {
        if (_done) return;
        _done = true;
        Racer.Slerp_transform_level(Aim);
        After = Racer.gamer.Position;
    }
}
