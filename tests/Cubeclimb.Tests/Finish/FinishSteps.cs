using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Finish;

/// <summary>
/// Runs what the race controller would run every frame for the end of a race (its finish check for
/// every racer), and the finish marker's two scene-bound steps when switched on.
/// </summary>
internal sealed class FinishSteps : Behaviour
{
    public main_player_controler Ctl = null!;
    public bool CheckFinish = true;
    public the_end? RotEveryFrame;
    public the_end? PanelEveryFrame;

    public override void Update()
    {
        if (CheckFinish)
        {
            Ctl.gamer.verifier_la_fin(Ctl.canvas_finish, Ctl.stage);
            foreach (var bot in Ctl.bots) bot.verifier_la_fin(Ctl.canvas_finish, Ctl.stage);
        }
        RotEveryFrame?.do_rot();
        PanelEveryFrame?.the_end_panel();
    }
}
