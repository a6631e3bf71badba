namespace Cubeclimb.Engine;

/// <summary>What a game is built with; anything left null gets its in-memory or silent form.</summary>
public sealed class GameServices
{
    /// <summary>Seed of the game's <see cref="Rng"/>; 1 when not given.</summary>
    public int Seed { get; init; } = 1;
    /// <summary>The stored settings; null: in-memory settings that go with the game.</summary>
    public Settings? Settings { get; init; }
    /// <summary>The log; null: a fresh one.</summary>
    public Log? Log { get; init; }
    /// <summary>The analytics; null: analytics with no sink (only listeners hear the events).</summary>
    public Analytics? Analytics { get; init; }
    /// <summary>The input source; null: <see cref="NoInput"/>.</summary>
    public IInputSource? Input { get; init; }
    /// <summary>Frames counted before this game's first one (0: none): a replay of a race recorded mid-run counts on from where the recording began.</summary>
    public long FramesBefore { get; init; }
    /// <summary>The audio backend; null: a <see cref="RecordingAudio"/>.</summary>
    public IAudioBackend? Audio { get; init; }
    /// <summary>Builds the game's overlay (<see cref="Game.Overlay"/>), the screens above every scene, once; null: none.</summary>
    public Func<Game, Scene>? Overlay { get; init; }
}
