/*
 * Builds one world with something of each kind that depends on game time, pauses it, and compares
 * readings taken before and after. `Build` wires a scene, an overlay scene and a scripted input
 * source into a `Game`, and `World` holds the handles the tests read. The scene callback runs on
 * every load and refills those handles, so after a reload they point at the new scene's objects,
 * while the overlay's probe stays as it was.
 */
using System.Numerics;
using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Engine;

/// <summary>Game time stops while the game is paused; input, the overlay and scene loads go on.</summary>
public class PauseTests
{
    private sealed class World
    {
        public Game Game = null!;
        public Probe Probe = null!;
        public Probe OverlayProbe = null!;
        public Node Falling = null!;
        public Node Doomed = null!;
        public Animator Animator = null!;
        public int Clicks;
    }

    private static World Build()
    {
        var w = new World();
        w.Game = new Game((g, index) =>
        {
            var s = new Scene(g, index, "t" + index);
            w.Probe = s.CreateNode("probe").AddComponent<Probe>();
            w.Falling = s.CreateNode("falling");
            w.Falling.Position = new Vector3(0f, 10f, 0f);
            w.Falling.Add(new BoxCollider());
            w.Falling.Add(new RigidBody());
            w.Doomed = s.CreateNode("doomed");
            w.Animator = s.CreateNode("figure").AddComponent<Animator>();
            w.Animator.Graph = new AnimatorGraph("idle").State("idle", 10f, loop: true);
            var canvas = s.CreateNode("canvas");
            canvas.Add(new Canvas());
            var button = s.CreateNode("button", canvas);
            // Centred and 200 units wide and high, so the tap in the middle of the screen lands on
            // it.
            button.Add(new UiRect { Anchor = new Vector2(0.5f, 0.5f), Size = new Vector2(200, 200) });
            button.Add(new Button()).Clicked += () => w.Clicks++;
            return s;
        }, new GameServices
        {
            Input = new Tap(),
            Overlay = g =>
            {
                var o = new Scene(g, -2, "overlay");
                w.OverlayProbe = o.CreateNode("menu").AddComponent<Probe>();
                return o;
            },
        });
        w.Game.LoadSceneNow(0);
        w.Game.Frames(10);
        // Asked for after the ten warm-up frames, so the whole half second, 30 frames, is still to
        // run when a test pauses the game.
        w.Game.Scene.Destroy(w.Doomed, 0.5f);
        return w;
    }

    /// <summary>Taps the pointer in the middle of the screen when asked.</summary>
    private sealed class Tap : IInputSource
    {
        public bool Now;

        public void Poll(Game game, InputState state)
        {
            state.Clear();
            state.Pointer = new Vector2(InputState.DefaultScreenWidth / 2f, InputState.DefaultScreenHeight / 2f);
            // Press and release arrive in the same poll, which makes a complete click in one
            // frame.
            state.PointerPressed = state.PointerReleased = Now;
            // One request gives one tap; later polls report no press until `Now` is set again.
            Now = false;
        }
    }

    [Fact]
    public void While_paused_no_physics_time_frame_call_animator_or_delayed_destruction_advances_but_frames_count_and_the_overlay_and_clicks_go_on()
    {
        var w = Build();
        var game = w.Game;
        game.Paused = true;
        var (time, updates, y, played, frames, menuUpdates) =
            (game.Scene.Time, w.Probe.Updates, w.Falling.Position.Y, w.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, game.FrameCount, w.OverlayProbe.Updates);
        // Starts at a value no frame would give, so the later 0 proves that the overlay's update
        // ran and saw a zero step.
        float overlayDt = -1f;
        w.OverlayProbe.OnUpdate = _ => overlayDt = Time.DeltaTime;

        game.Frames(60);
        ((Tap)game.InputSource).Now = true;
        game.Frames(1);

        Assert.Equal(time, game.Scene.Time);
        Assert.Equal(updates, w.Probe.Updates);
        Assert.Equal(y, w.Falling.Position.Y);
        Assert.Equal(played, w.Animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        Assert.True(Node.Alive(w.Doomed));
        // The 60 idle frames and the one with the tap all count, paused or not.
        Assert.Equal(frames + 61, game.FrameCount);
        Assert.Equal(menuUpdates + 61, w.OverlayProbe.Updates);
        Assert.Equal(0f, overlayDt);
        Assert.Equal(1, w.Clicks);

        // Unpaused, all of it runs on from where it stood: the destruction half a second later.
        game.Paused = false;
        // One frame short of the 30 the destruction needs, so the paused second has not been
        // counted towards it.
        game.Frames(29);
        Assert.True(Node.Alive(w.Doomed));
        Assert.True(w.Falling.Position.Y < y);
        Assert.Equal(updates + 29, w.Probe.Updates);
        // Reaches 31 frames, one more than the delay needs, which leaves room for rounding in the
        // summed time.
        game.Frames(2);
        Assert.False(Node.Alive(w.Doomed));
    }

    [Fact]
    public void Loading_a_scene_ends_a_pause_and_the_overlay_stays_the_same()
    {
        var w = Build();
        var overlay = w.Game.Overlay;
        w.Game.Paused = true;
        // Only a request: unlike `LoadSceneNow`, it is carried out by the frame that follows.
        w.Game.LoadScene(0);
        w.Game.Frames(1);

        Assert.False(w.Game.Paused);
        Assert.Same(overlay, w.Game.Overlay);
        w.Game.Frames(1);
        // This is the reloaded scene's probe. It has one update after two frames, so the frame
        // that did the load gave it none.
        Assert.Equal(1, w.Probe.Updates);
    }
}
