using System.Numerics;
using Cubeclimb.Engine;

namespace Cubeclimb;

/// <summary>The pieces counter and the shortfall popup.</summary>
public sealed partial class RaceHudPresenter
{
    /// <summary>Seconds the shortfall popup stays up; it fades over the last third and rises as it goes.</summary>
    public const float ShortfallSeconds = 1.8f;

    /// <summary>The counter's box: shown from GO while the player has a wall ahead.</summary>
    public Node Counter = null!;

    /// <summary>The counter's background, tinted <see cref="ShortTint"/> or <see cref="EnoughTint"/>.</summary>
    public ImageWidget CounterBack = null!;

    /// <summary>"pieces / need".</summary>
    public TextLabel CounterText = null!;

    /// <summary>The line under the numbers: what they mean, or that the stack will break the wall.</summary>
    public TextLabel CounterCaption = null!;

    public Rgba ShortTint;
    public Rgba EnoughTint;

    /// <summary>The popup near the player's racer (a world label outside any canvas).</summary>
    public TextLabel Shortfall = null!;

    /// <summary>Captions under the counter.</summary>
    public const string ShortCaption = "to break the wall";
    public const string EnoughCaption = "enough: break it!";

    /// <summary>Height of the popup above the player's character, in world units.</summary>
    private const float PopupHeight = 3.1f;
    private const float PopupRise = 0.8f;

    private int _shownPieces = -1;
    private int _shownNeed = -1;
    private float _shortfallAge;
    // The popup's own colours, taken at its first showing; the fade scales their alpha.
    private Rgba? _shortfallColour;
    private Rgba _shortfallOutline;

    /// <summary>
    /// Shows how many more pieces the player needs, near the player's racer, for a moment. Called by
    /// the wall the player ran into; a new bump while it shows starts it afresh.
    /// </summary>
    public void ShowShortfall(int more)
    {
        string text = more >= 0 && more < ShortfallTexts.Length ? ShortfallTexts[more] : "Need " + DecimalText.Of(more) + " more";
        if (Shortfall.Text != text) Shortfall.Text = text;
        if (_shortfallColour is null)
        {
            _shortfallColour = Shortfall.Color;
            _shortfallOutline = Shortfall.Outline.Color;
        }
        _shortfallAge = 0f;
        Shortfall.Node.SetActive(true);
        Place(main_player_controler.inst, 0f);
    }

    private void UpdateCounter(main_player_controler ctl, bool panel)
    {
        var player = ctl.gamer;
        var walls = ctl.barrieres;
        int lastStage = ctl.stage.ChildCount - (terre_controller.inst?.nbre_end ?? 0) - 1;
        // From GO (the countdown's digits have the screen before), while the player races and
        // stands below the last stage, so a wall is ahead.
        bool ahead = !panel && ctl.game_start && player.stop_counting && player.niveaux < lastStage && player.niveaux < walls.Count;
        Show(Counter, ahead);
        if (!ahead) return;
        int pieces = player.comp;
        int need = WallNeed.PiecesToBreak(walls[player.niveaux]);
        if (pieces == _shownPieces && need == _shownNeed) return;
        _shownPieces = pieces;
        _shownNeed = need;
        CounterText.Text = CounterTextOf(pieces, need);
        bool enough = pieces >= need;
        var caption = enough ? EnoughCaption : ShortCaption;
        if (!ReferenceEquals(CounterCaption.Text, caption))
        {
            CounterCaption.Text = caption;
            CounterBack.Tint = enough ? EnoughTint : ShortTint;
        }
    }

    /// <summary>The popup's texts for the shortfalls a wall can leave, made once (see the static constructor).</summary>
    private static readonly string[] ShortfallTexts;

    // An explicit static constructor runs when the first presenter is built, with the race scene,
    // so the texts are not made at the race's first shortfall.
    static RaceHudPresenter() => ShortfallTexts = [.. Enumerable.Range(0, 128).Select(n => "Need " + DecimalText.Of(n) + " more")];

    /// <summary>Stacks the counter has texts for, made ahead: taller than any race builds.</summary>
    private const int CountedPieces = 128;

    // The counter's texts, by what the walls need and then by pieces, made when the racers are
    // there (the walls are built then), so that the counter only looks its texts up in the race.
    private readonly Dictionary<int, string[]> _counterTexts = [];

    private void MakeCounterTexts(main_player_controler ctl)
    {
        var walls = ctl.barrieres;
        for (int i = 0; i < walls.Count; i++)
        {
            int need = WallNeed.PiecesToBreak(walls[i]);
            if (_counterTexts.ContainsKey(need)) continue;
            var texts = new string[CountedPieces];
            for (int p = 0; p < texts.Length; p++) texts[p] = DecimalText.Of(p) + " / " + DecimalText.Of(need);
            _counterTexts[need] = texts;
        }
    }

    private string CounterTextOf(int pieces, int need) =>
        pieces >= 0 && pieces < CountedPieces && _counterTexts.TryGetValue(need, out var texts)
            ? texts[pieces]
            : DecimalText.Of(pieces) + " / " + DecimalText.Of(need);

    private void UpdateShortfall(main_player_controler ctl)
    {
        if (!Shortfall.Node.ActiveSelf) return;
        _shortfallAge += Time.DeltaTime;
        var colour = _shortfallColour ?? Shortfall.Color;
        if (_shortfallAge > ShortfallSeconds)
        {
            Shortfall.Node.SetActive(false);
            Shortfall.Color = colour;
            Shortfall.Outline.Color = _shortfallOutline;
            return;
        }
        float fade = Math.Clamp((ShortfallSeconds - _shortfallAge) / (ShortfallSeconds / 3f), 0f, 1f);
        Shortfall.Color = colour with { A = colour.A * fade };
        Shortfall.Outline.Color = _shortfallOutline with { A = _shortfallOutline.A * fade };
        Place(ctl, _shortfallAge / ShortfallSeconds);
    }

    /// <summary>Puts the popup above the player's character, <paramref name="t"/> of the way up its rise.</summary>
    private void Place(main_player_controler? ctl, float t)
    {
        var root = ctl is not null && ctl.HasRacers ? ctl.gamer.gamer : null;
        if (!Node.Alive(root)) return;
        var character = root!.GetChild(Layout.Character);
        Shortfall.Node.Position = character.Position + new Vector3(0f, PopupHeight + PopupRise * t, 0f);
    }
}
