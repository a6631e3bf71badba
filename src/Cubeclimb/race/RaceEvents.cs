using Cubeclimb.Engine;

namespace Cubeclimb;

/// <summary>
/// What a game's races tell the world outside the rules (the trace, for one): one instance per
/// game, so a listener hears its own game's races only.
/// </summary>
public sealed class RaceEvents
{
    /// <summary>Raised once a race scene has laid out its track.</summary>
    public event Action<terre_controller>? TrackBuilt;

    /// <summary>The events of <paramref name="game"/>'s races.</summary>
    public static RaceEvents Of(Game game) => game.Slot<RaceEvents>();

    internal void OnTrackBuilt(terre_controller builder) => TrackBuilt?.Invoke(builder);
}
