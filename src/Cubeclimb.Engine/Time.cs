namespace Cubeclimb.Engine;

/// <summary>Frame time of the game running on this thread.</summary>
public static class Time
{
    /// <summary>Seconds covered by the current frame.</summary>
    public static float DeltaTime => Game.Current.DeltaTime;

    /// <summary>Frames the game has completed; during a frame it does not count that frame yet.</summary>
    public static long FrameCount => Game.Current.FrameCount;
}
