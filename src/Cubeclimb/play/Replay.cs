using Cubeclimb.Engine;

namespace Cubeclimb.Play;

/// <summary>A recorded run: what it starts from and the input of every frame (an encoded <see cref="InputTape"/>).</summary>
public sealed class Replay(ReplayStart start, byte[] tape, int frames)
{
    public ReplayStart Start { get; } = start;

    /// <summary>The encoded frames.</summary>
    public byte[] Tape { get; } = tape;

    public int Frames { get; } = frames;

    /// <summary>A fresh reader of the frames, from the first.</summary>
    public InputTapeReader Read() => new(Tape, Frames);

    /// <summary>Seconds of frame time the run covers.</summary>
    public double Seconds()
    {
        var reader = Read();
        double seconds = 0;
        while (reader.Next()) seconds += reader.FrameTime;
        return seconds;
    }

    /// <summary>The screen size the first frame saw (the window the run was played in), or null without frames.</summary>
    public (int Width, int Height)? FirstScreen()
    {
        var reader = Read();
        if (!reader.Next()) return null;
        var state = new InputState();
        reader.CopyTo(state);
        return (state.ScreenWidth, state.ScreenHeight);
    }
}
