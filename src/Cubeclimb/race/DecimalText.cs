using System.Globalization;

namespace Cubeclimb;

/// <summary>
/// Decimal text the game writes and reads every frame: stage numbers in node names, pad labels,
/// counts in the standings. Small numbers come from a table made once, so writing them allocates
/// nothing; reading accepts what "reads as a whole number" means in the game's names and labels.
/// </summary>
public static class DecimalText
{
    // The texts of the numbers a race shows, made once: counts, stages and places, and the
    // countdown's number, which runs on below zero, one a second, for as long as the race lasts.
    private const int Lowest = -1024;
    private static readonly string[] Small = [.. Enumerable.Range(Lowest, 1024 + 128).Select(n => n.ToString(CultureInfo.InvariantCulture))];

    /// <summary>The decimal text of <paramref name="n"/>.</summary>
    public static string Of(int n) => n >= Lowest && n < Lowest + Small.Length ? Small[n - Lowest] : n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The whole number written in <paramref name="text"/>; anything else is a content error and throws.</summary>
    public static int Parse(ReadOnlySpan<char> text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>
    /// The place a placement text shows ("2e" reads 2): the decimal digits it begins with; 0 when
    /// it begins with none. The one reader of the placement labels.
    /// </summary>
    public static int Place(ReadOnlySpan<char> text)
    {
        int n = 0;
        for (int i = 0; i < text.Length && char.IsAsciiDigit(text[i]); i++) n = n * 10 + (text[i] - '0');
        return n;
    }

    /// <summary>True when <paramref name="text"/> reads as a whole number.</summary>
    public static bool TryParse(ReadOnlySpan<char> text, out int n) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out n);
}
