namespace Cubeclimb.Engine;

/// <summary>The input snapshot of the game running on this thread.</summary>
public static class Input
{
    public static bool TouchBegan => Game.Current.Input.TouchBegan;
    public static bool TouchHeld => Game.Current.Input.TouchHeld;
    public static float GetAxis(string name) => Game.Current.Input.GetAxis(name);
}
