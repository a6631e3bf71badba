using System.Numerics;
using Cubeclimb.Engine;
using Cubeclimb.Tests.Cubes;

namespace Cubeclimb.Tests.Rivals;

/// <summary>
/// The hand-built race of the cube tests (6 stages, 2 finish markers) with the rivals' steering
/// running every frame, gravity off for every racer (a racer only moves when it is steered) and
/// the first speed row of the race.
/// </summary>
internal static class RivalRace
{
    public static readonly float[] Speeds = [1.5f, 2.3f, 2.5f, 2.2f];

    public static CubeRace Build(int wallSize = 3, int rivals = 4, bool spawners = false)
    {
        var race = CubeRace.Build(rivals: rivals, wallSize: wallSize, spawners: spawners);
        race.Ctl.SetRivals(rivals, [.. Speeds]);
        race.Player.gamer.Body!.UseGravity = false;
        foreach (var r in race.Rivals) r.gamer.Body!.UseGravity = false;
        race.Scene.CreateNode("rival steps").AddComponent<RivalSteps>().Ctl = race.Ctl;
        return race;
    }

    /// <summary>Registers <paramref name="count"/> loose cubes in slot <paramref name="slot"/>, all at <paramref name="at"/>.</summary>
    public static List<Node> Cubes(this CubeRace race, int slot, int count, Vector3 at)
    {
        var cubes = new List<Node>();
        for (int i = 0; i < count; i++)
        {
            var n = race.LooseCube(slot);
            n.Position = at;
            cubes.Add(n);
        }
        return cubes;
    }

    /// <summary>Keeps every rival but <paramref name="keep"/> off steering (on a stage without items).</summary>
    public static void Park(this CubeRace race, int keep, int emptyStage = 4)
    {
        for (int i = 0; i < race.Rivals.Count; i++)
        {
            if (i != keep) race.Rivals[i].niveaux = emptyStage;
        }
    }

    /// <summary>The rival's heading on the ground plane, as a unit vector.</summary>
    public static Vector3 Heading(this player_model racer) => racer.gamer.Forward;
}
