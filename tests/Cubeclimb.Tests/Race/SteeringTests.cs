/*
 * Checks how player_model turns, advances, seats its character and ends a jump, on small
 * hand-built scenes instead of a loaded race. Rig builds the racer and a probe that calls Move in
 * each update; a test sets the scripted input, steps frames and reads the root's pose. Frame times
 * are picked per test because the turn is blended over time, while the distance is speed times
 * frame time. Gravity is off, so the root's height does not drift between checks.
 */
using System.Numerics;
using Cubeclimb.Engine;
using Cubeclimb.Tests.Engine;

namespace Cubeclimb.Tests.Race;

public class SteeringTests
{
    /// <summary>A floating racer root (anchor, character) stepped by a probe that calls <c>Move(3, 50)</c> each frame.</summary>
    private sealed class Rig
    {
        public readonly Game Game;
        public readonly ScriptedInput Input = new();
        public player_model Racer = null!;
        public Node Root = null!;

        public Rig(bool kinematic = false, int pieces = 0)
        {
            Game = TinyGame.Start(s =>
            {
                Root = s.CreateNode("root");
                Root.Add(new RigidBody { UseGravity = false, IsKinematic = kinematic });
                // The order of creation matters: the anchor becomes child 0, the character child
                // 1, and pieces follow, which makes the last child the top piece. The tests read
                // the character as GetChild(1).
                s.CreateNode("anchor", Root).LocalPosition = new Vector3(0f, 1f, 0f);
                s.CreateNode("character", Root).Add(new Animator { Graph = new AnimatorGraph("Idle").State("Idle", 1f, true) });
                for (int i = 0; i < pieces; i++)
                {
                    var piece = s.CreateNode("piece", Root);
                    // Pieces stand at heights 1, 2, 3 and so on, each with its own anchor one unit
                    // higher.
                    piece.LocalPosition = new Vector3(0f, 1f + i, 0f);
                    s.CreateNode("anchor", piece).LocalPosition = new Vector3(0f, 1f, 0f);
                }
                s.CreateNode("driver").Add(new Probe { OnUpdate = _ => Racer.Move(3f, 50) });
            });
            Game.InputSource = Input;
            // The racer needs the root that Start has just built. The probe reads this field when
            // it runs, so it must be set before a test steps the first frame.
            Racer = new player_model(Root);
        }
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 1f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(-1f, 0f, -1f, 0f)]
    [InlineData(0f, -1f, 0f, -1f)]
    [InlineData(0.6f, 0.8f, 0.6f, 0.8f)]
    public void A_held_touch_snaps_the_racer_to_the_stick_heading_at_dt_0_02_and_advances_it_3_units_a_second(float h, float v, float fx, float fz)
    {
        var rig = new Rig();
        rig.Input.Held = true;
        rig.Input.H = h;
        rig.Input.V = v;

        // At 3 units a second, 0.02 s gives the 0.06 expected below, split over x and z by the
        // heading.
        rig.Game.Frame(0.02f);

        var forward = rig.Root.Forward;
        Assert.Equal(fx, forward.X, 3);
        Assert.Equal(fz, forward.Z, 3);
        Assert.Equal(0f, forward.Y, 3);
        Assert.Equal(fx * 0.06f, rig.Root.Position.X, 3);
        Assert.Equal(fz * 0.06f, rig.Root.Position.Z, 3);
    }

    [Fact]
    public void A_press_without_a_drag_keeps_the_racers_heading_and_runs_on_along_it()
    {
        var rig = new Rig();
        rig.Input.Held = true;
        rig.Input.H = -1f; // face −x first
        rig.Game.Frame(0.02f);
        // Taken after the first step, so that the second step's 0.06 is measured by itself.
        var before = rig.Root.Position;

        rig.Input.H = 0f; // the stick at rest: a click, or a press that has not moved yet
        rig.Game.Frame(0.02f);

        Assert.Equal(-1f, rig.Root.Forward.X, 3);
        Assert.Equal(0f, rig.Root.Forward.Z, 3);
        Assert.Equal(before.X - 0.06f, rig.Root.Position.X, 3);
    }

    [Fact]
    public void Frame_times_above_0_4_s_blend_as_0_4_and_a_short_frame_turns_only_part_way()
    {
        var rig = new Rig();
        rig.Input.Held = true;
        rig.Input.H = 1f;
        rig.Game.Frame(0.004f);

        // The angle from +z towards +x: 0 is the starting heading and about 1.571 the finished
        // quarter turn. A value from 0.1 to 1.4 means the turn has begun but is not complete.
        float partial = MathF.Atan2(rig.Root.Forward.X, rig.Root.Forward.Z);
        Assert.InRange(partial, 0.1f, 1.4f);

        rig.Game.Frame(2f);
        Assert.Equal(1f, rig.Root.Forward.X, 3);
    }

    [Fact]
    public void Without_a_touch_nothing_turns_or_moves_but_the_character_is_seated_0_15_below_the_anchor()
    {
        var rig = new Rig();
        // The stick is pushed but Held stays false, so the input must be ignored.
        rig.Input.H = 1f;
        var turn = rig.Root.Rotation;

        rig.Game.Frame(0.02f);

        Assert.Equal(turn, rig.Root.Rotation);
        Assert.Equal(Vector3.Zero, rig.Root.Position);
        // The anchor is at height 1, and 1 − 0.15 = 0.85.
        Assert.Equal(0.85f, rig.Root.GetChild(1).Position.Y, 4);
    }

    [Fact]
    public void With_pieces_the_character_stands_0_1_below_the_top_piece_s_anchor()
    {
        var rig = new Rig(pieces: 3);

        rig.Game.Frame(0.02f);

        // With three pieces the top one is at 3 and its anchor at 4, so the character stands at
        // 3.9.
        Assert.Equal(rig.Root.LastChild.GetChild(0).Position.Y - 0.1f, rig.Root.GetChild(1).Position.Y, 4);
        rig.Racer.Update_Comp();
        // The root has five children, but the anchor and the character are not counted as pieces.
        Assert.Equal(3, rig.Racer.comp);
    }

    [Fact]
    public void A_kinematic_racer_turns_with_the_stick_but_does_not_advance()
    {
        var rig = new Rig(kinematic: true);
        rig.Input.Held = true;
        rig.Input.H = -1f;

        rig.Game.Frame(0.02f);

        // The heading follows the stick although the body is kinematic; only the advance is held
        // back.
        Assert.Equal(-1f, rig.Root.Forward.X, 3);
        Assert.Equal(Vector3.Zero, rig.Root.Position);
    }

    [Fact]
    public void An_arrived_racer_faces_plus_z_whatever_the_stick_and_a_halted_one_only_reseats()
    {
        var rig = new Rig();
        rig.Root.Rotation = MathX.Euler(0f, 70f, 0f);
        // Clearing stop_counting puts the racer in its arrived state, in which the stick no longer
        // sets the heading.
        rig.Racer.stop_counting = false;
        rig.Input.Held = true;
        rig.Input.H = 1f;

        rig.Game.Frame(0.02f);
        Assert.Equal(Quaternion.Identity, rig.Root.Rotation);

        rig.Racer.stop_my = false;
        rig.Game.Frames(1); // the move asked for while arrived is carried out in this frame's step
        // Turned away by hand: a racer still being steered would be brought back to +z in the next
        // frames, so an unchanged rotation shows that it is halted.
        rig.Root.Rotation = MathX.Euler(0f, 70f, 0f);
        var before = rig.Root.Position;
        rig.Game.Frames(3);
        Assert.Equal(MathX.Euler(0f, 70f, 0f), rig.Root.Rotation);
        Assert.Equal(before, rig.Root.Position);
    }

    [Fact]
    public void StopJump_resets_jump_only_once_Jumping_has_played_through()
    {
        Node character = null!;
        var game = TinyGame.Start(s =>
        {
            var root = s.CreateNode("root");
            s.CreateNode("anchor", root);
            character = s.CreateNode("character", root);
            character.Add(new Animator { Graph = Cubeclimb.Content.Graphs.Character() });
        });
        var racer = new player_model(character.Parent!);
        var animator = character.GetComponent<Animator>()!;
        animator.SetInteger("jump", 1);
        game.Frames(1);
        Assert.Equal("Jumping", animator.GetCurrentAnimatorStateInfo(0).Name);

        game.Frames(30);
        // After 31 frames the clip is still playing, so the call must leave the integer at 1. Ten
        // frames later the same call clears it.
        racer.stopJump();
        Assert.Equal(1, animator.GetInteger("jump"));

        game.Frames(10);
        racer.stopJump();
        Assert.Equal(0, animator.GetInteger("jump"));
        // The animator needs a frame to act on the cleared integer and leave Jumping.
        game.Frames(1);
        Assert.Equal("Idle", animator.GetCurrentAnimatorStateInfo(0).Name);

        // With both integers set, Win has to be reached in spite of the jump.
        animator.SetInteger("win", 1);
        animator.SetInteger("jump", 1);
        game.Frames(5);
        Assert.Equal("Win", animator.GetCurrentAnimatorStateInfo(0).Name);
    }
}
