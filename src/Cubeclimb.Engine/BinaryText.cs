namespace Cubeclimb.Engine;

/// <summary>
/// Texts in the engine's binary files (input tapes, replays): a count of UTF-16 code units, then
/// the units, two bytes each, so any string the game holds comes back exactly as it was, even one
/// that is not well-formed Unicode.
/// </summary>
public static class BinaryText
{
    /// <summary>Writes <paramref name="text"/>.</summary>
    public static void Write(BinaryWriter output, string text)
    {
        output.Write7BitEncodedInt(text.Length);
        foreach (char c in text) output.Write((ushort)c);
    }

    /// <summary>
    /// Reads a text of at most <paramref name="maxLength"/> code units; a longer one, or one longer
    /// than the stream still holds, is an <see cref="InvalidDataException"/> naming <paramref name="what"/>.
    /// </summary>
    public static string Read(BinaryReader input, int maxLength, string what)
    {
        int length = input.Read7BitEncodedInt();
        long left = input.BaseStream.Length - input.BaseStream.Position;
        if (length < 0 || length > maxLength) throw new InvalidDataException($"{what} of {length} characters, more than the {maxLength} it may have");
        if (length * 2L > left) throw new InvalidDataException($"{what} of {length} characters, longer than what is left of the file");
        if (length == 0) return "";
        var units = new char[length];
        for (int i = 0; i < length; i++) units[i] = (char)input.ReadUInt16();
        return new string(units);
    }
}
