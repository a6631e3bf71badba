namespace Cubeclimb.Engine;

/// <summary>The input snapshot of the game running on this thread.</summary>
public static class Input
{
    /// <summary>A touch began in this frame (see <see cref="InputState.TouchBegan"/>).</summary>
    public static bool TouchBegan => Game.Current.Input.TouchBegan;
    /// <summary>A touch is held during this frame.</summary>
    public static bool TouchHeld => Game.Current.Input.TouchHeld;
    /// <summary>A stick axis in [-1, 1]: <see cref="InputState.HorizontalAxis"/> or <see cref="InputState.VerticalAxis"/>; any other name reads 0.</summary>
    public static float GetAxis(string name) => Game.Current.Input.GetAxis(name);

    /// <summary>One of <paramref name="keys"/> went down during this frame and no input step (a text input that has the keyboard) used it.</summary>
    public static bool GetKeyDown(Keys keys) => Game.Current.Keyboard.Pressed(keys);
    /// <summary>One of the pad's <paramref name="buttons"/> went down during this frame.</summary>
    public static bool GetPadButtonDown(PadButtons buttons) => Game.Current.Input.PadWasPressed(buttons);
    /// <summary>A gamepad is connected.</summary>
    public static bool PadConnected => Game.Current.Input.PadConnected;
    /// <summary>The game's window has the keyboard focus (always, where there is no window).</summary>
    public static bool WindowFocused => Game.Current.Input.WindowFocused;

    /// <summary>Size in pixels of the screen the game is shown on (a portrait phone's without a window).</summary>
    public static int ScreenWidth => Game.Current.Input.ScreenWidth;
    /// <summary>Height in pixels of that screen.</summary>
    public static int ScreenHeight => Game.Current.Input.ScreenHeight;
}
