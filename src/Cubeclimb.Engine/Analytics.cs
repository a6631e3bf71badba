namespace Cubeclimb.Engine;

/// <summary>
/// The analytics service: the start of a game and the end of a game with its score. Events go to
/// the sink (a JSON-lines file by default, or nowhere) and to listeners such as the trace writer.
/// The player's name is never part of an event.
/// </summary>
public sealed class Analytics
{
    private readonly IAnalyticsSink? _sink;

    /// <summary>Analytics that keep their events in <paramref name="sink"/>; null keeps none (listeners still hear them).</summary>
    public Analytics(IAnalyticsSink? sink = null) => _sink = sink;

    /// <summary>Raised for each event: its name and, for a finished game, the score.</summary>
    public event Action<string, float?>? Recorded;

    /// <summary>The event name <see cref="GameStarted"/> records.</summary>
    public const string GameStartedEvent = "game_started";
    /// <summary>The event name <see cref="GameFinished"/> records.</summary>
    public const string GameFinishedEvent = "game_finished";

    /// <summary>Records that a game has started (an event without a score).</summary>
    public void GameStarted() => Record(GameStartedEvent, null);

    /// <summary>Records that a game has finished, with the player's <paramref name="score"/> (what it counts is the game's choice).</summary>
    public void GameFinished(float score) => Record(GameFinishedEvent, score);

    private void Record(string name, float? score)
    {
        _sink?.Write(name, score);
        Recorded?.Invoke(name, score);
    }
}
