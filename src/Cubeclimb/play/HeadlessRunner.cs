using Cubeclimb.Engine;

namespace Cubeclimb.Play;

/// <summary>Runs a scene without a window, sound or display, at a fixed frame time.</summary>
public static class HeadlessRunner
{
    /// <summary>Default run length when neither --seconds nor --frames is given.</summary>
    public const float DefaultSeconds = 10f;

    public static int Run(Options o, TextWriter output, TextWriter error)
    {
        // The physics library's types load and its members are checked on a worker while the game
        // is made: a headless run has no window to open meanwhile, and this takes a few milliseconds
        // off its start. Nothing in it numbers a body, so the race is the same whichever thread is first.
        _ = Task.Run(PhysicsWorld.PrepareTypes);
        var (game, replay) = o.Replay is { } r ? GameFactory.CreateReplay(r) : (GameFactory.Create(o, error), null);
        game.Log.Written += output.WriteLine;
        var recorder = o.RecordPath is null ? null : RunRecorder.Attach(game, o.Seed, o.SceneIndex);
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
        bool saved = true;
        using (trace)
        {
            try
            {
                if (replay is not null) Play(game, replay);
                else
                {
                    game.LoadSceneNow(o.SceneIndex);
                    int frames = o.FrameBudget ?? (int)Math.Round(DefaultSeconds / o.Dt);
                    for (int i = 0; i < frames && !game.QuitRequested; i++) game.Frame(o.Dt);
                }
            }
            finally
            {
                // A drag of the volume slider the run ended in holds its volume back.
                game.Settings.ReleaseAll();
                // A run that failed is kept up to the frame that failed: its replay fails there too.
                if (recorder is not null) saved = recorder.Save(o.RecordPath!, error);
            }
        }
        return saved ? 0 : 1;
    }

    /// <summary>Plays a replay through: its scene, then every recorded frame at its own time, until the run quits.</summary>
    public static void Play(Game game, ReplayInput replay)
    {
        game.LoadSceneNow(replay.Scene);
        while (!game.QuitRequested && replay.Next(out float time))
        {
            game.Frame(time);
        }
    }
}
