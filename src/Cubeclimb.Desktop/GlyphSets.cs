namespace Cubeclimb.Desktop;

/// <summary>
/// Which characters each size of a font holds. The text sizes share one set: their seed and every
/// text the scene shows (<see cref="Require"/>) or draws at them. Each display size has a set of
/// its own: its seed and the texts drawn at it. A size whose set grew counts as changed until
/// <see cref="TakeChanged"/> is asked, when its atlas is to be made again.
/// </summary>
public sealed class GlyphSets
{
    private readonly HashSet<int> _text;
    private readonly HashSet<int>?[] _display;
    private readonly int[]?[] _sorted;
    private readonly bool[] _changed;
    private int[]? _textSorted;

    /// <param name="sizes">How many sizes there are.</param>
    /// <param name="isDisplay">Whether a size (by index) is a display size.</param>
    /// <param name="textSeed">What the text sizes hold before any text.</param>
    /// <param name="displaySeed">What each display size holds before any text.</param>
    public GlyphSets(int sizes, Func<int, bool> isDisplay, int[] textSeed, int[] displaySeed)
    {
        _text = [.. textSeed];
        _display = new HashSet<int>?[sizes];
        _sorted = new int[]?[sizes];
        _changed = new bool[sizes];
        for (int i = 0; i < sizes; i++)
        {
            if (isDisplay(i)) _display[i] = [.. displaySeed];
        }
    }

    /// <summary>Every character of <paramref name="text"/> goes into the text sizes.</summary>
    public void Require(string text)
    {
        if (!Add(_text, text)) return;
        _textSorted = null;
        for (int i = 0; i < _display.Length; i++)
        {
            if (_display[i] is null) _changed[i] = true;
        }
    }

    /// <summary><paramref name="text"/> is drawn at size <paramref name="size"/>: its characters go into that size's set.</summary>
    public void Draw(int size, string text)
    {
        if (_display[size] is not { } own)
        {
            Require(text);
            return;
        }
        if (!Add(own, text)) return;
        _sorted[size] = null;
        _changed[size] = true;
    }

    /// <summary>Whether size <paramref name="size"/>'s set grew since it was last asked.</summary>
    public bool TakeChanged(int size)
    {
        bool changed = _changed[size];
        _changed[size] = false;
        return changed;
    }

    /// <summary>Size <paramref name="size"/>'s characters in ascending order (the same array until the set grows).</summary>
    public int[] Of(int size) => _display[size] is { } own ? _sorted[size] ??= Sorted(own) : _textSorted ??= Sorted(_text);

    /// <summary>Adds the printable characters of <paramref name="text"/>; whether any was new.</summary>
    private static bool Add(HashSet<int> set, string text)
    {
        bool grew = false;
        foreach (var r in text.EnumerateRunes())
        {
            if (r.Value >= 32 && set.Add(r.Value)) grew = true;
        }
        return grew;
    }

    private static int[] Sorted(HashSet<int> set)
    {
        int[] a = [.. set];
        // With a comparison: the plain sort of ints goes through a comparer the runtime makes by
        // reflection, whose code is compiled on first use, in the window's first frame.
        Array.Sort(a, static (x, y) => x.CompareTo(y));
        return a;
    }
}
