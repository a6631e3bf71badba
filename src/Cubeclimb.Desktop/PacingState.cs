using Cubeclimb.Engine;
using Raylib_cs;

namespace Cubeclimb.Desktop;

/// <summary>
/// Applies the game's frame pacing to the window when it changes: vertical sync on follows the
/// display; off paces frames to the target rate (0 or less: as fast as possible).
/// </summary>
public sealed class PacingState
{
    private int _vsync = -1;
    private int _target = int.MinValue;

    public void Apply(FramePacing pacing)
    {
        int vsync = pacing.VSyncCount > 0 ? 1 : 0;
        int target = vsync == 1 ? 0 : Math.Max(0, pacing.TargetFrameRate);
        if (vsync == _vsync && target == _target) return;
        if (vsync == 1) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(target);
        _vsync = vsync;
        _target = target;
    }

    /// <summary>No waiting at all (screenshots and benchmarks run on fixed frame time).</summary>
    public void Unlimited()
    {
        if (_vsync == 0 && _target == 0) return;
        Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(0);
        _vsync = 0;
        _target = 0;
    }
}
