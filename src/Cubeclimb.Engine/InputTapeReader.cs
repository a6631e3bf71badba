namespace Cubeclimb.Engine;

/// <summary>
/// Plays an <see cref="InputTape"/> back: <see cref="Next"/> moves to the next frame, whose time is
/// <see cref="FrameTime"/> and whose snapshot <see cref="CopyTo"/> writes into the game's.
/// </summary>
/// <remarks>
/// A tape that does not decode (cut short, a run past its last frame, a field this game does not
/// know, a frame time out of range) is an <see cref="InvalidDataException"/> naming the frame;
/// <see cref="Check"/> reads a whole tape that way before it is played.
/// </remarks>
public sealed class InputTapeReader
{
    /// <summary>Longest frame time a tape may hold, in seconds (the longest frame a run may have).</summary>
    public const float MaxFrameTime = 1f;

    private readonly BinaryReader _in;
    private readonly InputState _frame = new();
    private readonly int _frames;
    private long _repeat;

    /// <summary>A reader of the <paramref name="frames"/> frames encoded in <paramref name="encoded"/>.</summary>
    public InputTapeReader(byte[] encoded, int frames)
    {
        _in = new BinaryReader(new MemoryStream(encoded, writable: false));
        _frames = frames;
    }

    /// <summary>Frames read so far: the number of the current frame, counted from 1.</summary>
    public int Read { get; private set; }

    /// <summary>Frames after the current one.</summary>
    public int Left => _frames - Read;

    /// <summary>The current frame's time in seconds.</summary>
    public float FrameTime { get; private set; } = InputTape.FirstFrameTime;

    /// <summary>Writes the current frame's snapshot into <paramref name="state"/>, every field of it.</summary>
    public void CopyTo(InputState state) => InputTape.Copy(_frame, state);

    /// <summary>Moves to the next frame; false when the tape has none left.</summary>
    public bool Next()
    {
        if (Left == 0) return false;
        Read++;
        if (_repeat > 0)
        {
            _repeat--;
            return true;
        }
        try
        {
            var mask = (ulong)_in.Read7BitEncodedInt64();
            if (mask == 0)
            {
                long run = _in.Read7BitEncodedInt64();
                if (run < 1 || run > Left + 1L) throw new InvalidDataException($"a run of {run} frames where {Left + 1} are left");
                _repeat = run - 1;
                return true;
            }
            var fields = InputTape.Fields;
            if ((mask >> (fields.Length + 1)) != 0) throw new InvalidDataException("a field this game does not know");
            if ((mask & 1) != 0)
            {
                float time = _in.ReadSingle();
                if (!(time >= 0f && time <= MaxFrameTime)) throw new InvalidDataException($"a frame time of {time} s");
                FrameTime = time;
            }
            for (int i = 0; i < fields.Length; i++)
            {
                if ((mask & (1UL << (i + 1))) != 0) fields[i].Read(_in, _frame);
            }
            return true;
        }
        catch (Exception e) when (e is EndOfStreamException or FormatException or InvalidDataException)
        {
            string what = e switch
            {
                EndOfStreamException => "the frames end early",
                FormatException => "a number that does not end",
                _ => e.Message,
            };
            throw new InvalidDataException($"frame {Read} of {_frames}: {what}");
        }
    }

    /// <summary>Reads the whole tape through: it decodes, holds exactly <paramref name="frames"/> frames and nothing after them.</summary>
    public static void Check(byte[] encoded, int frames)
    {
        var reader = new InputTapeReader(encoded, frames);
        while (reader.Next()) { }
        if (reader._in.BaseStream.Position != encoded.Length)
            throw new InvalidDataException($"{encoded.Length - reader._in.BaseStream.Position} bytes of frames after the last of {frames}");
    }
}
