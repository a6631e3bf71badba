namespace Cubeclimb.Engine;

/// <summary>
/// A run's input as it came, frame by frame, kept compactly: each frame's time and its input
/// snapshot exactly as the outermost source wrote it, before the engine's input steps derived
/// anything from it. Played back through a source of its own (<see cref="InputTapeReader"/>),
/// with the same frame times, it gives the game the very same frames again.
/// </summary>
/// <remarks>
/// <para>
/// The encoding is a row of records. A record begins with a mask (a 7-bit varint): bit 0 says the
/// frame time changed, bit <c>i + 1</c> that field <c>i</c> of the field table changed, since the
/// frame before; the new values follow in bit order (a flag flips, so it needs none). A mask of 0
/// is a run instead: a count follows, of frames the same as the one before. The frame before the
/// first holds a fresh snapshot and <see cref="FirstFrameTime"/>. A headless run is mostly one run
/// record; a window frame usually costs its measured time and the pointer's move.
/// </para>
/// <para>
/// Every value comes back bit for bit: times and axes as 4-byte floats, texts as UTF-16 units.
/// A field added to <see cref="InputState"/> goes into the field table (the tests hold every
/// settable field of the snapshot to be there), and the files that keep tapes change their
/// format version.
/// </para>
/// </remarks>
public sealed partial class InputTape
{
    /// <summary>The frame time the first frame is told apart from (the headless default).</summary>
    public const float FirstFrameTime = 1f / 60f;

    private readonly MemoryStream _bytes = new();
    private readonly BinaryWriter _out;
    private readonly InputState _last = new();
    private float _lastTime = FirstFrameTime;
    private long _run;

    /// <summary>An empty tape.</summary>
    public InputTape() => _out = new BinaryWriter(_bytes);

    /// <summary>Frames on the tape.</summary>
    public int Frames { get; private set; }

    /// <summary>Adds a frame of <paramref name="time"/> seconds whose input was <paramref name="state"/> (only read).</summary>
    public void Add(float time, InputState state)
    {
        ulong mask = SameBits(time, _lastTime) ? 0UL : 1UL;
        for (int i = 0; i < Fields.Length; i++)
        {
            if (Fields[i].Differs(state, _last)) mask |= 1UL << (i + 1);
        }
        Frames++;
        if (mask == 0)
        {
            _run++;
            return;
        }
        EndRun();
        _out.Write7BitEncodedInt64((long)mask);
        if ((mask & 1) != 0)
        {
            _out.Write(time);
            _lastTime = time;
        }
        for (int i = 0; i < Fields.Length; i++)
        {
            if ((mask & (1UL << (i + 1))) == 0) continue;
            Fields[i].Write(_out, state);
            Fields[i].Copy(state, _last);
        }
    }

    /// <summary>The encoded frames so far (the tape can go on being added to).</summary>
    public byte[] ToArray()
    {
        EndRun();
        _out.Flush();
        return _bytes.ToArray();
    }

    private void EndRun()
    {
        if (_run == 0) return;
        _out.Write7BitEncodedInt64(0);
        _out.Write7BitEncodedInt64(_run);
        _run = 0;
    }

    /// <summary>Two floats alike to the bit (0 and -0 differ, a NaN equals itself).</summary>
    internal static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
}
