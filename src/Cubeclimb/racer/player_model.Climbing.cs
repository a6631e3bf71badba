using System.Numerics;
using Cubeclimb.Engine;

namespace Cubeclimb;

/// <summary>Pads and climbing: doubling and level pads, the climb flight, the rivals' catch-up flight.</summary>
public partial class player_model
{
    /// <summary>How far above a stage's floor area a climb aims; the racer drops the rest under physics.</summary>
    private const float ClimbHeight = 5f;

    /// <summary>Distance to the aim under which a climb has arrived.</summary>
    private const float ClimbArrival = 1.0f;

    /// <summary>Seconds after which a taken pad disappears.</summary>
    private const float PadRemoval = 0.5f;

    /// <summary>
    /// Takes a pad that entered the racer's trigger volume; anything else is ignored. A doubling
    /// pad ("x7", "+10": a one-character prefix and a count) adds that many pieces at once; a level
    /// pad (a stage number counted from 1) asks for a climb to that stage, which starts on the next
    /// climb step. Either pad is re-tagged so that it is taken once only, leaves the registry, and
    /// disappears half a second later. Rivals heading for it forget it when the racer is past the
    /// last wall or now outgrows the wall in front of it: by the bundle size for a doubling pad, by
    /// the stack for a level pad.
    /// </summary>
    public void Do_Level_Collider(Collider col, Template inst_cube)
    {
        var pad = col.Node;
        if (pad.CompareTag(Tags.Doublage))
        {
            pad.Tag = Tags.Untagged;
            var text = Paths.ItemLabel(pad).Text;
            int n = DecimalText.Parse(text.AsSpan(1));
            for (int i = 0; i < n; i++) agrandir(inst_cube, 1.0f);
            ReleasePad(pad, n);
        }
        if (pad.CompareTag(Tags.Level))
        {
            pad.Tag = Tags.Untagged;
            niveaux_se_deplacer = DecimalText.Parse(Paths.ItemLabel(pad).Text) - 1;
            se_Deplacer = true;
            ReleasePad(pad, comp);
        }
    }

    /// <summary>A taken pad leaves the registry (see <see cref="Unregister"/>) and goes half a second later.</summary>
    private void ReleasePad(Node pad, int size)
    {
        Unregister(pad, size);
        pad.Scene.Destroy(pad, PadRemoval);
    }

    /// <summary>
    /// One step of a climb in progress, run every frame. No climb leads onto the last race stage or
    /// beyond: such a target becomes the stage before it, and a request that would not raise the
    /// racer is dropped. A way back from the water under way ends: the climb takes the racer up
    /// instead. On the first step the root's child count is
    /// noted; then, with the body kinematic, the root covers part of the way to 5 above the target
    /// stage's floor area and drops its stack (top piece after 0.03 s, each one below 0.01 s later;
    /// every piece keeps its first, earliest time). A rival forgets its target. Within 1.0 of the aim
    /// the racer takes the stage, wakes its spawner, falls the rest under physics and regrows half of
    /// the noted count in pieces.
    /// </summary>
    public void slerp_here()
    {
        if (!se_Deplacer) return;
        var ctl = main_player_controler.inst!;
        var stage = ctl.stage;
        int lastStage = stage.ChildCount - terre_controller.inst!.nbre_end - 1;
        // No climb leads onto the last race stage or beyond: the racer has to break the last wall
        // itself. A request aimed there flies to the stage before it instead, and one that would
        // not raise the racer at all is dropped, so the racer walks on (never left hanging).
        if (niveaux_se_deplacer >= lastStage) niveaux_se_deplacer = lastStage - 1;
        if (niveaux_se_deplacer <= niveaux)
        {
            DropClimb();
            return;
        }
        // The climb lifts the racer from wherever it is, out of the water too: a way back from the
        // water under way ends here, or the two flights would hold the racer between their aims
        // for good.
        gamer.GetComponent<player_cube_inst>()?.EndReturnOf(this);
        if (is_dont_fly) tot = gamer.ChildCount;
        is_dont_fly = false;
        var body = gamer.Body;
        if (body is not null) body.IsKinematic = true;

        Slerp_transform_level(ClimbAim(stage));

        var scene = gamer.Scene;
        float delay = 0.03f;
        bool dropped = false;
        for (int k = gamer.ChildCount - 1; k >= Layout.FirstPiece; k--)
        {
            scene.Destroy(gamer.GetChild(k), delay);
            delay += 0.01f;
            dropped = true;
        }
        if (dropped) comp = 0;

        var rival = RivalByOwnRootName();
        if (rival is not null) rival.target = null;

        if (Vector3.Distance(gamer.Position, ClimbAim(stage)) < ClimbArrival)
        {
            niveaux = niveaux_se_deplacer;
            Paths.SpawnPoint(stage.GetChild(niveaux)).SetActive(true);
            if (body is not null) body.IsKinematic = false;
            se_Deplacer = false;
            is_dont_fly = true;
            if (tot > 1)
            {
                int regrow = tot / 2;
                for (int i = 0; i < regrow; i++) agrandir(ctl.inst_gamer, 1.0f);
            }
            tot = 0;
        }
    }

    /// <summary>Forgets a climb request: the racer walks again under physics.</summary>
    private void DropClimb()
    {
        se_Deplacer = false;
        is_dont_fly = true;
        tot = 0;
        if (gamer.Body is { } body) body.IsKinematic = false;
    }

    /// <summary>The point a climb flies to: 5 above the floor area of the target stage.</summary>
    private Vector3 ClimbAim(Node stage) =>
        Paths.FloorArea(stage.GetChild(niveaux_se_deplacer)).Position
        + new Vector3(0f, ClimbHeight, 0f);

    /// <summary>
    /// One blend step of the racer root towards <paramref name="position_level"/>: a straight line
    /// covering frame time × 1.1 of the remaining distance, so the flight slows as it nears the aim
    /// (a frame of 1/1.1 s or longer lands on it at once).
    /// </summary>
    public void Slerp_transform_level(Vector3 position_level)
    {
        var p = gamer.Position;
        float t = MathX.Clamp01(Time.DeltaTime * 1.1f);
        gamer.Position = p + (position_level - p) * t;
    }

    /// <summary>
    /// The catch-up flight: a rival two or more stages behind the player is sent flying to the
    /// player's stage and forgets its target; one stage behind it races on. The request is renewed
    /// every frame while the gap lasts.
    /// </summary>
    public void bot_rapid_vers_level_gamer() => bot_rapid_vers_level_gamer(main_player_controler.inst!.gamer);

    /// <summary>The catch-up flight towards the stage of <paramref name="player"/>, the race's player (the frame has it at hand).</summary>
    internal void bot_rapid_vers_level_gamer(player_model player)
    {
        if (player.niveaux - niveaux < 2) return;
        niveaux_se_deplacer = player.niveaux;
        se_Deplacer = true;
        if (this is bots_model rival) rival.target = null;
    }
}
