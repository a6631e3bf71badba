using System.Globalization;
using System.Numerics;
using Cubeclimb.Engine;

namespace Cubeclimb;

/// <summary>
/// Everything the game knows about one racer, the player or a rival: a plain record created by
/// the race controller and driven by it every frame. It refers to its racer root (<see cref="gamer"/>)
/// and works on that node's children: child 0 the anchor, child 1 the character, children 2 and
/// up the stack pieces, bottom to top. The node tree is read afresh on every call, so changes made
/// by other operations in the same frame are seen at once.
/// </summary>
public class player_model
{
    /// <summary>The racer root; replaced by a new node when the racer re-spawns beyond a wall.</summary>
    public Node gamer;

    /// <summary>Stack pieces carried.</summary>
    public int comp;

    /// <summary>The node on whose anchor the last piece was placed.</summary>
    public Node? agrandir_gamer;

    /// <summary>Index of the stage the racer stands on.</summary>
    public int niveaux;

    public List<Node> les_agrand;
    public bool etat;

    /// <summary>A climb to <see cref="niveaux_se_deplacer"/> is in progress; crashes are ignored meanwhile.</summary>
    public bool se_Deplacer;

    /// <summary>The racer root touches the ground (kept by the ground surfaces).</summary>
    public bool is_grounded;

    /// <summary>Stage index the racer is climbing to.</summary>
    public int niveaux_se_deplacer;

    /// <summary>Racers this racer has knocked.</summary>
    public int nbr_kick;

    /// <summary>False while the racer is flown by script (a climb, the return from water).</summary>
    public bool is_dont_fly;

    public int random_plus;

    /// <summary>The racer may move.</summary>
    public bool stop_my;

    /// <summary>The racer is still racing (false once it stands on the last race stage).</summary>
    public bool stop_counting;

    private int compteur_end;

    /// <summary>Root child count taken on the first frame of a climb.</summary>
    private int tot = 0;

    /// <summary>The coins: 5 per wall the player breaks.</summary>
    private int recomp = 0;

    /// <summary>The player is still racing; the standings re-sort only while it is set.</summary>
    public bool go;

    private float time_fin = 0f;
    private float rtime_fin;

    public player_model(Node gamer)
    {
        is_grounded = true;
        etat = true;
        is_dont_fly = true;
        stop_my = true;
        stop_counting = true;
        go = true;
        compteur_end = 1;
        rtime_fin = 5.0f;
        this.gamer = gamer;
        les_agrand = [gamer];
        random_plus = Game.Current.Rng.Range(0, 4);
    }

    /// <summary>The coins earned so far.</summary>
    public int Coins => recomp;

    /// <summary>Frame time accumulated on the last stage.</summary>
    internal float TimeOnLastStage => time_fin;

    internal int CompteurEnd => compteur_end;

    internal float PanelDelay => rtime_fin;

    internal int Tot => tot;

    private Node Character => gamer.GetChild(Layout.Character);

    // ---- steering, jump reset, recount -------------------------------------------------------

    /// <summary>
    /// The player's steering. While racing, a held touch turns the racer towards the stick
    /// direction laid on the ground (stick x → world x, stick y → world z; a stick at rest keeps
    /// the heading) and advances it at
    /// <paramref name="speed"/> units per second unless its body is kinematic. Once arrived, the
    /// racer faces +z and runs straight ahead through its body. The character is always re-seated
    /// on top of the stack.
    /// </summary>
    public void Move(float speed, int turnSpeed)
    {
        if (stop_my)
        {
            if (!stop_counting)
            {
                gamer.Rotation = Quaternion.Identity;
                gamer.Body?.MovePosition(gamer.Position + gamer.Forward * speed * Time.DeltaTime);
            }
            else if (Input.TouchHeld)
            {
                float h = Input.GetAxis(InputState.HorizontalAxis);
                float v = Input.GetAxis(InputState.VerticalAxis);
                var d = MathX.Normalized(new Vector3(h, v, 0f));
                // A stick at rest (a press without a drag) gives no direction: the racer keeps
                // its heading instead of turning to a default one.
                if (d != Vector3.Zero)
                {
                    var p = gamer.Position;
                    var delta = (p + d) - p;
                    float a = MathF.Atan2(delta.Y, delta.X);
                    var target = MathX.AngleAxis(a * MathX.Rad2Deg - 90f, new Vector3(0f, -1f, 0f));
                    gamer.Rotation = MathX.LerpRotation(gamer.Rotation, target, MathF.Min(Time.DeltaTime, 0.4f) * turnSpeed);
                }
                var body = gamer.Body;
                if (body is not null && !body.IsKinematic)
                {
                    gamer.Position += gamer.Forward * speed * Time.DeltaTime;
                }
            }
        }
        SeatCharacter();
    }

    /// <summary>Puts the character on the top piece's anchor, or below the root anchor with no stack.</summary>
    internal void SeatCharacter()
    {
        Vector3 seat;
        if (gamer.ChildCount > 2)
        {
            seat = gamer.LastChild.GetChild(Layout.PieceAnchor).Position;
            seat.Y -= 0.1f;
        }
        else
        {
            seat = gamer.GetChild(Layout.Anchor).Position;
            seat.Y -= 0.1f;
            seat.Y -= 0.05f;
        }
        Character.Position = seat;
    }

    /// <summary>Sets "jump" back to 0 once the "Jumping" state has played through.</summary>
    public void stopJump()
    {
        var animator = Character.GetComponent<Animator>();
        if (animator is null) return;
        var state = animator.GetCurrentAnimatorStateInfo(0);
        if (state.IsName("Jumping") && state.NormalizedTime >= 1.0f)
        {
            animator.SetInteger("jump", 0);
        }
    }

    /// <summary>Re-derives the piece count from the root's children (anchor and character are not pieces).</summary>
    public void Update_Comp() => comp = gamer.ChildCount - 2;

    /// <summary>The ranking keys: the stack size and the stage.</summary>
    public List<int> my_emplacement() => [comp, niveaux];

    // ---- the stack ---------------------------------------------------------------------------

    /// <summary>
    /// Adds one piece cloned from <paramref name="inst_cube"/> on top of the stack, in the racer's
    /// colour, with its animation played at <paramref name="speed_anim"/>; the player hears the
    /// pick-up sound for every piece, rivals grow silently. The seat is chosen by <see cref="comp"/>,
    /// not by the child count: the root's anchor with no pieces counted, else the anchor of the
    /// root's last child.
    /// </summary>
    public void agrandir(Template inst_cube, float speed_anim)
    {
        var ctl = main_player_controler.inst!;
        if (gamer.CompareTag(Tags.Player)) ctl.audio_source[0].Play();
        var seatOwner = comp != 0 ? gamer.LastChild : gamer;
        agrandir_gamer = seatOwner;
        var seat = seatOwner.GetChild(Layout.PieceAnchor);
        var piece = gamer.Scene.Instantiate(inst_cube, seat.Position, seat.Rotation);
        piece.GetComponent<Animator>()!.Speed = speed_anim;
        piece.GetComponent<MeshRenderer>()!.GetMaterial(0).Color = gamer.GetComponent<MeshRenderer>()!.MaterialAt(0).Color;
        piece.SetParent(gamer, keepWorldPosition: true);
        Character.GetComponent<Animator>()!.SetInteger("jump", 1);
        comp += 1;
    }

    /// <summary>
    /// Picks up a loose cube ("grid") touched by the racer's body or one of its pieces: one more
    /// piece, the cube's record leaves the registry, and the cube goes at the end of the frame.
    /// Rivals heading for that cube forget it only when the racer now carries enough for the wall in
    /// front of it (or is past the last wall); otherwise they keep chasing what is left of it.
    /// </summary>
    public void GridCollider(Contact col, Template inst_cube)
    {
        var cube = col.Other;
        if (!cube.CompareTag(Tags.Grid)) return;
        agrandir(inst_cube, 1.0f);
        Bombe_inst_cube.RemoveRecordsOf(cube);
        var ctl = main_player_controler.inst!;
        var walls = ctl.barrieres;
        if (niveaux >= walls.Count || comp >= walls[niveaux].ChildCount)
        {
            Bombe_inst_cube.ClearRivalTargets(ctl.bots, cube);
        }
        cube.Scene.Destroy(cube);
    }

    /// <summary>
    /// Keeps the pieces stacked: bottom to top, each piece moves to the root's anchor (the first)
    /// or to the anchor of the piece below, so every piece sees its predecessor's new place.
    /// Only positions change. Runs every frame for every racer and allocates nothing.
    /// </summary>
    public void mise_a_jour_child_emplacement()
    {
        for (int k = Layout.FirstPiece; k < gamer.ChildCount; k++)
        {
            var seat = k == Layout.FirstPiece
                ? gamer.GetChild(Layout.Anchor)
                : gamer.GetChild(k - 1).GetChild(Layout.PieceAnchor);
            var piece = gamer.GetChild(k);
            var target = seat.Position;
            // A piece already in place is not written, so its body is not teleported for nothing.
            if (piece.Position != target) piece.Position = target;
        }
    }

    /// <summary>
    /// Drops the whole stack: the top piece goes after <paramref name="time"/> seconds and each one
    /// below 0.05 s later. The pieces stay children until they go, and a piece already scheduled
    /// keeps its earliest time, so calling this every frame of a water fall changes nothing more.
    /// A rival also drops its target.
    /// </summary>
    public void destroy_les_charg(float time)
    {
        var scene = gamer.Scene;
        for (int k = gamer.ChildCount - 1; k >= Layout.FirstPiece; k--)
        {
            scene.Destroy(gamer.GetChild(k), time);
            time += 0.05f;
        }
        comp = 0;
        var rival = RivalByRootName(gamer);
        if (rival is not null) rival.target = null;
    }

    // ---- climbing ----------------------------------------------------------------------------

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
            var text = PadLabel(pad).Text;
            int n = DecimalText.Parse(text.AsSpan(1));
            for (int i = 0; i < n; i++) agrandir(inst_cube, 1.0f);
            ReleasePad(pad, n);
        }
        if (pad.CompareTag(Tags.Level))
        {
            pad.Tag = Tags.Untagged;
            niveaux_se_deplacer = DecimalText.Parse(PadLabel(pad).Text) - 1;
            se_Deplacer = true;
            ReleasePad(pad, comp);
        }
    }

    /// <summary>The text label a pad carries at its child 0 → child 0.</summary>
    private static TextLabel PadLabel(Node pad) => pad.GetChild(0).GetChild(0).GetComponent<TextLabel>()!;

    /// <summary>
    /// A taken pad leaves the registry; rivals heading for it forget it when the racer is past the
    /// last wall or <paramref name="size"/> reaches the block count of the wall in front of it; the
    /// pad goes half a second later.
    /// </summary>
    private void ReleasePad(Node pad, int size)
    {
        Bombe_inst_cube.RemoveRecordsOf(pad);
        var ctl = main_player_controler.inst!;
        var walls = ctl.barrieres;
        if (niveaux >= walls.Count || size >= walls[niveaux].ChildCount)
        {
            Bombe_inst_cube.ClearRivalTargets(ctl.bots, pad);
        }
        pad.Scene.Destroy(pad, PadRemoval);
    }

    /// <summary>
    /// One step of a climb in progress, run every frame. No climb leads onto the last race stage or
    /// beyond: such a target becomes the stage before it, and a request that would not raise the
    /// racer is dropped. On the first step the root's child count is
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

        var rival = RivalByRootName(gamer);
        if (rival is not null) rival.target = null;

        if (Vector3.Distance(gamer.Position, ClimbAim(stage)) < ClimbArrival)
        {
            niveaux = niveaux_se_deplacer;
            stage.GetChild(niveaux).GetChild(Layout.Platform).GetChild(Layout.SpawnPoint).SetActive(true);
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
        stage.GetChild(niveaux_se_deplacer).GetChild(Layout.Platform).GetChild(Layout.FloorArea).Position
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
    public void bot_rapid_vers_level_gamer()
    {
        var player = main_player_controler.inst!.gamer;
        if (player.niveaux - niveaux < 2) return;
        niveaux_se_deplacer = player.niveaux;
        se_Deplacer = true;
        if (this is bots_model rival) rival.target = null;
    }

    // ---- walls -------------------------------------------------------------------------------

    /// <summary>How far above the top spent piece the player's new root appears.</summary>
    private const float PlayerRespawnRaise = 0.3f;

    /// <summary>How far above the top spent piece a rival's new root appears.</summary>
    private const float RivalRespawnRaise = 1.1f;

    /// <summary>Coins the player earns for every wall broken, finish walls included.</summary>
    private const int CoinsPerWall = 5;

    /// <summary>Animation speed of the pieces grown again on a new root.</summary>
    private const float RegrowAnimSpeed = 10f;

    /// <summary>Explosion radius and power when the player's old root is blown apart.</summary>
    private const float PlayerBlastRadius = 5f, PlayerBlastPower = 10f;

    /// <summary>Explosion radius and power when a rival's old root is blown apart.</summary>
    private const float RivalBlastRadius = 10f, RivalBlastPower = 100f;

    /// <summary>Pieces a rival turned back by a wall is docked (until its next recount).</summary>
    private const int TurnedBackPenalty = 2;

    /// <summary>
    /// Breaks through the wall <paramref name="terre"/> touched by the racer root
    /// <paramref name="joueur"/>: the racer spends pieces, the old root is blown apart, and a fresh
    /// root cloned from <paramref name="player_origin"/> takes over beyond the wall, on top of the
    /// spent pieces, where the remaining pieces are grown again. The racer acted on is the player
    /// (<paramref name="un_bot"/> false) or the rival whose index is the old root's name.
    /// </summary>
    /// <remarks>
    /// <para>With J the old root's child count and B the cube count of the barrier at the racer's
    /// level, a break keeps J − B − 4 pieces (none when that is not positive): a wall of B cubes
    /// costs B + 2 pieces. The player breaks with J ≥ B + 2, earns 5 coins and moves the camera to
    /// the new root, which shows the stored name and no flag; a rival needs J ≥ B + 3, or it is
    /// turned back (target dropped, name struck from that barrier's list, 2 pieces docked), and its
    /// new root keeps the old name, tag, colour and flag.</para>
    /// <para>At a finish wall ("end") the level stays. A rival there keeps J / 2 − 3 pieces and
    /// counts one more finish wall; with one piece or none it stops for good, frozen and without a
    /// collider. When the player hands off at the last stage's wall, the finish markers after the
    /// first are shown, whatever the break decides.</para>
    /// <para>The old root's child count is read once: destruction takes effect later and deactivated
    /// pieces stay children, so it holds for the whole break.</para>
    /// </remarks>
    public void barrieres_collision(Node terre, Node joueur, Template player_origin, Node main_camera, bool un_bot)
    {
        var ctl = main_player_controler.inst!;
        int j = joueur.ChildCount;
        if (!un_bot)
        {
            PlayerBreak(ctl, terre, joueur, j, player_origin, main_camera);
            return;
        }
        var r = RivalByRootName(joueur) ?? (bots_model)this;
        if (terre.Name == Layout.EndName) RivalFinishBreak(ctl, r, terre, joueur, j, player_origin);
        else RivalBreak(ctl, r, terre, joueur, j, player_origin);
    }

    private static void PlayerBreak(main_player_controler ctl, Node terre, Node joueur, int j, Template player_origin, Node main_camera)
    {
        var r = ctl.gamer;
        var builder = terre_controller.inst!;
        if (builder.tot_stage - 1 == r.niveaux)
        {
            var ends = builder.the_ends;
            for (int i = 1; i < ends.Count; i++) ends[i].SetActive(true);
        }
        int b = ctl.barrieres[r.niveaux].ChildCount;
        if (j <= b + 1) return;

        var root = CloneAbove(joueur, b + 1, PlayerRespawnRaise, player_origin);
        root.Name = Layout.PlayerRootName;
        r.gamer = root;
        var label = NameLabelOf(root);
        label.Text = PlayerName.Shown(Game.Current.Settings);
        r.recomp += CoinsPerWall;
        DeactivateFrom(joueur, b + 2, j);
        main_camera.GetComponent<Camera_follow>()!.Player_orig = root;
        label.Color = BodyOf(root).MaterialAt(Layout.BodyColorSlot).Color;
        PlateOf(root).GetChild(Layout.FlagImage).SetActive(false);
        r.comp = 0;
        r.explosion_after_niveauxsuper(joueur, PlayerBlastRadius, PlayerBlastPower);
        for (int k = b + 2; k < j - 2; k++) r.agrandir(ctl.inst_gamer, RegrowAnimSpeed);
        if (terre.Name != Layout.EndName) r.niveaux += 1;
        FarNodeOf(terre).SetActive(true);
    }

    private static void RivalBreak(main_player_controler ctl, bots_model r, Node terre, Node joueur, int j, Template player_origin)
    {
        var wall = ctl.barrieres[r.niveaux];
        int b = wall.ChildCount;
        if (j <= b + 2)
        {
            r.target = null;
            // One pass from the front: after a removal the walk moves on, so a duplicate that slides
            // into the freed place is not looked at.
            var names = wall.GetComponent<barrires>()!.deja_entrer;
            string name = r.gamer.Name;
            for (int i = 0; i < names.Count; i++)
            {
                if (names[i] == name) names.RemoveAt(i);
            }
            r.comp -= TurnedBackPenalty;
            return;
        }

        var root = CloneAbove(joueur, b + 1, RivalRespawnRaise, player_origin);
        var colour = joueur.GetComponent<MeshRenderer>()!.Color;
        root.GetComponent<MeshRenderer>()!.Color = colour;
        r.gamer = root;
        root.Name = joueur.Name;
        r.niveaux += 1;
        FarNodeOf(terre).SetActive(true);
        DeactivateFrom(joueur, b + 2, j);
        DressAsRival(r, root, joueur, colour);
        r.comp = 0;
        r.explosion_after_niveauxsuper(joueur, RivalBlastRadius, RivalBlastPower);
        for (int k = b + 2; k < j - 2; k++) r.agrandir(ctl.inst_gamer, RegrowAnimSpeed);
    }

    private static void RivalFinishBreak(main_player_controler ctl, bots_model r, Node terre, Node joueur, int j, Template player_origin)
    {
        // One piece or none: the rival stays where it is until the race ends.
        if (j <= 3)
        {
            r.stop_my = false;
            r.target = null;
            var old = r.gamer;
            old.Body!.IsKinematic = true;
            old.GetComponent<BoxCollider>()!.Enabled = false;
            return;
        }

        const int secondPiece = 3;
        var root = CloneAbove(joueur, secondPiece, RivalRespawnRaise, player_origin);
        var colour = joueur.GetComponent<MeshRenderer>()!.Color;
        root.GetComponent<MeshRenderer>()!.Color = colour;
        r.gamer = root;
        root.Name = joueur.Name;
        FarNodeOf(terre).SetActive(true);
        DeactivateFrom(joueur, secondPiece, j);
        DressAsRival(r, root, joueur, colour);
        r.comp = 0;
        r.explosion_after_niveauxsuper(joueur, RivalBlastRadius, RivalBlastPower);
        for (int k = secondPiece; k < j / 2; k++) r.agrandir(ctl.inst_gamer, RegrowAnimSpeed);
        r.compteur_end += 1;
    }

    /// <summary>Clones the racer-root template, unturned, <paramref name="raise"/> above child <paramref name="child"/> of the old root.</summary>
    private static Node CloneAbove(Node joueur, int child, float raise, Template player_origin)
    {
        var at = joueur.GetChild(child).Position;
        at.Y += raise;
        return joueur.Scene.Instantiate(player_origin, at, Quaternion.Identity);
    }

    /// <summary>Deactivates the old root's children from <paramref name="from"/> up to <paramref name="count"/> − 1: the unspent pieces.</summary>
    private static void DeactivateFrom(Node joueur, int from, int count)
    {
        for (int k = from; k < count; k++) joueur.GetChild(k).SetActive(false);
    }

    /// <summary>
    /// A rival's new root takes over the old one's tag, its colour on the body and the name label,
    /// its flag picture and its name; the rival forgets its target.
    /// </summary>
    private static void DressAsRival(bots_model r, Node root, Node joueur, Rgba colour)
    {
        root.Tag = joueur.Tag;
        r.target = null;
        var body = BodyOf(root);
        body.GetMaterial(Layout.BodyColorSlot).Color = colour;
        var label = NameLabelOf(root);
        label.Color = body.MaterialAt(Layout.BodyColorSlot).Color;
        var oldPlate = PlateOf(joueur);
        var plate = PlateOf(root);
        plate.GetChild(Layout.FlagImage).GetComponent<ImageWidget>()!.Picture =
            oldPlate.GetChild(Layout.FlagImage).GetComponent<ImageWidget>()!.Picture;
        label.Text = oldPlate.GetChild(Layout.NameLabel).GetComponent<TextLabel>()!.Text;
    }

    private static Node PlateOf(Node root) => root.GetChild(Layout.Character).GetChild(Layout.NamePlate);

    private static TextLabel NameLabelOf(Node root) => PlateOf(root).GetChild(Layout.NameLabel).GetComponent<TextLabel>()!;

    private static MeshRenderer BodyOf(Node root) => root.GetChild(Layout.Character).GetChild(Layout.BodyMesh).GetComponent<MeshRenderer>()!;

    /// <summary>What a broken wall reveals: the next stage's spawn point, or a finish marker's score label.</summary>
    private static Node FarNodeOf(Node terre) => terre.Parent!.GetChild(0).GetChild(0);

    /// <summary>Shrink of the pieces that fly apart.</summary>
    private const float BlastShrink = 15f;

    /// <summary>How far below the centre the push is taken from, which lifts the pieces.</summary>
    private const float BlastUpwards = 3.0f;

    /// <summary>Seconds the blown pieces and the old root linger.</summary>
    private const float BlastLinger = 1f;

    /// <summary>
    /// Blows the old racer root <paramref name="joueur"/> apart: its character goes at the end of the
    /// frame; every child but the last that has a collider shrinks to a fifteenth, is released from
    /// its freeze and, if it has a body, gets an explosion push (a force, from 3 below the root, fading
    /// to nothing at <paramref name="radius"/>); those pieces and the root go a second later.
    /// </summary>
    public void explosion_after_niveauxsuper(Node joueur, float radius, float power)
    {
        var scene = joueur.Scene;
        int j = joueur.ChildCount;
        scene.Destroy(joueur.GetChild(Layout.Character));
        var blown = new List<Collider>();
        for (int k = 0; k <= j - 2; k++)
        {
            var child = joueur.GetChild(k);
            var collider = child.GetComponent<Collider>();
            if (collider is null) continue;
            blown.Add(collider);
            child.LocalScale /= BlastShrink;
            if (child.Body is { } body) body.Constraints = RigidbodyConstraints.None;
        }
        var centre = joueur.Position;
        foreach (var collider in blown)
        {
            var piece = collider.Node;
            piece.Body?.AddExplosionForce(power, centre, radius, BlastUpwards);
            scene.Destroy(piece, BlastLinger);
            scene.Destroy(piece.Parent, BlastLinger);
        }
    }

    /// <summary>Kept for the finish walls; it does nothing.</summary>
    public void end_collision(bool un_bot, bool do_somthing_rot) { }

    // ---- crashes -----------------------------------------------------------------------------

    /// <summary>Strength of the shove given to the loser of a crash, applied as a force.</summary>
    private const float CrashPush = 700f;

    /// <summary>Delay before the loser's top piece goes; each piece below goes 0.05 s later.</summary>
    private const float CrashShedDelay = 0.2f;

    private const float CrashShedStep = 0.05f;

    /// <summary>Pieces the winner of a crash takes from the loser at most.</summary>
    private const int CrashSpoils = 2;

    /// <summary>
    /// Two racers bump, as reported by the root relay of this racer (<paramref name="joueur"/>).
    /// Nothing happens while this racer climbs or is in the air, or when the other node is no
    /// racer. The player hears the crash sound on any racer contact, even one that decides nothing.
    /// A racer with an empty stack neither crashes nor is crashed. Stacks are compared by the
    /// roots' child counts, leaving out pieces already scheduled to go (so a stack shed in one
    /// crash cannot pay out again in the next): against the player a rival wins ties; between two rivals the caller
    /// wins ties. The loser is shoved along the caller's forward direction and sheds its whole
    /// stack from the top (the top piece after 0.2 s, each one below 0.05 s later); the winner grows
    /// by the first two pieces shed, scores a knock, and a popup in its colour shows at its
    /// character for <paramref name="temp"/> seconds. A losing rival forgets its target.
    /// </summary>
    public void crach(Contact col, Node joueur, Template inst_cube, bool bot, Template score, float temp)
    {
        if (se_Deplacer || !is_grounded) return;
        var other = col.Other;
        if (!other.CompareTag(Tags.Player) && !other.CompareTag(Tags.Bot)) return;
        var ctl = main_player_controler.inst!;
        var bots = ctl.bots;
        player_model winner, loser;
        if (!bot)
        {
            if (joueur.CompareTag(Tags.Player)) ctl.audio_source[1].Play();
            int a = KeptChildCount(joueur);
            var rival = main_player_controler.RivalWithRoot(bots, other);
            if (rival is null) return;
            int c = KeptChildCount(rival.gamer);
            if (a < 3 || c < 3) return;
            (winner, loser) = c < a ? (this, (player_model)rival) : (rival, this);
        }
        else
        {
            var hit = main_player_controler.RivalWithRoot(bots, other);
            if (hit is null) return;
            var self = main_player_controler.RivalWithRoot(bots, joueur);
            if (self is null) return;
            int a = KeptChildCount(self.gamer);
            int c = KeptChildCount(hit.gamer);
            if (a < 3 || c < 3) return;
            (winner, loser) = a < c ? (hit, self) : (self, hit);
        }

        var lost = loser.gamer;
        lost.Body?.AddForce(joueur.Forward * CrashPush);
        var scene = lost.Scene;
        float delay = CrashShedDelay;
        int taken = 0;
        for (int idx = lost.ChildCount - 1; idx >= Layout.FirstPiece; idx--)
        {
            // A piece already on its way out (shed in an earlier crash, dropped for a climb or the
            // water) is no longer the loser's to lose: it pays nothing out a second time.
            if (lost.GetChild(idx).IsGoing) continue;
            if (taken < CrashSpoils)
            {
                winner.agrandir(inst_cube, 1f);
                taken++;
            }
            scene.Destroy(lost.GetChild(idx), delay);
            loser.mise_a_jour_child_emplacement();
            delay += CrashShedStep;
        }
        winner.nbr_kick += 1;
        loser.comp = 0;
        if (loser is bots_model lostRival) lostRival.target = null;

        var won = winner.gamer;
        var popup = scene.Instantiate(score, won.GetChild(Layout.Character).Position, Quaternion.Identity);
        scene.Destroy(popup, temp);
        popup.GetComponent<MeshRenderer>()!.GetMaterial(0).Color = won.GetComponent<MeshRenderer>()!.MaterialAt(0).Color;
    }

    /// <summary>
    /// A root's child count without the pieces already scheduled to go: the anchor, the character
    /// and the pieces the racer still carries.
    /// </summary>
    private static int KeptChildCount(Node root)
    {
        int count = root.ChildCount;
        for (int k = Layout.FirstPiece; k < root.ChildCount; k++)
        {
            if (root.GetChild(k).IsGoing) count--;
        }
        return count;
    }

    // ---- water and finish --------------------------------------------------------------------

    /// <summary>
    /// Flies a racer that fell into the water back up towards <paramref name="position_level"/>, one
    /// step per call: its body is kinematic while it flies, and the root follows the spherical blend
    /// from its position to the aim (both seen from the world origin) at frame time × 0.9. Within 1.0
    /// of the aim it is released to drop under physics and <paramref name="tomber_leau"/> comes back
    /// false; until then it comes back true.
    /// </summary>
    public void Slerp_de_leau(Vector3 position_level, out bool tomber_leau)
    {
        is_dont_fly = false;
        var body = gamer.Body;
        if (body is not null) body.IsKinematic = true;
        gamer.Position = MathX.Slerp(gamer.Position, position_level, MathX.Clamp01(Time.DeltaTime * 0.9f));
        if (Vector3.Distance(gamer.Position, position_level) < 1.0f)
        {
            is_dont_fly = true;
            tomber_leau = false;
            if (body is not null) body.IsKinematic = false;
        }
        else
        {
            tomber_leau = true;
        }
    }

    /// <summary>The end of the game has been reported to the analytics service (a game finishes once).</summary>
    private bool fin_signalee;

    /// <summary>
    /// Run every frame for every racer: detects the racer standing on the last race stage (its
    /// spawn point is named with the stage index + 1). A rival simply stops counting as racing. The
    /// player stops racing and runs straight ahead; when the placement label shows first place
    /// the character plays its win and the winner effect lights up. Once the frame time gathered
    /// on that stage exceeds <see cref="rtime_fin"/> (5 s), the player halts, the win panel shows
    /// the coins and the placement label goes. Those panel steps repeat on every later frame, but
    /// the end of the game is reported to the analytics service on the first of them only.
    /// </summary>
    public void verifier_la_fin(Node fin_canvas, Node stage)
    {
        int last = stage.ChildCount - terre_controller.inst!.nbre_end - 1;
        if (gamer.CompareTag(Tags.Player))
        {
            if (SpawnNumber(stage, last) - 1 != niveaux) return;
            stop_counting = false;
            go = false;
            var place = main_player_controler.inst!.place;
            if (DecimalText.Parse(place.Text.AsSpan(0, 1)) == 1)
            {
                Character.GetComponent<Animator>()!.SetInteger("win", 1);
                gamer.GetChild(Layout.Anchor).GetChild(Layout.WinnerEffect).SetActive(true);
            }
            time_fin += Time.DeltaTime;
            if (time_fin > rtime_fin)
            {
                if (!fin_signalee)
                {
                    fin_signalee = true;
                    Game.Current.Analytics.GameFinished((float)recomp);
                }
                stop_my = false;
                var panel = fin_canvas.LastChild;
                var coins = panel.LastChild.GetComponent<TextLabel>()!;
                coins.Text = recomp.ToString(CultureInfo.InvariantCulture) + " coins";
                panel.SetActive(true);
                place.Node.SetActive(false);
            }
        }
        else if (gamer.CompareTag(Tags.Bot))
        {
            if (SpawnNumber(stage, last - 1) == niveaux) stop_counting = false;
        }
    }

    /// <summary>The number in the name of stage <paramref name="k"/>'s spawn point.</summary>
    private static int SpawnNumber(Node stage, int k) =>
        DecimalText.Parse(stage.GetChild(k).GetChild(Layout.Platform).GetChild(Layout.SpawnPoint).Name);

    // ---- helpers shared by the operations ----------------------------------------------------

    /// <summary>
    /// The rival whose index in the controller's list is the root's name read as a whole number;
    /// null for the player or any name that is not a rival index.
    /// </summary>
    internal static bots_model? RivalByRootName(Node root)
    {
        if (!DecimalText.TryParse(root.Name, out int k)) return null;
        var bots = main_player_controler.inst?.bots;
        return bots is not null && k >= 0 && k < bots.Count ? bots[k] : null;
    }
}
