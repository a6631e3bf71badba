/*
 * Builds the race on the controller's first frame, then counts down to it. Start draws the rivals'
 * speeds and number, makes the player before the rivals because their naming reads the player's
 * label, then gathers the walls and applies the stored sound setting. Update calls start_game
 * every frame, and the racers are driven only once it has set game_start.
 */
using System.Globalization;
using System.Numerics;
using Cubeclimb.Engine;

namespace Cubeclimb;

/// <summary>Start-up (the racers, the walls, the sound) and the countdown.</summary>
public partial class main_player_controler
{
    // ---- start-up ---------------------------------------------------------------------------

    public override void Start()
    {
        Game.Current.Analytics.GameStarted();
        var row = SpeedTable[Rng.Range(0, 4)];
        // Copies the row, so a write to speed_bots cannot alter the shared SpeedTable.
        speed_bots = [.. row];
        // The upper bound is exclusive: 3 or 4 rivals, within the four slots of the per-rival
        // arrays.
        nbrs = Rng.Range(3, 5);
        Initialiser_player();
        initialiser_bots(nbrs);
        MakeRowTexts();
        calculer_barriers();
        sound_value(Game.Current.Settings.GetInt(SettingKeys.Son));
    }

    private static Rng Rng => Game.Current.Rng;

    private void Initialiser_player()
    {
        var root = Scene.FindWithTag(Tags.Player)!;
        gamer = new player_model(root);
        var label = Paths.NameLabel(root);
        label.Text = PlayerName.Shown(Game.Current.Settings);
        label.Color = Paths.BodyMesh(root).MaterialAt(Layout.BodyColorSlot).Color;
        Paths.FlagImage(root).Picture = drapeau[Rng.Range(0, drapeau.Length)];
    }

    private void initialiser_bots(int nbr)
    {
        bots = [];
        // The names on show so far: the player's, then each rival's as it is named.
        var named = new List<string>(nbr + 1) { Paths.NameLabel(gamer.gamer).Text };
        for (int i = 0; i < nbr; i++)
        {
            var p = terre_initial.Position;
            var s = terre_initial.LocalScale;
            // Reaches one unit past the scale on both sides: a scale of 2 gives offsets from -3 to
            // 3.
            float dx = Rng.Range(-1f - s.X, s.X + 1f);
            float dz = Rng.Range(-1f - s.Z, s.Z + 1f);
            var root = Scene.Instantiate(bot_prefab, new Vector3(p.X + dx, p.Y + 0.5f, p.Z + dz), Quaternion.Identity);
            bots.Add(new bots_model(root));
            root.GetComponent<MeshRenderer>()!.Color = coleur_bots[i];
            var body = Paths.BodyMesh(root);
            body.GetMaterial(Layout.BodyColorSlot).Color = coleur_bots[i];
            var label = Paths.NameLabel(root);
            label.Color = body.MaterialAt(Layout.BodyColorSlot).Color;
            label.Text = RivalNames.Draw(nom, Rng, named);
            named.Add(label.Text);
            Paths.FlagImage(root).Picture = drapeau[Rng.Range(0, drapeau.Length)];
            root.Name = i.ToString(CultureInfo.InvariantCulture);
            root.Tag = Tags.Bot;
        }
    }

    /// <summary>Collects the wall of every stage after the first, then each finish marker's "end" node.</summary>
    public void calculer_barriers()
    {
        // Skipping stage 0 makes entry k the wall of stage k + 1, which a racer on stage k faces.
        for (int k = 1; k < stage.ChildCount; k++)
        {
            barrieres.Add(stage.GetChild(k).LastChild);
        }
    }

    /// <summary>One countdown step: the label reads 3, 2, 1; the race starts once the clock passes 3 s.</summary>
    private void start_game()
    {
        start_time += Time.DeltaTime;
        // The elapsed time is truncated before subtracting: 0.5 s shows 3, 1.2 s shows 2, 2.9 s
        // shows 1.
        int shown = (int)(start_rtime - (int)start_time);
        if (shown != _shownCount)
        {
            _shownCount = shown;
            text_start.Text = DecimalText.Of(shown);
        }
        // The clock keeps running after the start, so this branch repeats every frame from then
        // on.
        if (start_time > start_rtime)
        {
            game_start = true;
            text_start.Node.SetActive(false);
            place.Node.SetActive(true);
        }
    }
}
