namespace Cubeclimb.Engine;

/// <summary>
/// The analytics service: the start of a game and the end of a game with its score. Events go to
/// the sink (a JSON-lines file by default, or nowhere) and to listeners such as the trace writer.
/// The player's name is never part of an event.
/// </summary>
public sealed class Analytics
{
    private readonly IAnalyticsSink? _sink;

    public Analytics(IAnalyticsSink? sink = null) => _sink = sink;

    /// <summary>Raised for each event: its name and, for a finished game, the score.</summary>
    public event Action<string, float?>? Recorded;

    public const string GameStartedEvent = "game_started";
    public const string GameFinishedEvent = "game_finished";

    public void GameStarted() => Record(GameStartedEvent, null);

    public void GameFinished(float score) => Record(GameFinishedEvent, score);

    private void Record(string name, float? score)
    {
        _sink?.Write(name, score);
        Recorded?.Invoke(name, score);
    }
}
