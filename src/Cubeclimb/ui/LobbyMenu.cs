using Cubeclimb.Engine;

namespace Cubeclimb;

/// <summary>
/// The lobby's menu: the settings button in the corner, and the way out. Esc (or the pad's B)
/// asks "Quit Cubeclimb?" before the game ends, with the focus on Quit; Esc again, B or Stay keep
/// playing. Over the settings panel, Esc and B close the settings.
/// </summary>
/// <remarks>
/// It lives in the game's overlay and shows only in the lobby. An Esc that ends an edit of the
/// name field is the field's and asks nothing.
/// </remarks>
public sealed class LobbyMenu : Behaviour
{
    /// <summary>The canvas of the settings button: shown in the lobby.</summary>
    public Node Corner = null!;
    public Button Settings = null!;

    /// <summary>The question's modal canvas: active while it is asked.</summary>
    public Node Question = null!;
    public Button Quit = null!;
    public Button Stay = null!;

    /// <summary>The settings panel the settings button opens.</summary>
    public SettingsPanel SettingsPanel = null!;

    /// <summary>True while the question shows.</summary>
    public bool Asking => Question.ActiveSelf;

    public override void OnLoad()
    {
        Quit.Clicked += () => Game.Current.Quit();
        Stay.Clicked += Close;
        Settings.Clicked += () => SettingsPanel.Open(Settings);
        Question.SetActive(false);
        Corner.SetActive(false);
    }

    public override void Update()
    {
        bool lobby = Game.Current.Scene.Index == SceneIndex.Lobby;
        if (Corner.ActiveSelf != lobby) Corner.SetActive(lobby);
        if (!lobby)
        {
            if (Asking) Question.SetActive(false);
            return;
        }
        if (!Input.GetKeyDown(Keys.Escape) && !Input.GetPadButtonDown(PadButtons.B)) return;
        if (SettingsPanel.IsOpen) SettingsPanel.Close();
        else if (Asking) Close();
        else Ask();
    }

    /// <summary>Shows the question with the focus on Quit.</summary>
    public void Ask()
    {
        Question.SetActive(true);
        Game.Current.Keyboard.FocusOn(Quit);
    }

    private void Close()
    {
        Question.SetActive(false);
        Game.Current.Keyboard.FocusOn(null);
    }
}
