namespace Cubeclimb.Engine;

/// <summary>
/// The engine's frame-rate target and vertical sync. The desktop honours them: with vertical sync
/// on it follows the display; with it off it paces frames to <see cref="TargetFrameRate"/>
/// (0 or less: as fast as it can).
/// </summary>
public sealed class FramePacing
{
    /// <summary>Frames per second the desktop paces to while vertical sync is off (30 by default; 0 or less: as fast as it can). Not used while vertical sync is on.</summary>
    public int TargetFrameRate { get; set; } = 30;

    /// <summary>0 = off, 1 = every vertical blank.</summary>
    public int VSyncCount { get; set; } = 1;
}
