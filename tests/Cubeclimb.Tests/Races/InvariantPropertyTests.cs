using Cubeclimb.Content;
using Cubeclimb.Engine;
using CsCheck;

namespace Cubeclimb.Tests.Races;

/// <summary>
/// Each rule of <see cref="RaceInvariants"/> as a property: generated races (a seed, a way of
/// timing frames, grabs of the stick over the autopilot) keep it in every frame from the load to
/// a second after the win panel. A broken rule is shrunk to a small race and reported with it.
/// </summary>
/// <remarks>
/// CI runs a score of races per rule, fresh ones on every run; <c>CUBECLIMB_PROPERTY_CASES</c> sets
/// another number. A failure names the race and the CsCheck seed that replays it
/// (<c>CsCheck_Seed</c>).
/// </remarks>
public class InvariantPropertyTests
{
    private const int CiCases = 20;

    /// <summary>A generated race is run this long at most, in seconds of game time, when no win panel ends it first.</summary>
    private const double RaceSeconds = 90;

    /// <summary>How a generated race times its frames: log-uniformly between the two (a fixed time when they are equal).</summary>
    public readonly record struct FrameTimes(float Min, float Max)
    {
        public float Next(Random random) => Min == Max ? Min : MathF.Exp(MathF.Log(Min) + (float)random.NextDouble() * (MathF.Log(Max) - MathF.Log(Min)));

        public override string ToString() => Min == Max ? $"{Min:0.####} s" : $"{Min:0.####}..{Max:0.####} s";
    }

    /// <summary>One generated race.</summary>
    public sealed record RaceCase(int Seed, FrameTimes Frames, StickGrab[] Grabs)
    {
        public override string ToString() => $"seed {Seed}, frames {Frames}, grabs [{string.Join(", ", Grabs)}]";
    }

    private static readonly Gen<FrameTimes> Frames = Gen.Frequency(
        (2, Gen.Const(new FrameTimes(1f / 60f, 1f / 60f))),
        (1, Gen.Float[1f / 240f, 0.25f].Select(dt => new FrameTimes(dt, dt))),
        (2, Gen.Const(new FrameTimes(1f / 240f, 0.5f))));

    private static readonly Gen<StickGrab> Grab = Gen.Select(
        Gen.Double[0, 60], Gen.Double[0.05, 3], Gen.Float[-1f, 1f], Gen.Float[-1f, 1f], Gen.Bool,
        (at, length, h, v, held) => new StickGrab(at, length, h, v, held));

    private static readonly Gen<RaceCase> Races = Gen.Select(
        Gen.Int[1, 1_000_000], Frames, Grab.Array[0, 12],
        (seed, frames, grabs) => new RaceCase(seed, frames, grabs));

    public static TheoryData<RaceInvariants.Rule> Rules => new(RaceInvariants.All);

    [Theory]
    [MemberData(nameof(Rules))]
    public void A_race_keeps_the_rule_in_every_frame_whatever_its_seed_frame_times_and_hand_on_the_stick(RaceInvariants.Rule rule)
    {
        Races.Sample(race => Run(race, rule), iter: EnvironmentCount.Read("CUBECLIMB_PROPERTY_CASES", CiCases), print: race => race.ToString());
    }

    /// <summary>The race, straight from the race scene, checked after every frame; throws for a broken rule or an exception.</summary>
    private static void Run(RaceCase race, RaceInvariants.Rule rule)
    {
        var hand = new HandOnTheStick();
        hand.Plan(race.Grabs, continueAfter: double.PositiveInfinity);
        var game = new Game(SceneCatalog.Build, new GameServices { Seed = race.Seed, Input = hand });
        game.LoadSceneNow(SceneIndex.Race);
        var rules = new RaceInvariants(game, rule);
        var ctl = game.Scene.FindObjectOfType<main_player_controler>()!;
        var random = new Random(race.Seed);
        double panelAt = double.NaN;
        while (game.Scene.Time < RaceSeconds && !(game.Scene.Time > panelAt + 1))
        {
            game.Frame(race.Frames.Next(random));
            rules.Check();
            if (double.IsNaN(panelAt) && ctl.canvas_finish.LastChild.ActiveSelf) panelAt = game.Scene.Time;
        }
    }
}
