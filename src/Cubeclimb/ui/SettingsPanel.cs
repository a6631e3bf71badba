using Cubeclimb.Engine;

namespace Cubeclimb;

/// <summary>
/// The settings panel, opened from the lobby and from the pause panel: the sound volume as a
/// slider, fullscreen on or off, and Done. Changes take effect and are stored at once. Whoever
/// opened it closes it on Esc or the pad's B (the lobby's question or the pause panel), and the
/// keyboard focus goes back to the button that opened it.
/// </summary>
/// <remarks>
/// It lives in the game's overlay, above every scene, and runs paused or not: the panel follows
/// the settings it shows (the slider reads what the player hears, 0 with sound off, see
/// <see cref="SoundVolume"/>; the fullscreen button follows F11 too), and a scene load closes it.
/// </remarks>
public sealed class SettingsPanel : Behaviour
{
    /// <summary>What the fullscreen button says in each state.</summary>
    public const string FullscreenOff = "Fullscreen: Off";
    public const string FullscreenOn = "Fullscreen: On";

    /// <summary>The panel's modal canvas: active while the panel is open.</summary>
    public Node Screen = null!;

    public Slider Volume = null!;
    public TextLabel VolumeText = null!;
    public Button Fullscreen = null!;
    public TextLabel FullscreenText = null!;
    public Button Done = null!;

    private Component? _returnTo;
    private int _shownVolume = -1;
    private Scene? _scene;

    /// <summary>True while the panel shows.</summary>
    public bool IsOpen => Screen.ActiveSelf;

    public override void OnLoad()
    {
        Volume.ValueChanged += v => SoundVolume.Set(Game.Current, (int)MathF.Round(v * 100f));
        // A drag moves the volume on every frame it lasts: the volume is heard at once, and stored
        // in one write when the drag ends, not in a write of the settings file per step.
        Volume.DragChanged += dragging =>
        {
            if (dragging) Game.Current.Settings.Hold();
            else Game.Current.Settings.Release();
        };
        Fullscreen.Clicked += () => Game.Current.Display.Fullscreen = !Game.Current.Display.Fullscreen;
        Done.Clicked += Close;
        Screen.SetActive(false);
    }

    /// <summary>Opens the panel with the focus on the volume slider; <paramref name="returnTo"/> gets the focus back on closing.</summary>
    public void Open(Component? returnTo)
    {
        var keys = Game.Current.Keyboard;
        _returnTo = returnTo;
        Refresh();
        Screen.SetActive(true);
        keys.FocusOn(Volume, shown: keys.FocusShown || returnTo is null);
    }

    /// <summary>Closes the panel; the focus goes back where it came from.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        Screen.SetActive(false);
        var keys = Game.Current.Keyboard;
        keys.FocusOn(_returnTo, shown: keys.FocusShown);
        _returnTo = null;
    }

    public override void Update()
    {
        var scene = Game.Current.Scene;
        if (scene != _scene)
        {
            // Every scene starts with the stored volume, and with the panel closed.
            _scene = scene;
            SoundVolume.Apply(Game.Current);
            if (IsOpen) Screen.SetActive(false);
            _returnTo = null;
        }
        if (IsOpen) Refresh();
    }

    private void Refresh()
    {
        var game = Game.Current;
        int heard = SoundVolume.Heard(game.Settings);
        if (heard != _shownVolume)
        {
            _shownVolume = heard;
            VolumeText.Text = heard == 0 ? "Off" : DecimalText.Of(heard) + "%";
        }
        if (!Volume.Dragged && MathF.Round(Volume.Value * 100f) != heard) Volume.SetValueWithoutNotify(heard / 100f);
        string fullscreen = game.Display.Fullscreen ? FullscreenOn : FullscreenOff;
        if (!ReferenceEquals(FullscreenText.Text, fullscreen)) FullscreenText.Text = fullscreen;
    }
}
