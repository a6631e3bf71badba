using Cubeclimb.Engine;

namespace Cubeclimb.Play;

/// <summary>
/// Records a whole run (<c>--record</c>): put around the game's outermost input source before the
/// first scene loads, it keeps every frame's time and snapshot as that source wrote it, so the
/// autopilot's frames are kept as they came and replay without it.
/// </summary>
public sealed class RunRecorder(IInputSource inner, ReplayStart start) : IInputSource
{
    private readonly InputTape _tape = new();

    /// <summary>Starts recording <paramref name="game"/>, which is about to load scene <paramref name="sceneIndex"/>.</summary>
    public static RunRecorder Attach(Game game, int seed, int sceneIndex)
    {
        var recorder = new RunRecorder(game.InputSource, ReplayStart.Capture(game, sceneIndex, seed));
        game.InputSource = recorder;
        return recorder;
    }

    public void Poll(Game game, InputState state)
    {
        inner.Poll(game, state);
        _tape.Add(game.DeltaTime, state);
    }

    /// <summary>The run recorded so far.</summary>
    public Replay ToReplay() => new(start, _tape.ToArray(), _tape.Frames);

    /// <summary>Writes the run so far to <paramref name="path"/>; false, said on <paramref name="error"/>, when it cannot.</summary>
    public bool Save(string path, TextWriter error)
    {
        try
        {
            ReplayFile.Write(path, ToReplay(), Cli.VersionText);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"cubeclimb: cannot write the recording {path}: {e.Message}");
            return false;
        }
    }
}
