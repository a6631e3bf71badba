namespace Cubeclimb.Engine;

/// <summary>What a game is built with; anything left null gets its in-memory or silent form.</summary>
public sealed class GameServices
{
    public int Seed { get; init; } = 1;
    public Settings? Settings { get; init; }
    public Log? Log { get; init; }
    public Analytics? Analytics { get; init; }
    public IInputSource? Input { get; init; }
    public IAudioBackend? Audio { get; init; }
}
