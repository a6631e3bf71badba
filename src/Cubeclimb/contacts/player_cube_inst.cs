using System.Numerics;
using Cubeclimb.Engine;

namespace Cubeclimb;

/// <summary>
/// On every racer root: hands the root's contacts to the racer that owns it, and drives the
/// racer's return from the water.
/// </summary>
/// <remarks>
/// <para>Solid contacts go to the pick-up rule and then the crash rule; trigger entries go to the
/// pad rule. Each rule decides for itself whether the contact concerns it. The owning racer is the
/// player when this is the player's root, else the first rival whose root it is.</para>
/// <para>Leaving a water volume starts a fall back: every frame of it the racer sheds its stack again
/// and is flown one step towards a point 5 above its stage's floor area, jittered by −1 or 0 on x and
/// z, until it comes within 1.0 of that frame's point and drops under physics.</para>
/// </remarks>
public class player_cube_inst : Behaviour
{
    /// <summary>Lifetime in seconds of the crash popup.</summary>
    private const float CrashPopupSeconds = 0.7f;

    /// <summary>Delay before the top piece goes when the racer falls into the water.</summary>
    private const float WaterShedDelay = 0.15f;

    /// <summary>How far above the stage's floor area the water return aims.</summary>
    private const float WaterReturnHeight = 5f;

    private bool do_crache = true;

    /// <summary>A water fall is in progress.</summary>
    public bool tomber_leau;

    private player_model? tomber_leau_player;

    /// <summary>The racer being flown back from the water, if any.</summary>
    internal player_model? Falling => tomber_leau_player;

    /// <summary>False once a solid contact has been handed to the crash rule (nothing in the game reads it).</summary>
    internal bool CrashArmed => do_crache;

    /// <summary>Recycled racer roots carry it: no water fall under way and the crash flag armed, as when it is made.</summary>
    protected override bool Reusable => true;

    protected override void ResetForReuse()
    {
        do_crache = true;
        tomber_leau = false;
        tomber_leau_player = null;
    }

    public override void Update()
    {
        if (!tomber_leau) return;
        var r = tomber_leau_player!;
        // The racer broke through a wall on the way back and runs on a new root: the return goes
        // on from there, so it always ends and leaves the racer's body dynamic.
        if (r.gamer != Node)
        {
            tomber_leau = false;
            tomber_leau_player = null;
            if (r.gamer.GetComponent<player_cube_inst>() is { } relay)
            {
                relay.tomber_leau = true;
                relay.tomber_leau_player = r;
            }
            return;
        }
        r.destroy_les_charg(WaterShedDelay);
        var ctl = main_player_controler.inst!;
        var p = Paths.FloorArea(ctl.stage.GetChild(r.niveaux)).Position;
        var rng = Game.Current.Rng;
        int ox = rng.Range(-1, 1);
        int oz = rng.Range(-1, 1);
        r.Slerp_de_leau(new Vector3(p.X + ox, p.Y + WaterReturnHeight, p.Z + oz), out tomber_leau);
    }

    /// <summary>
    /// A climb of <paramref name="racer"/> has taken over: the way back from the water this relay
    /// flies for it, if any, ends here.
    /// </summary>
    internal void EndReturnOf(player_model racer)
    {
        if (tomber_leau_player != racer) return;
        tomber_leau = false;
        tomber_leau_player = null;
    }

    /// <summary>
    /// The race controller once it has made the racers. A scene's first physics step comes before
    /// the first-frame calls, so a racer root resting on the ground can report a contact before
    /// there is any racer to hand it to; such early reports are dropped.
    /// </summary>
    private static main_player_controler? Ready()
    {
        var ctl = main_player_controler.inst;
        return ctl is not null && ctl.HasRacers ? ctl : null;
    }

    public override void OnContactBegin(Contact contact)
    {
        if (Ready() is not { } ctl) return;
        var player = ctl.gamer;
        if (Node == player.gamer)
        {
            player.GridCollider(contact, ctl.inst_gamer);
            player.crach(contact, Node, ctl.inst_gamer, false, ctl.score, CrashPopupSeconds);
            do_crache = false;
        }
        if (main_player_controler.RivalWithRoot(ctl.bots, Node) is { } bot)
        {
            bot.GridCollider(contact, ctl.inst_gamer);
            bot.crach(contact, Node, ctl.inst_gamer, true, ctl.score, CrashPopupSeconds);
            do_crache = false;
        }
    }

    public override void OnTriggerBegin(Collider other)
    {
        if (Ready() is not { } ctl) return;
        if (Node == ctl.gamer.gamer) ctl.gamer.Do_Level_Collider(other, ctl.inst_gamer);
        main_player_controler.RivalWithRoot(ctl.bots, Node)?.Do_Level_Collider(other, ctl.inst_gamer);
    }

    public override void OnTriggerEnd(Collider other)
    {
        if (!other.Node.CompareTag(Tags.Leau)) return;
        if (Ready() is not { } ctl) return;
        // Only a racer's own root starts its return: the old root a wall break leaves behind keeps
        // the "Player" tag while it falls apart, and must not fly the live racer.
        if (Node == ctl.gamer.gamer)
        {
            tomber_leau = true;
            tomber_leau_player = ctl.gamer;
        }
        else if (Node.CompareTag(Tags.Bot) && main_player_controler.RivalWithRoot(ctl.bots, Node) is { } rival)
        {
            // A root belongs to one rival at most, so the first match is the only one.
            tomber_leau = true;
            tomber_leau_player = rival;
        }
    }
}
