using Cubeclimb.Engine;

namespace Cubeclimb;

/// <summary>
/// The race's pause: Esc, P or the pad's Start stop game time and open the pause panel (Resume,
/// Restart, Settings, Lobby, Quit); the same keys, or the pad's B, resume. The race also pauses
/// by itself when the window loses the focus and when the pad that was connected goes away, and
/// stays paused until the player resumes.
/// </summary>
/// <remarks>
/// <para>
/// It lives in the game's overlay and runs while the game is paused (everything of the race
/// stands still, see <see cref="Game.Paused"/>); outside a race it does nothing. A change it
/// makes takes effect from the next frame on, so a frame is either wholly paused or wholly not.
/// </para>
/// <para>
/// Over the settings panel, Esc and B close the settings (back to the pause panel); P and Start
/// close them and resume. Restart is a new race on the same rules: the stage numbers start again
/// as they do on the way back to the lobby, and the race scene loads afresh.
/// </para>
/// </remarks>
public sealed class PausePanel : Behaviour
{
    /// <summary>The pause panel's modal canvas: active while the race is paused.</summary>
    public Node Screen = null!;

    public Button Resume = null!;
    public Button Restart = null!;
    public Button Settings = null!;
    public Button Lobby = null!;
    public Button Quit = null!;

    /// <summary>The settings panel the Settings button opens.</summary>
    public SettingsPanel SettingsPanel = null!;

    private bool _hadFocus;
    private bool _hadPad;
    private Scene? _race;

    public override void OnLoad()
    {
        Resume.Clicked += Continue;
        Restart.Clicked += NewRace;
        Settings.Clicked += () => SettingsPanel.Open(Settings);
        Lobby.Clicked += ToLobby;
        Quit.Clicked += () => Game.Current.Quit();
        Screen.SetActive(false);
    }

    public override void Update()
    {
        var game = Game.Current;
        if (game.Scene.Index != SceneIndex.Race)
        {
            if (Screen.ActiveSelf) Screen.SetActive(false);
            _race = null;
            return;
        }
        if (game.Scene != _race)
        {
            // A new race: what the window and the pad are now is where losing them starts from.
            _race = game.Scene;
            _hadFocus = Input.WindowFocused;
            _hadPad = Input.PadConnected;
        }
        // Edges, not states: a window that never had the focus (a test's) does not pause.
        bool focusLost = _hadFocus && !Input.WindowFocused;
        bool padLost = _hadPad && !Input.PadConnected;
        _hadFocus = Input.WindowFocused;
        _hadPad = Input.PadConnected;
        bool pauseKey = Input.GetKeyDown(Keys.P) || Input.GetPadButtonDown(PadButtons.Start);
        bool back = Input.GetKeyDown(Keys.Escape) || Input.GetPadButtonDown(PadButtons.B);

        if (!game.Paused)
        {
            if (pauseKey || Input.GetKeyDown(Keys.Escape) || focusLost || padLost) Pause();
        }
        else if (SettingsPanel.IsOpen)
        {
            if (pauseKey) Continue();
            else if (back) SettingsPanel.Close();
        }
        else if (pauseKey || back)
        {
            Continue();
        }
        Show(game.Paused);
    }

    /// <summary>The panel shows while paused, but not under the settings panel, which takes its place while open.</summary>
    private void Show(bool paused)
    {
        if (Screen.ActiveSelf != paused) Screen.SetActive(paused);
        var panel = Screen.GetChild(0);
        if (panel.ActiveSelf == SettingsPanel.IsOpen) panel.SetActive(!SettingsPanel.IsOpen);
    }

    /// <summary>Stops game time and shows the panel, the focus on Resume.</summary>
    public void Pause()
    {
        var game = Game.Current;
        game.Paused = true;
        Show(paused: true);
        game.Keyboard.FocusOn(Resume);
    }

    /// <summary>Hides the panel (and the settings over it) and lets game time run again.</summary>
    public void Continue()
    {
        var game = Game.Current;
        SettingsPanel.Close();
        Screen.SetActive(false);
        game.Paused = false;
        game.Keyboard.FocusOn(null);
    }

    private void NewRace()
    {
        main_player_controler.inst?.ResetStageNumbers();
        Game.Current.LoadScene(SceneIndex.Race);
    }

    private void ToLobby()
    {
        if (main_player_controler.inst is { } race) race.to_First_scene();
        else Game.Current.LoadScene(SceneIndex.Lobby);
    }
}
