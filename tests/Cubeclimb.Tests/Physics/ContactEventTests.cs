/*
 * Checks which begin and end events colliders hear as bodies land, part, sleep, switch to
 * kinematic or leave the simulation. A test builds a small scene, usually a floor whose top is at
 * height 0 and unit boxes above it, runs it for some seconds and reads the log of events by
 * receiver and kind. The rule behind the expected counts is that a pair that moves apart ends
 * aloud, while a pair that loses a side by destroying, deactivating or disabling closes in
 * silence. Some tests also change the scene from inside a handler, where the order of events is
 * easiest to upset.
 */
using System.Numerics;
using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Physics;

public sealed class ContactEventTests
{
    /// <summary>
    /// The box's centre starts at 1.5 and rests at 0.5, so it falls one metre before its first
    /// contact.
    /// </summary>
    private static PhysicsScene BoxDroppedOnFloor() =>
        PhysicsScene.WithFloor(p => p.Box("box", new Vector3(0f, 1.5f, 0f)));

    [Fact]
    public void LandingBox_BeginsOnceOnBothSides_AndRestingAsleepGivesNoEnd()
    {
        var p = BoxDroppedOnFloor();
        // Ten seconds is enough to land, settle and fall asleep; the sleep is asserted first,
        // since otherwise the missing end would prove nothing about sleeping bodies.
        p.Run(10f);

        Assert.False(p.Node("box").Body!.State!.J!.IsActive);
        Assert.Equal(1, p.Count("box", "begin"));
        Assert.Equal(1, p.Count("floor", "begin"));
        Assert.DoesNotContain(p.Log, h => h.Kind == "end");
        var fromFloor = Assert.Single(p.Log, h => h.Receiver == "floor");
        // Own and Other name the nodes holding the two colliders and OtherNode the node of the
        // other body; for a plain box the last two are the same.
        Assert.Equal(("floor", "box", "box"), (fromFloor.Own, fromFloor.Other, fromFloor.OtherNode));
    }

    /// <summary>
    /// Launch and teleport move a box that still takes part, so an end is due. The other rows take
    /// the box's side away, and then neither side hears one.
    /// </summary>
    public static TheoryData<string, int> Separations => new()
    {
        // how the pair comes apart, ends the floor hears
        { "launch", 1 },
        { "teleport", 1 },
        { "destroy", 0 },
        { "deactivate", 0 },
        { "disable collider", 0 },
        { "deactivate parent", 0 },
    };

    [Theory]
    [MemberData(nameof(Separations))]
    public void RestingPair_EndsOnceWhenItSeparates_AndSilentlyWhenOneSideStopsTakingPart(string how, int floorEnds)
    {
        var p = PhysicsScene.WithFloor(s =>
        {
            // The holder has no body or collider; it is there so that the last case can switch the
            // box off through its parent.
            var holder = s.Scene.CreateNode("holder");
            s.Box("box", new Vector3(0f, 0.5f, 0f), parent: holder);
        });
        p.Run(1f);
        var box = p.Node("box");
        switch (how)
        {
            case "launch": box.Body!.Velocity = new Vector3(0f, 8f, 0f); break;
            case "teleport": box.Position = new Vector3(5f, 4f, 0f); break;
            case "destroy": box.Destroy(); break;
            case "deactivate": box.SetActive(false); break;
            case "disable collider": box.GetComponent<BoxCollider>()!.Enabled = false; break;
            case "deactivate parent": p.Node("holder").SetActive(false); break;
        }
        // Half a second is short enough that nothing lands again. The launched box has risen by
        // about 8 · 0.5 − 0.5 · 9.81 · 0.25 = 2.8 metres, and the teleported one has dropped only
        // about 1.2 from its height of 4, so the floor's begin count stays at 1.
        p.Run(0.5f);

        Assert.Equal(1, p.Count("floor", "begin"));
        Assert.Equal(floorEnds, p.Count("floor", "end"));
        // The box must hear as many ends as the floor, so a silent close is silent on both sides.
        Assert.Equal(floorEnds, p.Count("box", "end"));
        p.AssertPairsAlternate();
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("disable collider")]
    public void ColliderTakingPartAgain_BeginsAgain_AfterItsPairsClosedSilently(string how)
    {
        var p = BoxDroppedOnFloor();
        p.Run(1f);
        var box = p.Node("box");
        var col = box.GetComponent<BoxCollider>()!;
        // Without its collider the body would fall through the floor.
        box.Body!.UseGravity = false;
        // With gravity off the box stays where it rested, so taking part again puts it straight
        // back in contact without a new fall.
        if (how == "deactivate") box.SetActive(false); else col.Enabled = false;
        p.Run(0.5f);
        if (how == "deactivate") box.SetActive(true); else col.Enabled = true;
        p.Run(1f);

        // Comparing the whole list, not a count, shows that no end slipped in between the two
        // begins.
        Assert.Equal(["begin", "begin"], p.Log.Where(h => h.Receiver == "floor").Select(h => h.Kind));
        Assert.Equal(["begin", "begin"], p.Log.Where(h => h.Receiver == "box").Select(h => h.Kind));
    }

    [Fact]
    public void FallingBoxDeactivatedBeforeLanding_IsHeardByNobody()
    {
        var p = PhysicsScene.WithFloor(s => s.Box("box", new Vector3(0f, 3f, 0f)));
        // Switched off before Run is called, so the box never gets to fall; the exact height of 3
        // checked below shows that physics left it alone.
        p.Node("box").SetActive(false);
        p.Run(2f);

        Assert.Empty(p.Log);
        Assert.Equal(3f, p.Node("box").Position.Y);
    }

    [Fact]
    public void KinematicToggling_OnStaticFloorEndsAndBeginsOncePerSwitch_OnDynamicBoxGivesNothing()
    {
        var p = PhysicsScene.WithFloor(s =>
        {
            // The lower box touches the static floor and the dynamic upper box at once, so one
            // switch tries both kinds of pair together.
            s.Box("bottom", new Vector3(0f, 0.5f, 0f));
            s.Box("top", new Vector3(0f, 1.5f, 0f));
        });
        p.Run(1f);
        var bottom = p.Node("bottom").Body!;
        // A quarter of a second as kinematic lets the floor pair end, and half a second as dynamic
        // lets it begin again before the next round.
        for (int i = 0; i < 3; i++)
        {
            bottom.IsKinematic = true;
            p.Run(0.25f);
            bottom.IsKinematic = false;
            p.Run(0.5f);
        }

        p.AssertPairsAlternate();
        // Kinematic against static has no contact: each switch ends the floor pair and the switch back begins it again.
        Assert.Equal(4, p.Count("floor", "begin"));
        // The first landing and three returns make 4 begins; three switches to kinematic make 3
        // ends, and the last contact is still open.
        Assert.Equal(3, p.Count("floor", "end"));
        // Kinematic against dynamic keeps its contact: the stacked pair never hears the switches.
        Assert.Equal(["begin"], p.Log.Where(h => h.Receiver == "top").Select(h => h.Kind));
    }

    [Fact]
    public void KinematicSwitchInsideHandler_GivesNoDoubleBegin()
    {
        var p = PhysicsScene.WithFloor(s => s.Box("box", new Vector3(0f, 1.5f, 0f)));
        var box = p.Node("box");
        // The count test relies on the event being in the log before React is called: at the first
        // landing it is already 1. The second begin finds 2 and leaves the body dynamic, which
        // stops the loop.
        p.Listen(box).React = (l, h) =>
        {
            // Flip to kinematic on the landing and back to dynamic on the resulting end.
            if (h.Kind == "begin" && p.Count("box", "begin") == 1) l.Node.Body!.IsKinematic = true;
            if (h.Kind == "end") l.Node.Body!.IsKinematic = false;
        };
        p.Run(3f);

        p.AssertPairsAlternate();
        // The landing makes the box kinematic, that ends the floor pair, the end makes it dynamic
        // again, and the contact begins a second time.
        Assert.Equal(["begin", "end", "begin"], p.Log.Where(h => h.Receiver == "box").Select(h => h.Kind));
        Assert.False(box.Body!.IsKinematic);
    }

    [Fact]
    public void HandlersThatDestroyAndCreate_KeepEveryPairInOrder()
    {
        int spawned = 0;
        // Declared before it is built because the handler uses it; the handler first runs in
        // p.Run, when p has been assigned.
        PhysicsScene p = null!;
        p = PhysicsScene.WithFloor(s =>
        {
            // Boxes stand 1.5 apart, leaving half a metre between them, and each starts a metre
            // higher than the last, so b0 lands first and b3 is still in the air when that
            // happens.
            for (int i = 0; i < 4; i++) s.Box("b" + i, new Vector3(i * 1.5f, 1f + i, 0f));
            s.Listen(s.Node("floor")).React = (l, h) =>
            {
                if (h.Kind != "begin") return;
                // The landing box goes, a new one falls in its place, and the highest box is switched off.
                var landed = p.Node(h.Other);
                landed.Destroy();
                // The landed node's position is still read after Destroy, and the new box starts
                // two metres above it. The limit of 6 ends the chain, so later landings only
                // destroy.
                if (spawned < 6) p.Box("s" + ++spawned, landed.Position + new Vector3(0f, 2f, 0f));
                // The pattern covers a missing node as well as one already switched off, so b3 is
                // switched off once, at the first landing.
                if (p.Find("b3") is { ActiveSelf: true } b3) b3.SetActive(false);
            };
        });
        p.Run(6f);

        p.AssertPairsAlternate();
        Assert.Equal(6, spawned);
        // b0, b1, b2 and the six new boxes each land once; b3 was switched off before it landed.
        Assert.Equal(9, p.Count("floor", "begin"));
        // Each landed box is destroyed while touching the floor, so these pairs close in silence
        // and there are 9 begins to no end.
        Assert.Equal(0, p.Count("floor", "end"));
        Assert.All(Enumerable.Range(1, 6), i => Assert.Contains(p.Log, h => h.Receiver == "s" + i && h.Kind == "begin"));
        Assert.DoesNotContain(p.Log, h => h.Other == "b3" || h.Receiver == "b3");
    }

    [Fact]
    public void CompoundChild_EventReachesChildAndBodyNode_AndOtherIsTheBodyNode()
    {
        var p = PhysicsScene.WithFloor(s =>
        {
            var root = s.Scene.CreateNode("root");
            root.Position = new Vector3(0f, 2f, 0f);
            // The body sits on the root and the collider on its child. Frozen rotation keeps the
            // foot straight below the root, which the heights at the end depend on.
            root.Add(new RigidBody { Constraints = RigidbodyConstraints.FreezeRotation });
            s.Listen(root);
            // The position is in world space although the node has a parent: the foot hangs half a
            // metre below the root at 2.
            s.Solid("foot", new Vector3(0f, 1.5f, 0f), new Vector3(1f, 1f, 1f), parent: root);
        });
        p.Run(2f);

        var toFoot = Assert.Single(p.Log, h => h.Receiver == "foot");
        var toRoot = Assert.Single(p.Log, h => h.Receiver == "root");
        var toFloor = Assert.Single(p.Log, h => h.Receiver == "floor");
        Assert.Equal(("foot", "floor", "floor"), (toFoot.Own, toFoot.Other, toFoot.OtherNode));
        // The root has no collider of its own, so Own names the child that was hit; this is how a
        // handler on the body tells its parts apart.
        Assert.Equal(("foot", "floor"), (toRoot.Own, toRoot.Other));
        Assert.Equal(("foot", "root"), (toFloor.Other, toFloor.OtherNode));
        Assert.Equal(0.5f, p.Node("foot").Position.Y, 0.05f);
        // The foot rests at 0.5 and the root keeps its half metre above it: 0.5 + 0.5 = 1.
        Assert.Equal(1f, p.Node("root").Position.Y, 0.05f);
    }

    [Fact]
    public void BodiesInOneHierarchy_NeverCollide()
    {
        var p = PhysicsScene.WithFloor(s =>
        {
            var racer = s.Box("racer", new Vector3(0f, 0.5f, 0f));
            racer.Body!.Constraints = RigidbodyConstraints.FreezeRotation;
            // A piece overlapping its parent's box, and a grandchild body overlapping both.
            var piece = s.Box("piece", new Vector3(0f, 0.9f, 0f), kinematic: true, parent: racer);
            // Set 0.2 to the side, so that a collision with the racer would tend to push it along
            // X too; its underside is at 0.2, clear of the floor.
            s.Box("grand", new Vector3(0.2f, 0.7f, 0f), kinematic: true, parent: piece);
        });
        p.Run(2f);

        Assert.DoesNotContain(p.Log, h => h.Own is "racer" or "piece" or "grand" && h.Other is "racer" or "piece" or "grand");
        var racer = p.Node("racer");
        // The log alone could miss a push without an event, so the poses are checked as well:
        // overlapping boxes that collided would be forced apart.
        Assert.Equal(0.5f, racer.Position.Y, 0.05f);
        Assert.Equal(0f, racer.Position.X, 0.01f);
        Assert.Equal(0.9f, p.Node("piece").Position.Y, 0.05f);
    }
}
