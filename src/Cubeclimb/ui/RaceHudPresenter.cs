using Cubeclimb.Engine;

namespace Cubeclimb;

/// <summary>
/// On the race canvas: what the race tells the player beyond the standings pass. The pieces
/// counter against the next wall's need, the shortfall popup when the player bumps a wall, the
/// message once every rival has arrived, the standings box shown only once it has rows, and the
/// win panel fitted to the race's racers and to the window, with the chart of the race, and the
/// HUD put away while it shows.
/// </summary>
/// <remarks>
/// It only reads the race (the controller's racer records, barrier list, labels and panel) and
/// writes its own widgets; it decides nothing and draws no random numbers. Every text it keeps is
/// rewritten only when the value behind it changes.
/// </remarks>
public sealed partial class RaceHudPresenter : Behaviour
{
    /// <summary>HUD widgets put away while the win panel shows (the buttons beside the standings).</summary>
    public Node[] HiddenUnderPanel = [];

    /// <summary>Shown once every rival has arrived while the player has not.</summary>
    public Node RivalsDone = null!;

    /// <summary>The win panel's Continue: it takes the keyboard focus when the panel shows, so Enter continues.</summary>
    public Button? Continue;

    private bool _fitted;
    private bool _panelFocused;

    public override void Update()
    {
        var ctl = main_player_controler.inst;
        if (ctl is null || !ctl.HasRacers) return;
        if (!_fitted)
        {
            _fitted = true;
            Fit(ctl.bots.Count + 1);
            MakeCounterTexts(ctl);
            StageChart.Prepare(Chart, ctl.bots.Count + 1);
            _captionRoom = StageChart.CaptionRoom();
        }
        bool panel = ctl.WinPanelShown;
        for (int i = 0; i < HiddenUnderPanel.Length; i++) Show(HiddenUnderPanel[i], !panel);
        UpdatePanel(ctl, panel);
        if (panel && !_panelFocused && Continue is not null)
        {
            _panelFocused = true;
            var keys = Game.Current.Keyboard;
            keys.FocusOn(Continue, shown: keys.FocusShown);
        }
        UpdateStandings(ctl, panel);
        UpdateCounter(ctl, panel);
        UpdateShortfall(ctl);
        Show(RivalsDone, !panel && ctl.game_start && ctl.gamer.stop_counting && AllRivalsArrived(ctl));
    }

    /// <summary>Every rival stands on the last stage (a rival stops counting as racing there).</summary>
    private static bool AllRivalsArrived(main_player_controler ctl)
    {
        var bots = ctl.bots;
        if (bots.Count == 0) return false;
        for (int i = 0; i < bots.Count; i++)
        {
            if (bots[i].stop_counting) return false;
        }
        return true;
    }

    /// <summary>Sets a node's own active flag only when it differs.</summary>
    private static void Show(Node node, bool shown)
    {
        if (node.ActiveSelf != shown) node.SetActive(shown);
    }
}
