using Cubeclimb.Content;
using Cubeclimb.Engine;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Cubeclimb.Tests.Races;

/// <summary>
/// Races back to back in one game, the way a player goes round: the lobby, START, a race with a
/// hand on the stick now and then, the win panel, Continue, the lobby again. Frame times jump
/// about between 1/240 s and half a second. Every rule of <see cref="RaceInvariants"/> is checked
/// in every frame; after every race the lobby is back to its node count, and the memory kept
/// after the last races is within 10% of what the first ones kept.
/// </summary>
/// <remarks>
/// CI runs a few dozen races; <c>CUBECLIMB_SOAK=1000</c> runs a thousand, and
/// <c>CUBECLIMB_SOAK_FIRST</c> picks the seed of the first race (each race's seed is one more).
/// </remarks>
[Collection(RunsAlone.Name)]
public class SoakTests(ITestOutputHelper output)
{
    private const int ShortRun = 36;

    /// <summary>Seconds of game time in which each part of a round must be over.</summary>
    private const double LobbyWithin = 60, PanelWithin = 400, BackWithin = 10;

    private const float MinFrame = 1f / 240f, MaxFrame = 0.5f;

    [Fact]
    [Trait("Category", "Soak")]
    public void Races_back_to_back_keep_every_rule_in_every_frame_and_give_back_their_nodes_and_memory()
    {
        int races = EnvironmentCount.Read("CUBECLIMB_SOAK", ShortRun);
        int first = EnvironmentCount.Read("CUBECLIMB_SOAK_FIRST", 1);
        var hand = new HandOnTheStick();
        var audio = new RecordingAudio();
        var game = new Game(SceneCatalog.Build, new GameServices { Seed = first, Input = hand, Audio = audio });
        var rules = new RaceInvariants(game);
        game.LoadSceneNow(SceneIndex.Lobby);
        int lobbyNodes = game.Scene.NodeCount;
        var kept = new long[races];

        for (int k = 0; k < races; k++)
        {
            int seed = first + k;
            Round(game, hand, rules, seed);
            Assert.True(game.Scene.NodeCount == lobbyNodes, $"seed {seed}: {game.Scene.NodeCount} live nodes back in the lobby, {lobbyNodes} before the first race");
            // The headless sound keeps every play for tests to read: that is the harness's memory, not the game's.
            audio.Clear();
            kept[k] = MemoryKept();
        }

        // A thousand races compare their first and last hundred; a short run its first and last third.
        int window = races >= 300 ? 100 : Math.Max(1, races / 3);
        long early = kept.Take(window).Max(), late = kept.TakeLast(window).Max();
        output.WriteLine($"{races} races from seed {first}, {rules.FramesChecked} frames checked; memory kept peaks at {early / 1024} KiB over the first {window}, {late / 1024} KiB over the last {window}");
        Assert.True(late <= early * 1.10, $"memory kept after the last {window} races peaks at {late / 1024} KiB, after the first {window} at {early / 1024} KiB");
    }

    /// <summary>One round from the lobby back to the lobby; the race's seed names it in every failure.</summary>
    private static void Round(Game game, HandOnTheStick hand, RaceInvariants rules, int seed)
    {
        var random = new Random(seed);
        game.Rng.Reseed(seed);
        double continueAfter = random.NextDouble() * 3;
        hand.Plan(Grabs(random), continueAfter);

        var part = Part.Lobby;
        for (long frame = 0; ; frame++)
        {
            float dt = MathF.Exp(MathF.Log(MinFrame) + (float)random.NextDouble() * (MathF.Log(MaxFrame) - MathF.Log(MinFrame)));
            try
            {
                game.Frame(dt);
                rules.Check();
            }
            catch (InvariantBrokenException e)
            {
                throw new XunitException($"seed {seed}, {part}: {e.Message}");
            }
            catch (Exception e) when (e is not XunitException)
            {
                throw new XunitException($"seed {seed}, {part}, frame {game.FrameCount} at {game.Scene.Time:0.000} s: the game threw {e}");
            }

            var scene = game.Scene;
            switch (part)
            {
                case Part.Lobby when scene.Index == SceneIndex.Race:
                    part = Part.Race;
                    break;
                case Part.Lobby when scene.Time > LobbyWithin:
                    throw new XunitException($"seed {seed}: still in the lobby after {scene.Time:0.0} s");
                case Part.Race when scene.FindObjectOfType<main_player_controler>()!.canvas_finish.LastChild.ActiveSelf:
                    part = Part.Panel;
                    break;
                case Part.Race when scene.Time > PanelWithin:
                    throw new XunitException($"seed {seed}: no win panel after {scene.Time:0.0} s of race ({Describe(scene)})");
                case Part.Panel when scene.Index == SceneIndex.Lobby:
                    return;
                case Part.Panel when scene.Time > PanelWithin + continueAfter + BackWithin:
                    throw new XunitException($"seed {seed}: Continue {(hand.PressedContinue ? "pressed" : "never pressed")}, still on the win panel at {scene.Time:0.0} s");
            }
        }
    }

    private enum Part { Lobby, Race, Panel }

    /// <summary>Now and then a hand on the stick over the race's first 400 s: any direction, sometimes at rest, sometimes let go.</summary>
    private static IEnumerable<StickGrab> Grabs(Random random)
    {
        for (double t = random.NextDouble() * 4; t < PanelWithin; t += 0.5 + random.NextDouble() * 7)
        {
            double length = 0.1 + random.NextDouble() * 2.4;
            float angle = (float)(random.NextDouble() * 2 * Math.PI);
            float push = random.Next(5) == 0 ? 0f : (float)random.NextDouble();
            yield return new StickGrab(t, length, push * MathF.Cos(angle), push * MathF.Sin(angle), random.Next(7) != 0);
            t += length;
        }
    }

    private static string Describe(Scene scene)
    {
        var ctl = scene.FindObjectOfType<main_player_controler>()!;
        var p = ctl.gamer;
        return $"the player on stage {p.niveaux} with {p.comp} pieces at {p.gamer.Position}, climb {p.se_Deplacer}, flown {!p.is_dont_fly}, kinematic {p.gamer.Body?.IsKinematic}";
    }

    private static long MemoryKept()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
