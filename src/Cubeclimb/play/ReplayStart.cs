using Cubeclimb.Engine;

namespace Cubeclimb.Play;

/// <summary>
/// What a recorded run starts from besides its input: the scene it starts in, the random
/// generator's state and the frames already counted, the stored settings the game reads, and the
/// values a game keeps across scenes. From the program's start these are the seed's and the
/// settings file's; a race recorded on its own starts mid-run and carries the state the race
/// found when it was built.
/// </summary>
/// <remarks>
/// Kept across scenes are the stage counter (<see cref="terre_model.j"/>), the cube registry
/// and whether the keys were already steering. The registry needs no keeping: every spawner
/// replaces it when it first runs, on the race's first frame, before anything reads it. A value
/// the game comes to keep across scenes goes here, in <see cref="Capture"/> and
/// <see cref="Apply"/>, and into the replay file's header.
/// </remarks>
public sealed record ReplayStart(
    int SceneIndex,
    int Seed,
    (uint, uint, uint, uint) RngState,
    long FramesBefore,
    int StageNumber,
    bool KeysSteering,
    IReadOnlyList<StoredSetting> Settings)
{
    /// <summary>What <paramref name="game"/> holds now, for a recording of scene <paramref name="sceneIndex"/> from its build on.</summary>
    public static ReplayStart Capture(Game game, int sceneIndex, int seed)
    {
        game.MakeCurrent();
        var settings = game.Settings;
        return new ReplayStart(
            sceneIndex,
            seed,
            game.Rng.State,
            game.FrameCount,
            terre_model.j,
            game.Steering.WasSteering,
            [.. settings.Ints.Select(p => new StoredSetting(p.Key, p.Value, null)),
             .. settings.Strings.Select(p => new StoredSetting(p.Key, null, p.Value))]);
    }

    /// <summary>In-memory settings holding the recorded values: a replay never writes the player's file.</summary>
    public Settings ToSettings()
    {
        var settings = Engine.Settings.InMemory();
        foreach (var s in Settings)
        {
            if (s.Number is int n) settings.SetInt(s.Key, n);
            else settings.SetString(s.Key, s.Text ?? "");
        }
        return settings;
    }

    /// <summary>Puts the recorded state into <paramref name="game"/> (made with <see cref="ToSettings"/> and <see cref="FramesBefore"/>), before its first scene is built.</summary>
    public void Apply(Game game)
    {
        game.MakeCurrent();
        game.Rng.State = RngState;
        terre_model.j = StageNumber;
        game.Steering.WasSteering = KeysSteering;
    }
}
