using Cubeclimb.Engine;

namespace Cubeclimb;

/// <summary>On every wall holder and every finish marker's "end" node: hands entitled racers to the breaking rule.</summary>
/// <remarks>
/// <para>The node carries a kinematic body whose shapes are its wall cubes, so every cube's contact
/// with a racer root is heard here, with the racer root as the other side.</para>
/// <para>A racer is entitled when its level still indexes the controller's barrier list and it carries
/// strictly more pieces than the barrier at its own level has cubes: the wall measured is the one
/// the racer's level points at, not necessarily the one touched. Walls named "end" let every rival
/// through untested (the breaking rule then decides); the player is tested at every wall.</para>
/// <para>A wall the racer has already broken through (it comes before the barrier at the racer's
/// level in the controller's list) hands nothing over: a racer re-created beyond a wall lands on
/// its top, and that landing is no break, even when the racer is tall enough for the next wall.</para>
/// <para>Only a racer's current root is handed over. A racer that breaks through keeps its old root
/// for a second, and the same step may still report that root touching another cube of the wall;
/// such a report is not a second break.</para>
/// </remarks>
public class barrires : Behaviour
{
    /// <summary>The scene's first barrier behaviour, looked up on every read.</summary>
    public static barrires? inst => Game.Current.Scene.FindObjectOfType<barrires>();

    /// <summary>Names of the racer roots handed to the breaking rule, in hand-off order.</summary>
    /// <remarks>A name goes in at every hand-off, duplicates included; nothing in the race reads it to decide anything.</remarks>
    public List<string> deja_entrer = new(32);

    public override void OnContactBegin(Contact contact)
    {
        var ctl = main_player_controler.inst;
        // The first physics step of a scene comes before the controller has made the racers.
        if (ctl is null || !ctl.HasRacers) return;
        var n = contact.Other;

        if (n.CompareTag(Tags.Bot))
        {
            var bots = ctl.bots;
            for (int i = 0; i < bots.Count; i++)
            {
                var rival = bots[i];
                if (rival.gamer != n) continue;
                if (Node.Name == Layout.EndName)
                {
                    HandOver(ctl, rival, n, true);
                }
                else if (!Behind(ctl, rival) && Entitled(ctl, rival))
                {
                    HandOver(ctl, rival, n, true);
                    // Read after the break: the new root bears the old root's name.
                    deja_entrer.Add(rival.gamer.Name);
                }
                break;
            }
        }

        if (n.CompareTag(Tags.Player))
        {
            var player = ctl.gamer;
            if (player.gamer == n && !Behind(ctl, player) && Entitled(ctl, player))
            {
                HandOver(ctl, player, n, false);
                deja_entrer.Add(player.gamer.Name);
            }
        }
    }

    /// <summary>The racer's level indexes a barrier and its stack has more pieces than that barrier has cubes.</summary>
    private static bool Entitled(main_player_controler ctl, player_model racer)
    {
        var walls = ctl.barrieres;
        return racer.niveaux < walls.Count && walls[racer.niveaux].ChildCount < racer.comp;
    }

    /// <summary>
    /// This wall comes before the barrier at the racer's level: the racer has already broken
    /// through it. A racer re-created beyond a wall lands on that wall's top, which begins a
    /// contact with it; measured against the next barrier, that landing must not count as a break.
    /// </summary>
    private bool Behind(main_player_controler ctl, player_model racer)
    {
        int at = ctl.barrieres.IndexOf(Node);
        return at >= 0 && at < racer.niveaux;
    }

    private void HandOver(main_player_controler ctl, player_model racer, Node root, bool un_bot) =>
        racer.barrieres_collision(Node, root, ctl.player_origin, ctl.main_camera.Node, un_bot);
}
