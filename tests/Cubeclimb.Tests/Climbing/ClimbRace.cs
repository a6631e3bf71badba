using System.Numerics;
using Cubeclimb.Engine;
using Cubeclimb.Tests.Cubes;

namespace Cubeclimb.Tests.Climbing;

/// <summary>
/// The hand-built race of the cube tests (6 stages, 2 finish markers, so the last race stage is
/// index 5) with the climb steps running every frame and gravity off for the racers, so a racer
/// only moves when a climb flies it.
/// </summary>
internal static class ClimbRace
{
    public const int LastStage = 5;

    public static CubeRace Build(int wallSize = 3)
    {
        var race = CubeRace.Build(wallSize: wallSize);
        race.Scene.CreateNode("climb steps").AddComponent<ClimbSteps>().Ctl = race.Ctl;
        race.Player.gamer.Body!.UseGravity = false;
        foreach (var r in race.Rivals) r.gamer.Body!.UseGravity = false;
        return race;
    }

    /// <summary>A pad of the race's own template (index 0 doubling, 1 level) with its label set, registered in slot 1.</summary>
    public static Node Pad(this CubeRace race, int kind, string label)
    {
        var pad = race.Scene.Instantiate(race.Ctl.doublage_level[kind], new Vector3(40f, 0f, 0f), Quaternion.Identity);
        pad.GetChild(0).GetChild(0).GetComponent<TextLabel>()!.Text = label;
        race.Registry[1].Add(new cube_inst_consomation(pad));
        return pad;
    }

    /// <summary>Hands <paramref name="pad"/> to the racer's root relay as a trigger entry.</summary>
    public static void Enter(this player_model racer, Node pad) =>
        racer.gamer.GetComponent<player_cube_inst>()!.OnTriggerBegin(CubeRace.Collider(pad));

    public static Vector3 Aim(this CubeRace race, int stage) => race.FloorArea(stage).Position + new Vector3(0f, 5f, 0f);

    public static int PickUps(this CubeRace race) => race.Audio.Plays.Count(p => p.Clip == "pick");

    /// <summary>Frames until the racer's climb has landed (at most <paramref name="limit"/>); the frames taken.</summary>
    public static int FlyUntilLanded(this CubeRace race, player_model racer, int limit = 2000)
    {
        int frames = 0;
        while (racer.se_Deplacer && frames < limit)
        {
            race.Frames(1);
            frames++;
        }
        return frames;
    }
}
