using Cubeclimb.Engine;

namespace Cubeclimb.Play;

/// <summary>Runs a scene without a window, sound or display, at a fixed frame time.</summary>
public static class HeadlessRunner
{
    /// <summary>Default run length when neither --seconds nor --frames is given.</summary>
    public const float DefaultSeconds = 10f;

    public static int Run(Options o, TextWriter output, TextWriter error)
    {
        var game = GameFactory.Create(o, error);
        game.Log.Written += output.WriteLine;
        TraceWriter? trace = null;
        try
        {
            if (o.TracePath is not null) trace = new TraceWriter(OutputFiles.OpenWrite(o.TracePath), game);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"cubeclimb: cannot write the trace {o.TracePath}: {e.Message}");
            return 2;
        }
        using (trace)
        {
            game.LoadSceneNow(o.SceneIndex);
            int frames = o.FrameBudget ?? (int)Math.Round(DefaultSeconds / o.Dt);
            for (int i = 0; i < frames && !game.QuitRequested; i++) game.Frame(o.Dt);
        }
        return 0;
    }
}
