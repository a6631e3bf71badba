using Cubeclimb.Engine;

namespace Cubeclimb;

/// <summary>
/// Frame pacing: makes the game render at a chosen rate instead of following the display's
/// refresh. It switches vertical sync off when its scene loads and keeps the engine's frame-rate
/// target at least at <see cref="taget"/>; a higher target set elsewhere is never lowered.
/// </summary>
public class ifps : Behaviour
{
    /// <summary>Frame-rate target in frames per second; a value set by the scene replaces the default.</summary>
    public int taget;

    public ifps()
    {
        taget = 60;
    }

    public override void OnLoad()
    {
        Game.Current.Pacing.VSyncCount = 0;
    }

    public override void Update()
    {
        var pacing = Game.Current.Pacing;
        if (pacing.TargetFrameRate < taget) pacing.TargetFrameRate = taget;
    }
}
