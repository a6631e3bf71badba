using System.Globalization;
using System.Runtime.InteropServices;

namespace Cubeclimb;

/// <summary>
/// A race time as the game keeps and shows it: whole milliseconds of frame time, written
/// minutes:seconds.tenths ("01:23.4"), the tenths cut as a stopwatch cuts them.
/// </summary>
public static class RaceTime
{
    /// <summary><paramref name="seconds"/> in whole milliseconds, rounded.</summary>
    public static int Millis(float seconds) => (int)MathF.Round(Math.Max(0f, seconds) * 1000f);

    /// <summary>The text of <paramref name="millis"/>: "mm:ss.t", minutes past 99 in as many digits as they need.</summary>
    public static string Text(int millis) => Text(millis, "");

    /// <summary>
    /// <paramref name="before"/> and then the text of <paramref name="millis"/>, made as one string.
    /// </summary>
    public static string Text(int millis, string before) => Text(millis, before, room: null);

    /// <summary>
    /// The same text, written into <paramref name="room"/> when it has exactly the text's length
    /// (see <see cref="Room"/>), else made as a new string. The win panel's caption is written in
    /// the frame the panel shows, into room its presenter made when the race was built.
    /// </summary>
    /// <remarks>
    /// The room is a string its owner made for this and hands nowhere else: it is never interned,
    /// never a key, and whoever reads it reads the latest text written into it.
    /// </remarks>
    public static string Text(int millis, string before, string? room)
    {
        Span<char> text = stackalloc char[before.Length + 20];
        int n = Write(millis, before, text);
        if (room is not null && room.Length == n)
        {
            text[..n].CopyTo(MemoryMarshal.AsMemory(room.AsMemory()).Span);
            return room;
        }
        return new string(text[..n]);
    }

    /// <summary>
    /// Room for <paramref name="before"/> and a race time of under 100 minutes ("mm:ss.t"), for
    /// <see cref="Text(int, string, string)"/>: a string of its own, not the literal's.
    /// </summary>
    public static string Room(string before) => new('0', before.Length + "00:00.0".Length);

    private static int Write(int millis, string before, Span<char> text)
    {
        int tenths = Math.Max(0, millis) / 100;
        int minutes = tenths / 600;
        int seconds = tenths / 10 % 60;
        before.CopyTo(text);
        int n = before.Length;
        minutes.TryFormat(text[n..], out int written, "D2", CultureInfo.InvariantCulture);
        n += written;
        text[n++] = ':';
        seconds.TryFormat(text[n..], out written, "D2", CultureInfo.InvariantCulture);
        n += written;
        text[n++] = '.';
        text[n++] = (char)('0' + tenths % 10);
        return n;
    }
}
