using Cubeclimb.Engine;
using Cubeclimb.Play;

namespace Cubeclimb.Desktop;

/// <summary>What the window's start-up hands its loop: the game, its trace, and the replay it plays or the recorders that keep it.</summary>
internal sealed record DesktopSession(Game Game, TraceWriter? Trace, ReplayInput? Replay, RaceRecorder? Races, RunRecorder? Run);
