using System.Globalization;
using System.Numerics;
using Cubeclimb.Engine;

namespace Cubeclimb;

/// <summary>
/// Owns one race: sets up the player and the rivals, runs the three-second countdown, drives every
/// racer each frame in a fixed order, applies the sound setting and leads back to the lobby. It is
/// also the hub through which the race's other behaviours reach the shared race objects.
/// </summary>
public class main_player_controler : Behaviour
{
    /// <summary>The scene's race controller, looked up on every read.</summary>
    public static main_player_controler? inst => Game.Current.Scene.FindObjectOfType<main_player_controler>();

    // ---- scene data -------------------------------------------------------------------------

    public Camera main_camera = null!;
    public bool the_race_finish;
    public Node canvas_finish = null!;
    public AudioSource[] audio_source = [];
    public Template[] doublage_level = [];
    public Template score = null!;
    public Template player_origin = null!;
    public List<Node> barrieres = [];
    public TextLabel text_start = null!;
    public TextLabel place = null!;
    public TextLabel place2 = null!;
    private float start_time;
    private float start_rtime;
    public Template inst_gamer = null!;
    public bool game_start;
    public Node affichage_start = null!;
    public TextLabel? score_text;
    public List<bots_model> bots = [];
    public List<Node> bots_gameogect = [];
    public Template bot_prefab = null!;
    public Node terre_initial = null!;
    public Rgba[] coleur_bots = [];
    private int nbrs;
    private float[] speed_bots = new float[4];
    public int[] bots_niveaux;
    public Node?[] bots_targets;
    public bool is_dont_fly;
    public string[] nom;
    public Texture[] drapeau = [];
    public player_model gamer = null!;
    public Node stage = null!;
    public int min_niveau;
    public Node temp = null!;
    public Node temp2 = null!;
    public Node temp3 = null!;
    public Node temp4 = null!;
    public bool the_end;
    public Texture[] sprite_son = [];
    public ImageWidget Image_son = null!;

    /// <summary>The rivals' speed tables; a row is drawn at start-up. Units per second.</summary>
    internal static readonly float[][] SpeedTable =
    [
        [1.5f, 2.3f, 2.5f, 2.2f],
        [1.5f, 2.0f, 1.9f, 2.0f],
        [1.7f, 2.2f, 1.9f, 1.8f],
        [1.5f, 1.8f, 2.0f, 1.8f],
    ];

    /// <summary>The default rival names ("Lilly" twice and a TAB before "Suzie" included).</summary>
    internal static readonly string[] DefaultNames =
    [
        "jhone", "Noah", "Mia", "Charlie", "Ava", "Kelly", "Lilly", "\tSuzie",
        "Tiffany", "Lilly", "Judy", "Tracy", "Phoebe", "Briana", "Evelyn", "Malorie",
    ];

    /// <summary>Volume of both sources with sound on.</summary>
    internal const float SoundOnVolume = 0.6f;

    private int _shownCount = int.MinValue;

    public main_player_controler()
    {
        start_rtime = 3.0f;
        bots_niveaux = new int[4];
        bots_targets = new Node?[4];
        is_dont_fly = true;
        nom = [.. DefaultNames];
    }

    /// <summary>Number of rivals in this race, 3 or 4.</summary>
    public int RivalCount => nbrs;

    /// <summary>The drawn speed table row.</summary>
    public IReadOnlyList<float> RivalSpeeds => speed_bots;

    /// <summary>Seconds of countdown clock so far.</summary>
    internal float StartTime => start_time;

    // ---- start-up ---------------------------------------------------------------------------

    public override void Start()
    {
        Game.Current.Analytics.GameStarted();
        var row = SpeedTable[Rng.Range(0, 4)];
        speed_bots = [.. row];
        nbrs = Rng.Range(3, 5);
        Initialiser_player();
        initialiser_bots(nbrs);
        calculer_barriers();
        sound_value(Game.Current.Settings.GetInt(SettingKeys.Son));
    }

    private static Rng Rng => Game.Current.Rng;

    private void Initialiser_player()
    {
        var root = Scene.FindWithTag(Tags.Player)!;
        gamer = new player_model(root);
        var character = root.GetChild(Layout.Character);
        var plate = character.GetChild(Layout.NamePlate);
        var label = plate.GetChild(Layout.NameLabel).GetComponent<TextLabel>()!;
        label.Text = PlayerName.Shown(Game.Current.Settings);
        label.Color = character.GetChild(Layout.BodyMesh).GetComponent<MeshRenderer>()!.MaterialAt(Layout.BodyColorSlot).Color;
        plate.GetChild(Layout.FlagImage).GetComponent<ImageWidget>()!.Picture = drapeau[Rng.Range(0, drapeau.Length)];
    }

    private void initialiser_bots(int nbr)
    {
        bots = [];
        for (int i = 0; i < nbr; i++)
        {
            var p = terre_initial.Position;
            var s = terre_initial.LocalScale;
            float dx = Rng.Range(-1f - s.X, s.X + 1f);
            float dz = Rng.Range(-1f - s.Z, s.Z + 1f);
            var root = Scene.Instantiate(bot_prefab, new Vector3(p.X + dx, p.Y + 0.5f, p.Z + dz), Quaternion.Identity);
            bots.Add(new bots_model(root));
            root.GetComponent<MeshRenderer>()!.Color = coleur_bots[i];
            var character = root.GetChild(Layout.Character);
            var body = character.GetChild(Layout.BodyMesh).GetComponent<MeshRenderer>()!;
            body.GetMaterial(Layout.BodyColorSlot).Color = coleur_bots[i];
            var plate = character.GetChild(Layout.NamePlate);
            var label = plate.GetChild(Layout.NameLabel).GetComponent<TextLabel>()!;
            label.Color = body.MaterialAt(Layout.BodyColorSlot).Color;
            label.Text = nom[Rng.Range(0, nom.Length)];
            plate.GetChild(Layout.FlagImage).GetComponent<ImageWidget>()!.Picture = drapeau[Rng.Range(0, drapeau.Length)];
            root.Name = i.ToString(CultureInfo.InvariantCulture);
            root.Tag = Tags.Bot;
        }
    }

    /// <summary>Collects the wall of every stage after the first, then each finish marker's "end" node.</summary>
    public void calculer_barriers()
    {
        for (int k = 1; k < stage.ChildCount; k++)
        {
            barrieres.Add(stage.GetChild(k).LastChild);
        }
    }

    // ---- the frame ---------------------------------------------------------------------------

    public override void Update()
    {
        start_game();
        if (game_start && gamer.go) tri_emplacements();
        if (game_start)
        {
            var canvas = canvas_finish;
            gamer.Move(3.0f, 50);
            gamer.stopJump();
            gamer.verifier_la_fin(canvas, stage);
            gamer.mise_a_jour_child_emplacement();
            gamer.slerp_here();
            for (int i = 0; i < bots.Count; i++)
            {
                var bot = bots[i];
                bot.stopJump();
                bot.verifier_la_fin(canvas, stage);
                bot.bot_rapid_vers_level_gamer();
                bot.mise_a_jour_child_emplacement();
                bot.correction_lhomme();
                bot.slerp_here();
                bot.Update_Comp();
            }
            Move_bots(nbrs);
            verify_niveaux();
        }
        // The start banner says how to steer until the player first does: the first press or
        // steering key, during the countdown or after it, puts it away, and it never stands over
        // the win panel.
        if (affichage_start.ActiveSelf && (Input.TouchBegan || Input.TouchHeld || WinPanelShown))
        {
            affichage_start.SetActive(false);
        }
    }

    /// <summary>The win panel (the finish canvas's last child) is showing.</summary>
    private bool WinPanelShown => canvas_finish.ChildCount > 0 && canvas_finish.LastChild.ActiveSelf;

    /// <summary>One countdown step: the label reads 3, 2, 1; the race starts once the clock passes 3 s.</summary>
    private void start_game()
    {
        start_time += Time.DeltaTime;
        int shown = (int)(start_rtime - (int)start_time);
        if (shown != _shownCount)
        {
            _shownCount = shown;
            text_start.Text = ((float)shown).ToString(CultureInfo.InvariantCulture);
        }
        if (start_time > start_rtime)
        {
            game_start = true;
            text_start.Node.SetActive(false);
            place.Node.SetActive(true);
        }
    }

    /// <summary>
    /// One standings pass: racers who reached the last stage first, in the order they arrived;
    /// the others by stage, then by stack within a stage. The player's place is the player's own
    /// row, so the placement labels and both tables always agree; the leader marker and the
    /// last-stage cue follow.
    /// </summary>
    public void tri_emplacements()
    {
        // 1. Every rival in list order, then the player; leader markers hidden.
        var list = _ranking;
        list.Clear();
        for (int i = 0; i < bots.Count; i++)
        {
            LeaderMarker(bots[i]).SetActive(false);
            list.Add(bots[i]);
        }
        LeaderMarker(gamer).SetActive(false);
        list.Add(gamer);
        int n = list.Count;

        // 2. By stage, higher first; 3. by stack within a stage. Swaps in place, as the keys are
        // read. The keys are those of my_emplacement (comp, niveaux), read straight from the
        // records so that the pass, which runs every frame, builds no lists.
        for (int i = 0; i < n - 1; i++)
        {
            for (int j = i + 1; j < n; j++)
            {
                if (list[i].niveaux < list[j].niveaux) (list[i], list[j]) = (list[j], list[i]);
            }
        }
        for (int i = 0; i < n - 1; i++)
        {
            for (int j = i + 1; j < n; j++)
            {
                if (list[i].comp < list[j].comp && list[i].niveaux <= list[j].niveaux) (list[i], list[j]) = (list[j], list[i]);
            }
        }

        // Arrivals: a racer on the last stage is done and keeps the rank it arrived with; those
        // who arrive in the same pass keep the order the sorts gave them.
        var builder = terre_controller.inst!;
        int lastIndex = stage.ChildCount - builder.nbre_end - 1;
        for (int i = 0; i < n; i++)
        {
            var x = list[i];
            if ((x.niveaux >= lastIndex || !x.stop_counting) && !_arrivals.Contains(x)) _arrivals.Add(x);
        }
        if (_arrivals.Count > 0)
        {
            var rest = _unfinished;
            rest.Clear();
            for (int i = 0; i < n; i++)
            {
                if (!_arrivals.Contains(list[i])) rest.Add(list[i]);
            }
            list.Clear();
            list.AddRange(_arrivals);
            list.AddRange(rest);
            rest.Clear();
        }

        // 4. The last-stage cue, once the leader stands on the last real stage. The last stage has
        // no platform of its own (its racers run on over the finish run), so the cue is moved out
        // from under the switched-off platform onto the stage itself, where it can be seen.
        var lastStage = stage.GetChild(lastIndex);
        var lastPlatform = lastStage.GetChild(Layout.Platform);
        _lastStageCue ??= lastPlatform.GetChild(Layout.FloorArea).GetChild(Layout.LastStageCue);
        int number = DecimalText.Parse(lastPlatform.GetChild(Layout.SpawnPoint).Name);
        if (list[0].niveaux == number - 1 && !the_end && !_lastStageCue.ActiveSelf)
        {
            if (!lastPlatform.ActiveInHierarchy) _lastStageCue.SetParent(lastStage, keepWorldPosition: true);
            _lastStageCue.SetActive(true);
        }

        // 5. The leader marker: on the first racer, or on the player while the player was shown first.
        int p = place.Text[0] - '0';
        if (p > 1)
        {
            LeaderMarker(list[0]).SetActive(true);
        }
        else
        {
            LeaderMarker(gamer).SetActive(true);
        }

        // 6. The rows. The player's row is the player's own racer, whatever the names say.
        for (int r = 0; r < n; r++)
        {
            var x = list[r];
            string rank = Number(r + 1);
            string name = NameLabel(x).Text;
            var name1 = RowName(temp, r);
            var name2 = RowName(temp3, r);
            if (x == gamer)
            {
                PlayerRow = r;
                string placeText = Place(r + 1);
                if (place.Text != placeText) place.Text = placeText;
                if (place2.Text != placeText) place2.Text = placeText;
                SetRow(name1, 41f, true, rank, name);
                SetRow(name2, 41f, true, rank, name);
            }
            else
            {
                SetRow(name1, 34f, false, rank, name);
                SetRow(name2, 41f, true, rank, name);
            }
            // Both tables show every racer's knock-outs; the player's row in table 2 too, so the
            // win panel never shows a count left over from another racer.
            RowKicks(temp2, r).Text = Number(x.nbr_kick);
            RowKicks(temp4, r).Text = Number(x.nbr_kick);
        }
        list.Clear();
    }

    /// <summary>Racers who reached the last stage, in the order they arrived.</summary>
    private readonly List<player_model> _arrivals = [];

    private readonly List<player_model> _unfinished = [];

    private Node? _lastStageCue;

    /// <summary>The player's row in the standings (0 for first), as the last pass wrote it; −1 before any pass.</summary>
    internal int PlayerRow { get; private set; } = -1;

    private readonly List<player_model> _ranking = [];

    /// <summary>The first rival in <paramref name="bots"/> whose racer root is <paramref name="root"/>, or none.</summary>
    internal static bots_model? RivalWithRoot(List<bots_model> bots, Node root)
    {
        for (int i = 0; i < bots.Count; i++)
        {
            if (bots[i].gamer == root) return bots[i];
        }
        return null;
    }

    private static Node LeaderMarker(player_model racer) => racer.gamer.GetChild(Layout.Character).LastChild;

    private static TextLabel NameLabel(player_model racer) =>
        racer.gamer.GetChild(Layout.Character).GetChild(Layout.NamePlate).GetChild(Layout.NameLabel).GetComponent<TextLabel>()!;

    private static TextLabel RowName(Node column, int row) => column.GetChild(row).GetChild(0).GetChild(0).GetComponent<TextLabel>()!;

    private static TextLabel RowKicks(Node column, int row) => column.GetChild(row).GetChild(0).GetComponent<TextLabel>()!;

    /// <summary>Writes a row's look and its text "rank - name"; the text is only rebuilt when it changes.</summary>
    private static void SetRow(TextLabel label, float fontSize, bool outline, string rank, string name)
    {
        label.FontSize = fontSize;
        label.Outline.Enabled = outline;
        var t = label.Text;
        bool same = t.Length == rank.Length + 3 + name.Length
            && t.StartsWith(rank, StringComparison.Ordinal)
            && string.CompareOrdinal(t, rank.Length, " - ", 0, 3) == 0
            && t.EndsWith(name, StringComparison.Ordinal);
        if (!same) label.Text = rank + " - " + name;
    }

    private static readonly string[] Places = [.. Enumerable.Range(0, 10).Select(i => DecimalText.Of(i) + "e")];

    private static string Number(int n) => DecimalText.Of(n);

    private static string Place(int n) => n >= 0 && n < Places.Length ? Places[n] : Number(n) + "e";

    /// <summary>
    /// Steers rivals 0 to <paramref name="nbr"/> − 1. A rival that may move, stands on a stage with
    /// at least two registered items and is not being flown first checks whether it is tall enough
    /// to head for the next stage; without a target it then picks one (a random registered item of
    /// its stage, or, when it carries more pieces than the player on the same stage, the player
    /// with chance 1/3) and stays put this frame; with one it turns towards it and advances. A rival
    /// on the last stage is then sent towards the end of the finish run and advances (again).
    /// Moves are direct displacements of the racer root at the rival's own speed.
    /// </summary>
    private void Move_bots(int nbr)
    {
        var slots = Bombe_inst_cube.cube_inst_classe_parts;
        float dt = Time.DeltaTime;
        for (int i = 0; i < nbr; i++)
        {
            var r = bots[i];
            if (!r.stop_my) continue;
            int k = r.niveaux;
            if (k < slots.Count && slots[k].Count >= 2 && r.is_dont_fly)
            {
                var slot = slots[k];
                r.calculer_niveaux(barrieres);
                if (r.target is null)
                {
                    Node? chosen;
                    if (gamer.comp < r.comp && gamer.niveaux == r.niveaux)
                    {
                        chosen = Rng.Range(0, 3) == 1 ? gamer.gamer : RandomItem(slot);
                    }
                    else
                    {
                        chosen = RandomItem(slot);
                    }
                    r.target = chosen;
                    // An item already gone reads as none: the rival picks again next frame.
                    if (chosen is not null) bots_gameogect.Add(chosen);
                }
                else
                {
                    r.look_at_bots();
                    Advance(r, speed_bots[i], dt);
                }
            }
            if (!r.stop_counting)
            {
                r.target = barrieres[^1];
                r.look_at_bots();
                Advance(r, speed_bots[i], dt);
            }
        }
    }

    /// <summary>The node of a random record of <paramref name="slot"/>; none when that item is gone.</summary>
    private static Node? RandomItem(List<cube_inst_consomation> slot) => slot[Rng.Range(0, slot.Count)].tr_cube;

    /// <summary>Moves the rival's root along its own facing by <paramref name="speed"/> × frame time.</summary>
    private static void Advance(bots_model r, float speed, float dt)
    {
        var root = r.gamer;
        root.Position += root.Forward * speed * dt;
    }

    /// <summary>Sets the rival count and speed row the way start-up draws them (hand-built races).</summary>
    internal void SetRivals(int count, float[] speeds)
    {
        nbrs = count;
        speed_bots = speeds;
    }

    /// <summary>One rival steering step of the frame loop, for hand-built races.</summary>
    internal void SteerRivals() => Move_bots(nbrs);

    /// <summary>
    /// Finds the lowest stage an active racer stands on (an inactive player counts as stage 0) and
    /// switches off the stage below it: its spawn point is deactivated and every item registered for
    /// it is destroyed. Run every frame, so items appearing there later go as soon as they are seen.
    /// With no spawner left active in the scene the items are left alone.
    /// </summary>
    public void verify_niveaux()
    {
        min_niveau = IsActive(gamer.gamer) ? gamer.niveaux : 0;
        for (int i = 0; i < bots.Count; i++)
        {
            var b = bots[i];
            if (b.niveaux < min_niveau && IsActive(b.gamer)) min_niveau = b.niveaux;
        }
        if (min_niveau >= 1)
        {
            int below = min_niveau - 1;
            stage.GetChild(below).GetChild(Layout.Platform).GetChild(Layout.SpawnPoint).SetActive(false);
            Bombe_inst_cube.inst?.checklist(below);
        }
    }

    private static bool IsActive(Node root) => Node.Alive(root) && root.ActiveInHierarchy;

    /// <summary>Clears rival targets that have no mesh renderer.</summary>
    public void fixed_target_bot_doblage_level()
    {
        for (int i = 0; i < bots.Count; i++)
        {
            var t = bots[i].target;
            if (t is not null && t.GetComponent<MeshRenderer>() is null) bots[i].target = null;
        }
    }

    // ---- sound and the way back ----------------------------------------------------------------

    /// <summary>Applies a stored sound value: non-zero mutes both sources and shows the sound-off icon.</summary>
    public void sound_value(int round)
    {
        if (round != 0) SetSound(0f, 1);
        else SetSound(SoundOnVolume, 0);
    }

    /// <summary>The sound button: toggles the stored setting and applies it.</summary>
    public void son_active()
    {
        var settings = Game.Current.Settings;
        if (settings.GetInt(SettingKeys.Son) != 0)
        {
            settings.SetInt(SettingKeys.Son, 0);
            SetSound(SoundOnVolume, 0);
        }
        else
        {
            settings.SetInt(SettingKeys.Son, 1);
            SetSound(0f, 1);
        }
    }

    private void SetSound(float volume, int icon)
    {
        audio_source[0].Volume = volume;
        audio_source[1].Volume = volume;
        Image_son.Picture = sprite_son[icon];
    }

    /// <summary>Back to the lobby: the next race numbers its stages from 2 again.</summary>
    public void to_First_scene()
    {
        var builder = terre_controller.inst;
        if (builder is not null && builder.terres.Count > 0) builder.terres[0].name_level_static(2);
        else terre_model.j = 2;
        Game.Current.LoadScene(SceneIndex.Lobby);
    }
}
