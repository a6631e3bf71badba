using System.Globalization;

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
    /// <paramref name="before"/> and then the text of <paramref name="millis"/>, made as one string
    /// (the win panel's caption is made in the frame the panel shows).
    /// </summary>
    public static string Text(int millis, string before)
    {
        int tenths = Math.Max(0, millis) / 100;
        int minutes = tenths / 600;
        int seconds = tenths / 10 % 60;
        Span<char> text = stackalloc char[before.Length + 20];
        before.CopyTo(text);
        int n = before.Length;
        minutes.TryFormat(text[n..], out int written, "D2", CultureInfo.InvariantCulture);
        n += written;
        text[n++] = ':';
        seconds.TryFormat(text[n..], out written, "D2", CultureInfo.InvariantCulture);
        n += written;
        text[n++] = '.';
        text[n++] = (char)('0' + tenths % 10);
        return new string(text[..n]);
    }
}
