using System.Globalization;
using System.Numerics;
using Cubeclimb.Engine;

namespace Cubeclimb;

/// <summary>The way back from the water and the check for the end of a racer's race.</summary>
public partial class player_model
{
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

    /// <summary>The win panel's coins text for <paramref name="coins"/>: "15 coins".</summary>
    internal static string CoinsText(int coins) =>
        coins >= 0 && coins % CoinsPerWall == 0 && coins / CoinsPerWall < CoinsTexts.Length
            ? CoinsTexts[coins / CoinsPerWall]
            : coins.ToString(CultureInfo.InvariantCulture) + " coins";

    /// <summary>
    /// The coins texts a race can end with, made once: coins come only in a wall's worth at a time,
    /// and no race breaks this many walls.
    /// </summary>
    private static readonly string[] CoinsTexts;

    // An explicit static constructor runs when the first racer is built, at the race's start, so
    // the win panel does not make its coins text in the frame it shows.
    static player_model() => CoinsTexts = [.. Enumerable.Range(0, 64).Select(n => (n * CoinsPerWall).ToString(CultureInfo.InvariantCulture) + " coins")];

    /// <summary>The coins the panel's label was last written with.</summary>
    private int _coinsShown = -1;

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
    public void verifier_la_fin(Node fin_canvas, Node stage) => verifier_la_fin(fin_canvas, stage, terre_controller.inst!.nbre_end);

    /// <summary>The end check on a track whose last <paramref name="nbre_end"/> children of <paramref name="stage"/> are finish markers.</summary>
    internal void verifier_la_fin(Node fin_canvas, Node stage, int nbre_end)
    {
        int last = stage.ChildCount - nbre_end - 1;
        if (gamer.CompareTag(Tags.Player))
        {
            if (StageNumberOf(stage.GetChild(last)) - 1 != niveaux) return;
            stop_counting = false;
            go = false;
            var place = main_player_controler.inst!.place;
            if (DecimalText.Place(place.Text) == 1)
            {
                Character.GetComponent<Animator>()!.SetInteger("win", 1);
                Paths.WinnerEffect(gamer).SetActive(true);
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
                // Written again every frame on the last stage, but built only when the coins change.
                if (_coinsShown != recomp || coins.Text.Length == 0)
                {
                    _coinsShown = recomp;
                    coins.Text = CoinsText(recomp);
                }
                panel.SetActive(true);
                place.Node.SetActive(false);
            }
        }
        else if (gamer.CompareTag(Tags.Bot))
        {
            if (StageNumberOf(stage.GetChild(last - 1)) == niveaux) stop_counting = false;
        }
    }

    /// <summary>
    /// <see cref="Paths.StageNumber"/> of <paramref name="stageRoot"/>, the spawn point's name read
    /// as a number: read again only when the name is another string than the one read last (the
    /// end check asks every frame about the same stage).
    /// </summary>
    private int StageNumberOf(Node stageRoot) => _stageNumber.Parse(Paths.SpawnPoint(stageRoot).Name);

    private NameNumber _stageNumber;

}
