using Cubeclimb.Engine;

namespace Cubeclimb;

/// <summary>
/// On every finish marker: each time the player's racer starts touching the marker it loses its
/// top stack piece. Touching it with no piece left clears the race controller's running flag, but
/// only until the controller's next countdown step sets it again (the countdown keeps setting it
/// once its time is up), so the race goes on; behaviours reading the flag before that step in the
/// same frame see it clear. Rivals cause nothing here.
/// </summary>
/// <remarks>
/// Two further steps are left for the scene to bind to its own events: <see cref="do_rot"/> keeps
/// taking the top piece off once a second after the first touch, and <see cref="the_end_panel"/>
/// shows the win panel once more than a second of running race has gathered.
/// </remarks>
public class the_end : Behaviour
{
    /// <summary>The scene's first finish marker behaviour, looked up on every read.</summary>
    public static the_end? inst => Game.Current.Scene.FindObjectOfType<the_end>();

    /// <summary>Delays of the two removal requests made per touch; both name the same top piece.</summary>
    private const float FirstRemoval = 0.07f;

    private const float SecondRemoval = 0.12f;

    /// <summary>Set once the player has touched this marker; enables <see cref="do_rot"/>.</summary>
    public bool do_some_rot;

    /// <summary>The player's racer, taken from the race controller at the touch.</summary>
    public player_model? pla;

    private float timer_1;
    private float rtime;
    private float time_2;
    private float rtime_2;

    public the_end()
    {
        rtime = 1.0f;
        rtime_2 = 1.0f;
    }

    /// <summary>
    /// The player's racer touches the marker: the top piece goes after 0.07 s (a second request
    /// for the same piece at 0.12 s changes nothing, as a node goes once, at its earliest time).
    /// With only the anchor and the character under the root, the running flag is cleared instead,
    /// for the rest of this frame only (see the class remarks).
    /// </summary>
    public override void OnContactBegin(Contact contact)
    {
        if (!contact.Other.CompareTag(Tags.Player)) return;
        var ctl = main_player_controler.inst!;
        do_some_rot = true;
        pla = ctl.gamer;
        var root = pla.gamer;
        if (root.ChildCount >= 3)
        {
            var scene = root.Scene;
            scene.Destroy(root.LastChild, FirstRemoval);
            scene.Destroy(root.LastChild, SecondRemoval);
        }
        else
        {
            ctl.game_start = false;
        }
    }

    /// <summary>
    /// Once the player has touched this marker: the top piece goes at once on the first call after
    /// more than a second has gathered since the previous removal. A root with no piece left keeps
    /// its anchor and character; the second still counts as spent.
    /// </summary>
    public void do_rot()
    {
        if (!do_some_rot) return;
        timer_1 += Time.DeltaTime;
        if (timer_1 > rtime)
        {
            var root = pla!.gamer;
            if (root.ChildCount >= 3) root.Scene.Destroy(root.LastChild);
            timer_1 = 0f;
        }
    }

    /// <summary>
    /// While the race runs, gathers frame time and shows the win panel once more than a second has
    /// gathered; the clock is never reset, so every later call in a running race shows it again.
    /// </summary>
    public void the_end_panel()
    {
        var ctl = main_player_controler.inst!;
        if (!ctl.game_start) return;
        time_2 += Time.DeltaTime;
        if (time_2 > rtime_2) ctl.canvas_finish.LastChild.SetActive(true);
    }
}
