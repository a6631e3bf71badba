using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Rivals;

/// <summary>
/// Runs the race controller's rival steering every frame on a hand-built race whose controller is
/// switched off, so the test decides everything else.
/// </summary>
internal sealed class RivalSteps : Behaviour
{
    public main_player_controler Ctl = null!;

    public override void Update() => Ctl.SteerRivals();
}
