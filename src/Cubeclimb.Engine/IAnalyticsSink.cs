namespace Cubeclimb.Engine;

/// <summary>Where analytics events are kept.</summary>
public interface IAnalyticsSink
{
    /// <summary>
    /// Keeps one event: its name and, for a finished game, its score (null for other events). Called
    /// on the game thread; a sink that cannot keep an event drops it rather than throw, since analytics
    /// never stops the game.
    /// </summary>
    void Write(string name, float? score);
}
