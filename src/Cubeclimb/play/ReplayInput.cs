using Cubeclimb.Engine;

namespace Cubeclimb.Play;

/// <summary>
/// Plays a recorded run's input: <see cref="Next"/> gives the next frame's time, to run the frame
/// with, and the frame's poll then writes the recorded snapshot, every field of it.
/// </summary>
public sealed class ReplayInput(Replay replay) : IInputSource
{
    private readonly InputTapeReader _tape = replay.Read();

    /// <summary>The scene the recorded run starts in.</summary>
    public int Scene => replay.Start.SceneIndex;

    /// <summary>Frames played (polled or about to be).</summary>
    public int Played => _tape.Read;

    /// <summary>Frames the replay has.</summary>
    public int Frames => replay.Frames;

    /// <summary>Moves to the next recorded frame and gives its time; false after the last.</summary>
    public bool Next(out float time)
    {
        bool more = _tape.Next();
        time = more ? _tape.FrameTime : 0f;
        return more;
    }

    public void Poll(Game game, InputState state) => _tape.CopyTo(state);
}
