using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Climbing;

/// <summary>
/// Runs the race controller's climb steps every frame on a hand-built race whose controller is
/// switched off: the player's climb step, and for each rival the catch-up check then its climb step.
/// </summary>
internal sealed class ClimbSteps : Behaviour
{
    public main_player_controler Ctl = null!;

    public override void Update()
    {
        Ctl.gamer.slerp_here();
        foreach (var bot in Ctl.bots)
        {
            bot.bot_rapid_vers_level_gamer();
            bot.slerp_here();
        }
    }
}
