using Cubeclimb.Engine;

namespace Cubeclimb;

/// <summary>
/// On every pad: shows what the pad gives in the player's terms. The pad's own label (the one the
/// climbing rule reads, written by the spawner) keeps its text and is not drawn; this behaviour
/// writes a second label beside it whenever that text changes. A bundle reads as written ("+9",
/// "x8"); a flight, whose label holds the target stage's number (stage index + 1), names the
/// stage the way the walls do ("to lvl. 3" for a label of 4).
/// </summary>
public sealed class PadFace : Behaviour
{
    /// <summary>The pad's own label, read by the climbing rule.</summary>
    public TextLabel Source = null!;

    /// <summary>The label the player sees.</summary>
    public TextLabel Shown = null!;

    /// <summary>True on a level pad: its label is a stage number.</summary>
    public bool Flight;

    private string? _seen;

    /// <summary>Recycled pads carry it: what it has shown is forgotten, the rest is the builder's.</summary>
    protected override bool Reusable => true;

    protected override void ResetForReuse() => _seen = null;

    public override void Start() => Refresh();

    public override void Update() => Refresh();

    private void Refresh()
    {
        var text = Source.Text;
        if (ReferenceEquals(text, _seen)) return;
        _seen = text;
        Shown.Text = Shows(text, Flight);
    }

    /// <summary>What a pad whose label reads <paramref name="label"/> shows the player.</summary>
    public static string Shows(string label, bool flight)
    {
        if (!flight) return label;
        if (!DecimalText.TryParse(label, out int number)) return "";
        return number >= 1 && number <= LevelTexts.Length ? LevelTexts[number - 1] : "to lvl. " + DecimalText.Of(number - 1);
    }

    /// <summary>What level pads show, by the stage index they fly to, made once (see the static constructor).</summary>
    private static readonly string[] LevelTexts;

    // An explicit static constructor runs when the first pad is built, with the race scene's spare
    // pads, so the texts are not made when a race shows its first level pad.
    static PadFace() => LevelTexts = [.. Enumerable.Range(0, 128).Select(n => "to lvl. " + DecimalText.Of(n))];
}
