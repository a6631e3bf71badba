using System.Numerics;

namespace Cubeclimb.Engine;

/// <summary>The snapshot's fields as the tape keeps them: one entry per field, in a fixed order that is part of the encoding.</summary>
public sealed partial class InputTape
{
    /// <summary>One field of the snapshot: how it is compared, written, read back and copied.</summary>
    internal abstract class Field(string name)
    {
        /// <summary>The snapshot's property this entry keeps.</summary>
        public string Name => name;
        public abstract bool Differs(InputState a, InputState b);
        public abstract void Write(BinaryWriter output, InputState state);
        /// <summary>Reads the new value into <paramref name="state"/>, which holds the frame before's.</summary>
        public abstract void Read(BinaryReader input, InputState state);
        public abstract void Copy(InputState from, InputState to);
    }

    private sealed class Field<T>(
        string name,
        Func<InputState, T> get,
        Action<InputState, T> set,
        Action<BinaryWriter, T> write,
        Func<BinaryReader, T, T> read,
        Func<T, T, bool> same) : Field(name)
    {
        public override bool Differs(InputState a, InputState b) => !same(get(a), get(b));
        public override void Write(BinaryWriter output, InputState state) => write(output, get(state));
        public override void Read(BinaryReader input, InputState state) => set(state, read(input, get(state)));
        public override void Copy(InputState from, InputState to) => set(to, get(from));
    }

    /// <summary>Longest text one frame may carry on a tape (a paste of a long clipboard included).</summary>
    public const int MaxTextPerFrame = 1 << 20;

    /// <summary>
    /// The fields, in encoding order: entry <c>i</c> is bit <c>i + 1</c> of a record's mask. New
    /// fields go at the end, and the formats that keep tapes change their version.
    /// </summary>
    internal static readonly Field[] Fields =
    [
        Flag(nameof(InputState.TouchBegan), s => s.TouchBegan, (s, v) => s.TouchBegan = v),
        Flag(nameof(InputState.TouchHeld), s => s.TouchHeld, (s, v) => s.TouchHeld = v),
        Number(nameof(InputState.Horizontal), s => s.Horizontal, (s, v) => s.Horizontal = v),
        Number(nameof(InputState.Vertical), s => s.Vertical, (s, v) => s.Vertical = v),
        Whole(nameof(InputState.ScreenWidth), s => s.ScreenWidth, (s, v) => s.ScreenWidth = v),
        Whole(nameof(InputState.ScreenHeight), s => s.ScreenHeight, (s, v) => s.ScreenHeight = v),
        Point(nameof(InputState.Pointer), s => s.Pointer, (s, v) => s.Pointer = v),
        Flag(nameof(InputState.PointerDown), s => s.PointerDown, (s, v) => s.PointerDown = v),
        Flag(nameof(InputState.PointerPressed), s => s.PointerPressed, (s, v) => s.PointerPressed = v),
        Flag(nameof(InputState.PointerReleased), s => s.PointerReleased, (s, v) => s.PointerReleased = v),
        KeySet(nameof(InputState.KeysPressed), s => s.KeysPressed, (s, v) => s.KeysPressed = v),
        KeySet(nameof(InputState.KeysHeld), s => s.KeysHeld, (s, v) => s.KeysHeld = v),
        KeySet(nameof(InputState.KeysRepeated), s => s.KeysRepeated, (s, v) => s.KeysRepeated = v),
        new Field<string>(nameof(InputState.TypedText), s => s.TypedText, (s, v) => s.TypedText = v,
            BinaryText.Write, (r, _) => BinaryText.Read(r, MaxTextPerFrame, "a typed text"), string.Equals),
        Flag(nameof(InputState.PadConnected), s => s.PadConnected, (s, v) => s.PadConnected = v),
        Point(nameof(InputState.PadStick), s => s.PadStick, (s, v) => s.PadStick = v),
        Buttons(nameof(InputState.PadHeld), s => s.PadHeld, (s, v) => s.PadHeld = v),
        Buttons(nameof(InputState.PadPressed), s => s.PadPressed, (s, v) => s.PadPressed = v),
        Flag(nameof(InputState.WindowFocused), s => s.WindowFocused, (s, v) => s.WindowFocused = v),
    ];

    /// <summary>The snapshot's properties the tape keeps, in encoding order.</summary>
    public static IReadOnlyList<string> FieldNames { get; } = [.. Fields.Select(f => f.Name)];

    /// <summary>Copies every field the tape keeps from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static void Copy(InputState from, InputState to)
    {
        foreach (var f in Fields) f.Copy(from, to);
    }

    private static Field<bool> Flag(string name, Func<InputState, bool> get, Action<InputState, bool> set) =>
        new(name, get, set, static (_, _) => { }, static (_, was) => !was, static (a, b) => a == b);

    private static Field<float> Number(string name, Func<InputState, float> get, Action<InputState, float> set) =>
        new(name, get, set, static (w, v) => w.Write(v), static (r, _) => r.ReadSingle(), SameBits);

    private static Field<int> Whole(string name, Func<InputState, int> get, Action<InputState, int> set) =>
        new(name, get, set, static (w, v) => w.Write7BitEncodedInt(v), static (r, _) => r.Read7BitEncodedInt(), static (a, b) => a == b);

    private static Field<Vector2> Point(string name, Func<InputState, Vector2> get, Action<InputState, Vector2> set) =>
        new(name, get, set,
            static (w, v) => { w.Write(v.X); w.Write(v.Y); },
            static (r, _) => new Vector2(r.ReadSingle(), r.ReadSingle()),
            static (a, b) => SameBits(a.X, b.X) && SameBits(a.Y, b.Y));

    private static Field<Keys> KeySet(string name, Func<InputState, Keys> get, Action<InputState, Keys> set) =>
        new(name, get, set, static (w, v) => w.Write7BitEncodedInt64((long)v), static (r, _) => (Keys)(ulong)r.Read7BitEncodedInt64(), static (a, b) => a == b);

    private static Field<PadButtons> Buttons(string name, Func<InputState, PadButtons> get, Action<InputState, PadButtons> set) =>
        new(name, get, set, static (w, v) => w.Write7BitEncodedInt((int)v), static (r, _) => (PadButtons)r.Read7BitEncodedInt(), static (a, b) => a == b);
}
