namespace Cubeclimb.Engine;

/// <summary>Frame time of the game running on this thread.</summary>
public static class Time
{
    /// <summary>Seconds covered by the current frame.</summary>
    public static float DeltaTime => Game.Current.DeltaTime;

    /// <summary>Seconds of frame time since the current scene loaded.</summary>
    public static float SinceSceneLoad => (float)Game.Current.Scene.Time;

    public static long FrameCount => Game.Current.FrameCount;
}
