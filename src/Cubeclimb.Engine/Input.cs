namespace Cubeclimb.Engine;

/// <summary>The input snapshot of the game running on this thread.</summary>
public static class Input
{
    public static bool TouchBegan => Game.Current.Input.TouchBegan;
    public static bool TouchHeld => Game.Current.Input.TouchHeld;
    public static float GetAxis(string name) => Game.Current.Input.GetAxis(name);

    /// <summary>Size in pixels of the screen the game is shown on (a portrait phone's without a window).</summary>
    public static int ScreenWidth => Game.Current.Input.ScreenWidth;
    public static int ScreenHeight => Game.Current.Input.ScreenHeight;
}
