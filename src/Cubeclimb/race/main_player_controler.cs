using Cubeclimb.Engine;

namespace Cubeclimb;

/// <summary>
/// Owns one race: sets up the player and the rivals, runs the three-second countdown, drives every
/// racer each frame in a fixed order, applies the sound setting and leads back to the lobby. It is
/// also the hub through which the race's other behaviours reach the shared race objects.
/// </summary>
public partial class main_player_controler : Behaviour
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
    public List<Node> bots_gameogect = new(TargetsPerRace);

    /// <summary>Targets the rivals pick in a long race, with room to spare (a few hundred): the list of them grows no array while it runs.</summary>
    private const int TargetsPerRace = 1024;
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
    /// <summary>The player's racer, made on the controller's first frame; reading it earlier is a fault (ask <see cref="HasRacers"/>).</summary>
    public player_model gamer
    {
        get => _gamer ?? throw new InvalidOperationException("the race controller has not made the racers yet");
        set => _gamer = value;
    }

    private player_model? _gamer;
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

    /// <summary>
    /// The racers exist: from the controller's first frame on. A scene's first physics step comes
    /// before the first-frame calls, so contacts can arrive before the racers do.
    /// </summary>
    public bool HasRacers => _gamer is not null;

    /// <summary>Number of rivals in this race, 3 or 4.</summary>
    public int RivalCount => nbrs;

    /// <summary>The drawn speed table row.</summary>
    public IReadOnlyList<float> RivalSpeeds => speed_bots;

    // ---- the frame ---------------------------------------------------------------------------

    public override void Update()
    {
        start_game();
        if (game_start)
        {
            // The track builder and the player are looked up once for the frame's racer steps: the
            // steps never replace either.
            var builder = terre_controller.inst!;
            var player = gamer;
            if (player.go) tri_emplacements(builder);
            var canvas = canvas_finish;
            int ends = builder.nbre_end;
            player.Move(3.0f, 50);
            player.stopJump();
            player.verifier_la_fin(canvas, stage, ends);
            player.mise_a_jour_child_emplacement();
            player.slerp_here();
            for (int i = 0; i < bots.Count; i++)
            {
                var bot = bots[i];
                bot.stopJump();
                bot.verifier_la_fin(canvas, stage, ends);
                bot.bot_rapid_vers_level_gamer(player);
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
    internal bool WinPanelShown => canvas_finish.ChildCount > 0 && canvas_finish.LastChild.ActiveSelf;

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
        ResetStageNumbers();
        Game.Current.LoadScene(SceneIndex.Lobby);
    }

    /// <summary>The next race numbers its stages from 2 again (leaving for the lobby, or a restart).</summary>
    internal void ResetStageNumbers()
    {
        var builder = terre_controller.inst;
        if (builder is not null && builder.terres.Count > 0) builder.terres[0].name_level_static(2);
        else terre_model.j = 2;
    }
}
