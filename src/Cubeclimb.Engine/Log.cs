namespace Cubeclimb.Engine;

/// <summary>The game's plain-text log. Lines are kept and handed to every listener.</summary>
public sealed class Log
{
    private readonly List<string> _lines = [];

    /// <summary>Every line written, in order, kept for the life of the log.</summary>
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Raised for every line written.</summary>
    public event Action<string>? Written;

    /// <summary>Keeps <paramref name="line"/> and hands it to every <see cref="Written"/> listener.</summary>
    public void Write(string line)
    {
        _lines.Add(line);
        Written?.Invoke(line);
    }
}
