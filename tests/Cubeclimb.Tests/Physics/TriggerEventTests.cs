/*
 * Checks which enter and exit callbacks a trigger and the body crossing it receive, and in what
 * order. Each test builds a floor scene, moves a body by simulation, by move requests or by
 * writing its position, and then filters the shared log by receiver. Nodes made through the scene
 * helpers get a Listener; where a test needs a node that hears nothing, it builds the node by
 * hand. The cases cover sleep, hearing on one side only, a listener added midway, overlapping
 * triggers and pairs that must stay silent.
 */
using System.Numerics;
using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Physics;

public sealed class TriggerEventTests
{
    [Fact]
    public void BoxSettlingInsideTrigger_EntersOnce_StaysInWhileAsleep_ExitsOnceWhenTakenOut()
    {
        var p = PhysicsScene.WithFloor(s =>
        {
            // The water spans y 0 to 2. The box is one unit high, so it comes to rest on the floor
            // with its centre near 0.5, still inside.
            s.Trigger("water", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f));
            s.Box("box", new Vector3(0f, 4f, 0f));
        });
        p.Run(10f);

        // The body has to be asleep at this point, otherwise the single enter would say nothing
        // about falling asleep inside a trigger.
        Assert.False(p.Node("box").Body!.State!.J!.IsActive);
        Assert.Equal(["enter"], p.Log.Where(h => h.Receiver == "water").Select(h => h.Kind));
        Assert.Equal(["enter"], p.Log.Where(h => h.Receiver == "box" && h.Other == "water").Select(h => h.Kind));

        // The water ends at x = 2, so at x = 10 the box is well outside and the exit is due.
        p.Node("box").Position = new Vector3(10f, 0.5f, 0f);
        p.Run(1f);

        Assert.Equal(["enter", "exit"], p.Log.Where(h => h.Receiver == "water").Select(h => h.Kind));
        Assert.Equal(["enter", "exit"], p.Log.Where(h => h.Receiver == "box" && h.Other == "water").Select(h => h.Kind));
    }

    /// <summary>Either side alone hearing is enough: the other one is not told.</summary>
    [Theory]
    [InlineData("move request", "both")]
    [InlineData("position writes", "both")]
    [InlineData("position writes", "water")]
    [InlineData("move request", "racer")]
    public void KinematicBodyCrossingStaticTrigger_EntersAndExitsOnce(string how, string hearing)
    {
        var p = PhysicsScene.WithFloor(s =>
        {
            if (hearing == "racer")
            {
                // Built by hand because the Trigger helper would attach a Listener, and this case
                // needs water that does not hear.
                var deaf = s.Scene.CreateNode("water");
                deaf.Position = new Vector3(0f, 2f, 0f);
                deaf.Add(new BoxCollider { Size = new Vector3(2f, 2f, 2f), IsTrigger = true });
            }
            else
            {
                s.Trigger("water", new Vector3(0f, 2f, 0f), new Vector3(2f, 2f, 2f));
            }
            if (hearing == "water")
            {
                var deaf = s.Scene.CreateNode("racer");
                deaf.Position = new Vector3(-5f, 2f, 0f);
                deaf.Add(new BoxCollider());
                deaf.Add(new RigidBody { IsKinematic = true });
            }
            else
            {
                s.Box("racer", new Vector3(-5f, 2f, 0f), kinematic: true);
            }
        });
        var racer = p.Node("racer");
        for (int f = 0; f < 120; f++)
        {
            // 120 steps of 10/120 carry the racer from x = -5 to 5. With half sizes of 0.5 and 1
            // it overlaps the water from about x = -1.5 to 1.5, so it starts and ends clear of it.
            var next = racer.Position + new Vector3(10f / 120f, 0f, 0f);
            if (how == "move request") racer.Body!.MovePosition(next);
            else racer.Position = next;
            p.Frames(1);
        }

        // The third argument is a tolerance, which absorbs the rounding of 120 additions. The
        // check proves that the racer made the whole crossing, whichever way it was moved.
        Assert.Equal(5f, racer.Position.X, 0.01f);
        var water = p.Log.Where(h => h.Receiver == "water").ToList();
        // A deaf side must leave no entries at all, while the hearing side still gets its full
        // pair.
        Assert.Equal(hearing == "racer" ? [] : ["enter", "exit"], water.Select(h => h.Kind));
        Assert.All(water, h => Assert.Equal("racer", h.Other));
        Assert.Equal(hearing == "water" ? [] : ["enter", "exit"], p.Log.Where(h => h.Receiver == "racer").Select(h => h.Kind));
    }

    [Fact]
    public void BodyThatStartsHearingOnTheWay_HearsTheTriggerItCrossesNext()
    {
        // Nobody hears at first: the body is passed over by the static triggers until it listens.
        var p = PhysicsScene.WithFloor(s =>
        {
            var water = s.Scene.CreateNode("water");
            water.Position = new Vector3(0f, 2f, 0f);
            water.Add(new BoxCollider { Size = new Vector3(2f, 2f, 2f), IsTrigger = true });
            var racer = s.Scene.CreateNode("racer");
            racer.Position = new Vector3(-5f, 2f, 0f);
            racer.Add(new BoxCollider());
            racer.Add(new RigidBody { IsKinematic = true });
        });
        var racer = p.Node("racer");
        for (int f = 0; f < 120; f++)
        {
            // After 30 steps the racer is at x = -2.5, and it first touches the water at about
            // -1.5. Listening therefore starts before the overlap, and both callbacks are due.
            if (f == 30) p.Listen(racer);
            racer.Position += new Vector3(10f / 120f, 0f, 0f);
            p.Frames(1);
        }

        Assert.Equal(["enter", "exit"], p.Log.Where(h => h.Receiver == "racer").Select(h => h.Kind));
    }

    [Fact]
    public void KinematicBodyCrossingOverlappingTriggers_HearsEachInTurn()
    {
        // Three pools in a row, each overlapping the next; the racer is in two at once on the way.
        var p = PhysicsScene.WithFloor(s =>
        {
            // The pools span x -3.5 to -0.5, -1.5 to 1.5 and 0.5 to 3.5. The racer reaches 0.5 to
            // each side, so it enters a at -4 and b at -2, leaves a and enters c both at about 0,
            // then leaves b at 2 and c at 4. For the shared point at 0 the exit is expected before
            // the enter.
            s.Trigger("a", new Vector3(-2f, 2f, 0f), new Vector3(3f, 2f, 2f));
            s.Trigger("b", new Vector3(0f, 2f, 0f), new Vector3(3f, 2f, 2f));
            s.Trigger("c", new Vector3(2f, 2f, 0f), new Vector3(3f, 2f, 2f));
            s.Box("racer", new Vector3(-6f, 2f, 0f), kinematic: true);
        });
        var racer = p.Node("racer");
        for (int f = 0; f < 120; f++)
        {
            racer.Position += new Vector3(12f / 120f, 0f, 0f);
            p.Frames(1);
        }

        Assert.Equal(
            ["enter a", "enter b", "exit a", "enter c", "exit b", "exit c"],
            p.Log.Where(h => h.Receiver == "racer").Select(h => $"{h.Kind} {h.Other}"));
    }

    [Fact]
    public void PairsWithoutABodyOrBetweenTriggers_AndLeavingByDestruction_AreSilent()
    {
        var p = PhysicsScene.WithFloor(s =>
        {
            // Static trigger over the static floor, and a body whose trigger child sits in another trigger.
            s.Trigger("pool", new Vector3(0f, 0f, 0f), new Vector3(4f, 2f, 4f));
            var holder = s.Scene.CreateNode("holder");
            holder.Position = new Vector3(8f, 5f, 0f);
            holder.Add(new RigidBody { IsKinematic = true });
            s.Listen(holder);
            s.Solid("sensor", new Vector3(8f, 5f, 0f), new Vector3(3f, 3f, 3f), parent: holder, trigger: true);
            s.Trigger("zone", new Vector3(8f, 5f, 0f), new Vector3(1f, 1f, 1f));
            s.Box("box", new Vector3(0f, 0.5f, 0f));
        });
        p.Run(1f);
        Assert.Equal(["enter"], p.Log.Where(h => h.Receiver == "pool").Select(h => h.Kind));
        // Checks both directions: nobody may enter the floor, the zone or the sensor, and the zone
        // and the sensor may not hear an enter themselves.
        Assert.DoesNotContain(p.Log, h => h.Kind == "enter" && (h.Other is "floor" or "zone" or "sensor" || h.Receiver is "zone" or "sensor"));

        p.Node("box").Destroy();
        p.Run(1f);
        // The enter from before stays the pool's only entry, so destroying the box inside it added
        // no exit.
        Assert.Single(p.Log, h => h.Receiver == "pool");
    }
}
