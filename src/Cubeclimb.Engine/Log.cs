namespace Cubeclimb.Engine;

/// <summary>The game's plain-text log. Lines are kept and handed to every listener.</summary>
public sealed class Log
{
    private readonly List<string> _lines = [];

    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Raised for every line written.</summary>
    public event Action<string>? Written;

    public void Write(string line)
    {
        _lines.Add(line);
        Written?.Invoke(line);
    }
}
