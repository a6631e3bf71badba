using System.Numerics;
using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Physics;

public sealed class BodyMotionTests
{
    private const float Dt = PhysicsWorld.StepSeconds;

    /// <summary>A floating body of mass 2 (no gravity) at <paramref name="at"/>.</summary>
    private static (PhysicsScene, RigidBody) Floating(Vector3 at, bool kinematic = false, RigidbodyConstraints constraints = RigidbodyConstraints.None)
    {
        var p = PhysicsScene.Build(s =>
        {
            var n = s.Box("body", at, kinematic);
            n.Body!.Mass = 2f;
            n.Body.UseGravity = false;
            n.Body.Constraints = constraints;
        });
        return (p, p.Node("body").Body!);
    }

    [Theory]
    [InlineData(false, RigidbodyConstraints.None, 0.3f)]
    [InlineData(false, RigidbodyConstraints.FreezeRotation, 0.3f)]
    [InlineData(true, RigidbodyConstraints.None, 0f)]
    [InlineData(false, RigidbodyConstraints.FreezePosition, 0f)]
    public void Force_ActsDuringTheNextStepOnly_AndNotOnKinematicBodies(bool kinematic, RigidbodyConstraints constraints, float dv)
    {
        var (p, body) = Floating(Vector3.Zero, kinematic, constraints);
        p.Frames(1);
        body.AddForce(new Vector3(36f, 0f, 0f));
        p.Frames(1);
        float after = body.Velocity.X;
        p.Frames(3);

        // Δv = F·dt/m = 36 · (1/60) / 2, give or take Jitter2's damping.
        Assert.Equal(dv, after, 0.005f);
        Assert.Equal(dv, body.Velocity.X, 0.005f);
    }

    /// <summary>
    /// A kinematic box sits a little into what is under it, still for a second (so the broad phase
    /// moves nothing), then turns dynamic: the very next frame it touches what it sits on and it
    /// stays there, whether that is the static floor or another kinematic box.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KinematicBodyTurningDynamic_TouchesWhatItRestsOn_AtOnce(bool onKinematicBox)
    {
        var p = PhysicsScene.WithFloor(s =>
        {
            if (onKinematicBox) s.Box("base", new Vector3(0f, 3f, 0f), kinematic: true, size: new Vector3(4f, 1f, 4f));
            s.Box("body", new Vector3(0f, onKinematicBox ? 3.98f : 0.48f, 0f), kinematic: true);
        });
        string under = onKinematicBox ? "base" : "floor";
        var body = p.Node("body");
        p.Frames(60);
        Assert.Equal(0, p.Count("body", "begin"));

        body.Body!.IsKinematic = false;
        p.Frames(1);
        Assert.Single(p.Log, h => h.Receiver == "body" && h.Kind == "begin" && h.Other == under);
        float top = onKinematicBox ? 3.5f : 0f;
        for (int i = 0; i < 60; i++)
        {
            p.Frames(1);
            Assert.True(body.Position.Y > top + 0.45f, $"sank to {body.Position.Y} after {i + 1} frames");
        }
        Assert.Equal(0, p.Count("body", "end"));
    }

    [Theory]
    [InlineData(0f, 2f, 0.5f)]     // halfway to the edge of the blast: half the push
    [InlineData(0f, 5f, 0f)]       // beyond the radius: nothing
    [InlineData(1f, 2f, 0.5f)]     // lifted blast point: the push turns upwards
    public void ExplosionForce_FallsOffLinearlyAlongBodyMinusLiftedCentre(float upwards, float distance, float share)
    {
        var (p, body) = Floating(new Vector3(distance, 0f, 0f));
        p.Frames(1);
        body.AddExplosionForce(120f, Vector3.Zero, 4f, upwards);
        p.Frames(1);

        var expected = Vector3.Normalize(new Vector3(distance, upwards, 0f)) * (120f * share * Dt / 2f);
        Assert.Equal(expected.X, body.Velocity.X, 0.01f);
        Assert.Equal(expected.Y, body.Velocity.Y, 0.01f);
    }

    [Fact]
    public void MoveRequest_KinematicArrivesInOneStep_DynamicKeepsFallingAndIsStoppedByAWall()
    {
        var p = PhysicsScene.WithFloor(s =>
        {
            s.Box("lift", new Vector3(-6f, 3f, 0f), kinematic: true);
            s.Solid("wall", new Vector3(3f, 1.5f, 0f), new Vector3(1f, 3f, 6f));
            var r = s.Box("racer", new Vector3(-3f, 2.5f, 0f));
            r.Body!.Constraints = RigidbodyConstraints.FreezeRotation;
        });
        var lift = p.Node("lift");
        var racer = p.Node("racer");
        lift.Body!.MovePosition(new Vector3(-6f, 4f, 1f));
        p.Frames(1);
        Assert.Equal(new Vector3(-6f, 4f, 1f), lift.Position);
        Assert.Equal(Vector3.Zero, lift.Body.Velocity);

        for (int i = 1; i <= 90; i++)
        {
            racer.Body!.MovePosition(racer.Position + new Vector3(6f * Dt, 0f, 0f));
            p.Frames(1);
            if (i == 30)
            {
                // Half a second of free fall while it drives on.
                Assert.Equal(2.5f - 0.5f * 9.81f * 0.25f, racer.Position.Y, 0.1f);
                Assert.Equal(0f, racer.Position.X, 0.05f);
            }
        }
        Assert.Equal(2f, racer.Position.X, 0.1f);
        Assert.Equal(0.5f, racer.Position.Y, 0.05f);
        Assert.Equal(Quaternion.Identity, racer.Rotation);
    }

    [Fact]
    public void PositionWrites_TeleportBodiesAndWakeThem_AndParentsCarryChildBodies()
    {
        var p = PhysicsScene.WithFloor(s =>
        {
            var racer = s.Box("racer", new Vector3(0f, 0.5f, 0f));
            racer.Body!.Constraints = RigidbodyConstraints.FreezeRotation;
            var piece = s.Box("piece", new Vector3(0f, 1.5f, 0f), parent: racer);
            piece.Body!.Constraints = RigidbodyConstraints.FreezePosition;
            s.Scene.CreateNode("figure", racer).LocalPosition = new Vector3(0f, 3f, 0f);
        });
        p.Run(5f);
        var racer = p.Node("racer");
        var piece = p.Node("piece");
        Assert.False(racer.Body!.State!.J!.IsActive);

        racer.Position = new Vector3(4f, 3f, 0f);
        p.Run(2f);

        Assert.Equal(new Vector3(4f, 0.5f, 0f), racer.Position, new Vector3Tolerance(0.05f));
        Assert.Equal(new Vector3(4f, 1.5f, 0f), piece.Position, new Vector3Tolerance(0.05f));
        Assert.Equal(new Vector3(4f, 3.5f, 0f), p.Node("figure").Position, new Vector3Tolerance(0.05f));
        Assert.Equal(piece.Position, (Vector3)piece.Body!.State!.J!.Position);
        // The carried piece was moved by its node, not by a velocity of its own, and both go back to sleep.
        Assert.Equal(Vector3.Zero, piece.Body.Velocity);
        p.Run(5f);
        Assert.False(racer.Body.State!.J!.IsActive);
        Assert.False(piece.Body.State!.J!.IsActive);
    }

    /// <summary>
    /// A racer turned and moved several times a frame, with its stack read, or a piece written,
    /// between the writes or not: after every step each piece's body stands where its node does.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("read piece")]
    [InlineData("read top")]
    [InlineData("write piece")]
    [InlineData("write top")]
    public void RepeatedWritesToAParent_CarryEveryChildBody_WhateverIsReadOrWrittenBetween(string between)
    {
        var p = PhysicsScene.Build(s =>
        {
            var racer = s.Box("racer", Vector3.Zero, kinematic: true);
            var piece = s.Box("piece", new Vector3(0f, 1f, 0f), kinematic: true, parent: racer);
            s.Box("top", new Vector3(0f, 2f, 0f), kinematic: true, parent: piece);
        });
        var racer = p.Node("racer");
        var piece = p.Node("piece");
        var top = p.Node("top");
        for (int f = 1; f <= 6; f++)
        {
            racer.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f * f);
            switch (between)
            {
                case "read piece": _ = piece.Position; break;
                case "read top": _ = top.Rotation; break;
                case "write piece": piece.LocalPosition = new Vector3(0f, 1f, 0.1f * f); break;
                case "write top": top.LocalPosition = new Vector3(0.1f * f, 1f, 0f); break;
            }
            racer.Position = new Vector3(f, 0f, f % 2);
            p.Frames(1);
            foreach (var n in new[] { racer, piece, top })
            {
                Assert.Equal(n.Position, (Vector3)n.Body!.State!.J!.Position, new Vector3Tolerance(1e-5f));
            }
        }
    }

    /// <summary>
    /// A shape on a child node of a body that physics moves (its pose is written back each step,
    /// and physics notes where the shape stands): moved on its node by the game after that, alone
    /// or with the body turned too, it is rebuilt where the node now is.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ShapeOnAChildNode_MovedAfterTheBodyWasWrittenBack_FollowsItsNode(bool turnTheBody)
    {
        var p = PhysicsScene.Build(s =>
        {
            var racer = s.Box("racer", Vector3.Zero, kinematic: true);
            racer.Body!.Velocity = new Vector3(0f, 0f, 3f);
            s.Solid("shape", new Vector3(2f, 0f, 0f), parent: racer);
        });
        var racer = p.Node("racer");
        var shape = p.Node("shape");
        p.Frames(1);
        for (int f = 1; f <= 4; f++)
        {
            if (turnTheBody) racer.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f * f);
            shape.LocalPosition = new Vector3(2f, 0.25f * f, 0f);
            p.Frames(1);
            var box = ((ColliderState)shape.GetComponent<BoxCollider>()!.PhysicsData!).Shape!.WorldBoundingBox;
            Assert.Equal(shape.Position, (Vector3)((box.Min + box.Max) * 0.5f), new Vector3Tolerance(1e-3f));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ChildBodyThatMoved_EndsAtItsOwnPose_WhicheverBodyWasMadeFirst(bool childFirst)
    {
        // Jitter2's list of awake bodies can hold the child before its parent (it does in both of
        // these); written back in that order, the parent's write carried the child off its own pose.
        var p = PhysicsScene.Build(s =>
        {
            var racer = s.Solid("racer", Vector3.Zero);
            if (!childFirst) racer.Add(new RigidBody());
            s.Box("piece", new Vector3(0f, 2f, 0f), parent: racer);
            if (childFirst) racer.Add(new RigidBody());
            racer.Body!.UseGravity = false;
            racer.Body.Velocity = new Vector3(6f, 0f, 0f);
            var piece = s.Node("piece").Body!;
            piece.UseGravity = false;
            piece.Velocity = new Vector3(0f, 0f, 6f);
        });
        p.Frames(3);

        var own = (Vector3)p.Node("piece").Body!.State!.J!.Position;
        Assert.Equal(own, p.Node("piece").Position, new Vector3Tolerance(1e-4f));
        Assert.Equal(0f, own.X, 1e-4f);
        Assert.True(own.Z > 0.2f);
    }

    [Fact]
    public void BodyFrozenOnEveryPositionAxis_HangsLikeAKinematicOne_UntilReleased()
    {
        var p = PhysicsScene.WithFloor(s => s.Box("piece", new Vector3(0f, 3f, 0f)).Body!.Constraints = RigidbodyConstraints.FreezePosition);
        var piece = p.Node("piece");
        p.Run(1f);
        Assert.Equal(3f, piece.Position.Y);
        Assert.False(piece.Body!.IsKinematic);

        piece.Body.Constraints = RigidbodyConstraints.None;
        p.Run(2f);
        Assert.Equal(0.5f, piece.Position.Y, 0.05f);
    }

    [Theory]
    [InlineData(1f / 60f, 600, 600)]
    [InlineData(1f / 30f, 30, 60)]
    [InlineData(1f / 120f, 60, 30)]
    [InlineData(0.5f, 3, 12)]
    public void FixedSteps_ComeFromTheAccumulator_AtMostFourPerFrame(float dt, int frames, long steps)
    {
        var p = PhysicsScene.WithFloor(_ => { });
        for (int i = 0; i < frames; i++) p.Game.Frame(dt);
        Assert.Equal(steps, p.Scene.Physics.StepCount);
    }
}
