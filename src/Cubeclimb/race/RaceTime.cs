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
    public static string Text(int millis)
    {
        int tenths = Math.Max(0, millis) / 100;
        int minutes = tenths / 600;
        int seconds = tenths / 10 % 60;
        return Pad(minutes) + ":" + Pad(seconds) + "." + DecimalText.Of(tenths % 10);
    }

    private static string Pad(int n) => n < 10 ? "0" + DecimalText.Of(n) : DecimalText.Of(n);
}
