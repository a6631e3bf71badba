/*
 * Tests two contact-driven states of a racer: the flight back after leaving the water and the flag
 * for standing on the ground. Leaving a volume tagged Leau raises tomber_leau, sheds the stack and
 * keeps the body kinematic until the racer is within 1 of its aim; Slerp_de_leau reports through
 * its out value whether that flight goes on. Ground contacts raise or lower is_grounded on the
 * racer picked by the touching node's tag and, for a rival, by its name read as an index.
 */
using System.Numerics;
using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Cubes;

public class WaterAndGroundTests
{
    private static Collider Volume(CubeRace race, string tag)
    {
        var n = race.Scene.CreateNode("volume");
        n.Tag = tag;
        var c = n.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        return c;
    }

    [Theory]
    [InlineData(-1)] // the player
    [InlineData(1)]  // rival 1
    public void LeavingTheWaterShedsTheStackAndFliesTheRacerBackUntilWithinOneOfTheAim(int rival)
    {
        var race = CubeRace.Build();
        var racer = rival < 0 ? race.Player : race.Rivals[rival];
        racer.niveaux = 2;
        race.Grow(racer, 3);
        var root = racer.gamer;
        root.Position = new Vector3(9f, -12f, 30f); // in the water below stage 2
        var relay = root.GetComponent<player_cube_inst>()!;

        // Leaving an untagged volume must change nothing, so it comes first, while the flag is
        // still down.
        relay.OnTriggerEnd(Volume(race, "Untagged"));
        Assert.False(relay.tomber_leau);
        relay.OnTriggerEnd(Volume(race, Tags.Leau));
        Assert.True(relay.tomber_leau);
        Assert.Same(racer, relay.Falling);

        var floor = race.FloorArea(2).Position;
        int frames = 0;
        while (relay.tomber_leau)
        {
            race.Frames(1);
            frames++;
            Assert.True(frames < 60 * 20, "the racer never came back");
            Assert.Equal(0, racer.comp);
            // On the frame of arrival the body is no longer kinematic, so the in-flight checks
            // below would fail; leave before them.
            if (!relay.tomber_leau) break;
            Assert.True(root.Body!.IsKinematic);
            Assert.False(racer.is_dont_fly);
        }
        Assert.False(root.Body!.IsKinematic);
        Assert.True(racer.is_dont_fly);
        // The aim is 5 above the floor area, jittered by -1 or 0 on x and z each frame.
        var aims = new[] { (0, 0), (-1, 0), (0, -1), (-1, -1) }
            .Select(o => floor + new Vector3(o.Item1, 5f, o.Item2));
        Assert.Contains(aims, aim => Vector3.Distance(root.Position, aim) < 1.0f);
        race.Frames(20);
        Assert.Equal(2, root.ChildCount); // the stack shed during the fall is gone
    }

    [Fact]
    public void AWaterReturnAlreadyWithinOneOfTheAimEndsOnTheFirstCall()
    {
        var race = CubeRace.Build();
        var racer = race.Rivals[0];
        // The offset is about 0.58 long (the square root of 0.25 + 0.09), inside the limit of 1,
        // so no flight is needed.
        var aim = racer.gamer.Position + new Vector3(0.5f, 0.3f, 0f);
        racer.Slerp_de_leau(aim, out bool falling);
        Assert.False(falling);
        Assert.False(racer.gamer.Body!.IsKinematic);
        Assert.True(racer.is_dont_fly);

        // An aim 30 higher is out of reach again, and the same racer goes back into flight.
        racer.Slerp_de_leau(aim + new Vector3(0f, 30f, 0f), out falling);
        Assert.True(falling);
        Assert.True(racer.gamer.Body!.IsKinematic);
    }

    // Which racer's flag a ground surface sets, by the touching node's tag and name (four rivals).
    [Theory]
    [InlineData("bot", "2", 2)]
    [InlineData("bot", "0", 0)]
    [InlineData("bot", "7", null)]      // no rival 7
    [InlineData("bot", "-1", null)]
    [InlineData("bot", "Player", null)] // not a number
    [InlineData("Player", "Player", -1)]
    [InlineData("Player", "3", -1)]     // the tag decides, not the name
    [InlineData("Untagged", "1", null)]
    public void TheGroundFlagFollowsContactsOfTheRacerTheNodeNames(string tag, string name, int? racer)
    {
        var race = CubeRace.Build();
        var ground = race.Scene.CreateNode("ground").AddComponent<is_grounded>();
        var toucher = race.Scene.CreateNode(name);
        toucher.Tag = tag;
        var all = new List<player_model> { race.Player };
        all.AddRange(race.Rivals);

        // The flags start raised, so the end of contact comes first to show which one drops; the
        // begin then raises it.
        ground.OnContactEnd(CubeRace.Touch(ground.Node, toucher));
        for (int i = 0; i < all.Count; i++)
        {
            // The list holds the player at 0 and rival r at r + 1, so racer -1 means index 0, and
            // null matches nobody.
            bool touched = racer is int r && r + 1 == i;
            Assert.Equal(!touched, all[i].is_grounded);
        }
        ground.OnContactBegin(CubeRace.Touch(ground.Node, toucher));
        Assert.All(all, p => Assert.True(p.is_grounded));
    }
}
