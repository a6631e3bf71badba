/*
 * Writes input snapshots to a tape, reads them back and compares the two. The properties to
 * compare are found by reflection, so one added to the snapshot with a public setter joins the
 * checks without an edit here. Separate tests cover the tape's list of fields, the exact values
 * and the size of a long repeat.
 */
using System.Numerics;
using System.Reflection;
using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Replays;

public class InputTapeTests
{
    private static readonly PropertyInfo[] Settable =
        [.. typeof(InputState).GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.SetMethod is { IsPublic: true })];

    [Fact]
    public void Every_settable_field_of_the_input_snapshot_is_on_the_tape()
    {
        // Both sides are sorted, so only the names count; one missing from either side fails.
        Assert.Equal(Settable.Select(p => p.Name).Order(), InputTape.FieldNames.Order());
    }

    /// <summary>Frames of every kind a source can write: repeats, awkward floats, every key bit, text that is not well-formed, a pad, the focus lost, then all back.</summary>
    private static List<(float Time, InputState State)> Frames()
    {
        var frames = new List<(float, InputState)>();
        // Each frame starts as a copy of the one before in a fresh object, so a change states only
        // what differs, and a call without one repeats the state.
        void Add(float time, Action<InputState>? change = null)
        {
            var s = new InputState();
            if (frames.Count > 0) InputTape.Copy(frames[^1].Item2, s);
            change?.Invoke(s);
            frames.Add((time, s));
        }
        Add(1f / 60f);
        Add(1f / 60f);
        Add(1f / 60f);
        // Negative zero equals zero and NaN differs from itself under ==, so only a comparison of
        // bits shows whether they survived.
        Add(0f, s => { s.Pointer = new Vector2(-0f, float.NaN); s.PointerPressed = true; s.PointerDown = true; s.TouchBegan = true; });
        Add(0.05f, s =>
        {
            s.PointerPressed = false;
            s.TouchBegan = false;
            s.TouchHeld = true;
            s.Horizontal = -0f;
            s.Vertical = 0.70710677f;
            s.ScreenWidth = 1920;
            s.ScreenHeight = -1;
            s.KeysPressed = (Keys)(1UL << 63) | Keys.Escape;
            s.KeysHeld = Keys.Steering;
            s.KeysRepeated = Keys.Backspace;
            s.TypedText = "Zoé 😀\uD800";
            s.PadConnected = true;
            s.PadStick = new Vector2(1f, -1f);
            s.PadHeld = PadButtons.Dpad | PadButtons.A;
            s.PadPressed = PadButtons.Start;
            s.WindowFocused = false;
        });
        // The tape ends in a run of equal frames, so the reader must hand out the last run in full
        // before it stops.
        Add(0.0171f, s => s.Clear());
        Add(0.0171f);
        Add(0.0171f);
        return frames;
    }

    [Fact]
    public void Frames_come_off_the_tape_as_they_went_on_bit_for_bit()
    {
        var frames = Frames();
        var tape = new InputTape();
        foreach (var (time, state) in frames) tape.Add(time, state);

        var reader = new InputTapeReader(tape.ToArray(), tape.Frames);
        // One object receives all the frames, so a field that CopyTo failed to write would keep an
        // earlier frame's value and show up as a difference.
        var got = new InputState();
        for (int i = 0; i < frames.Count; i++)
        {
            Assert.True(reader.Next(), $"the tape ends at frame {i}");
            reader.CopyTo(got);
            Assert.Equal(BitConverter.SingleToInt32Bits(frames[i].Time), BitConverter.SingleToInt32Bits(reader.FrameTime));
            foreach (var p in Settable) Assert.True(Same(p.GetValue(frames[i].State), p.GetValue(got)), $"frame {i}: {p.Name} came back as {p.GetValue(got)}, not {p.GetValue(frames[i].State)}");
        }
        Assert.False(reader.Next());
    }

    [Fact]
    public void Frames_that_repeat_cost_a_few_bytes_however_many()
    {
        var tape = new InputTape();
        var state = new InputState { TouchHeld = true, Horizontal = 0.5f };
        for (int i = 0; i < 100_000; i++) tape.Add(1f / 60f, state);

        // Sixteen bytes for 100,000 frames rules out any cost per frame: a single bit each would
        // already take 12,500 bytes.
        Assert.InRange(tape.ToArray().Length, 1, 16);
    }

    /// <summary>
    /// Floats are compared by their bits because Equals takes 0 and -0 as the same; vectors go
    /// through the same test for each component.
    /// </summary>
    private static bool Same(object? a, object? b) => (a, b) switch
    {
        (float x, float y) => BitConverter.SingleToInt32Bits(x) == BitConverter.SingleToInt32Bits(y),
        (Vector2 x, Vector2 y) => Same(x.X, y.X) && Same(x.Y, y.Y),
        _ => Equals(a, b),
    };
}
