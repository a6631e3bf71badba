/*
 * Drives an `Animator` through a small state graph one fixed frame at a time and reads back the
 * current state's name and normalised time. Each test gets its game from `TinyGame.Start`, changes
 * integer parameters, the speed or the graph, runs a number of frames, then asserts through the
 * `State` helper. Parameter changes show only once a frame has run, so every `SetInteger` is
 * followed by `Frames` before the state is read. The frame counts rest on a step of about 1/60 s.
 */
using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Engine;

public class AnimatorTests
{
    /// <summary>
    /// The scene callback fills the captured `animator` while `Start` runs, so it is set by the
    /// time the pair is returned.
    /// </summary>
    private static (Game Game, Animator Animator) Make()
    {
        Animator animator = null!;
        var game = TinyGame.Start(s =>
        {
            animator = s.CreateNode("figure").AddComponent<Animator>();
            // A null source state means the transition can be taken from any state, while
            // `AfterPlayed` also waits for the clip to have run through.
            animator.Graph = new AnimatorGraph("idle")
                .State("idle", 1f, loop: true)
                .State("run", 0.5f, loop: true)
                .State("Jumping", 1f, loop: false)
                .State("win", 2f, loop: true)
                .When("idle", "run", "speed", 1)
                .When("run", "idle", "speed", 0)
                .When(null, "Jumping", "jump", 1)
                .AfterPlayed("Jumping", "idle", "jump", 0)
                .When(null, "win", "won", 1);
        });
        return (game, animator);
    }

    private static AnimatorStateInfo State(Animator a) => a.GetCurrentAnimatorStateInfo(0);

    [Theory]
    [InlineData(1f, 60)]
    [InlineData(2f, 30)]
    [InlineData(0.5f, 120)]
    public void Normalised_time_reaches_one_after_the_clip_length_scaled_by_speed(float speed, int frames)
    {
        var (game, animator) = Make();
        animator.Speed = speed;

        // One frame short of the end, the three rows stand at about 0.983, 0.967 and 0.992, all
        // inside the range below.
        game.Frames(frames - 1);
        Assert.InRange(State(animator).NormalizedTime, 0.9f, 0.99999f);
        game.Frames(1);
        Assert.True(State(animator).NormalizedTime >= 1f, $"{State(animator).NormalizedTime} after {frames} frames");
        Assert.True(State(animator).IsName("idle"));
    }

    [Fact]
    public void Integer_parameters_drive_transitions_and_each_new_state_starts_from_zero()
    {
        var (game, animator) = Make();
        game.Frames(10);

        animator.SetInteger("speed", 1);
        game.Frames(1);
        // The frame that takes a transition adds no time to the new state, hence exactly 0.
        Assert.Equal(new AnimatorStateInfo("run", 0f), State(animator));

        animator.SetInteger("jump", 1); // from any state
        game.Frames(1);
        Assert.True(State(animator).IsName("Jumping"));
        game.Frames(5);
        Assert.True(State(animator).IsName("Jumping")); // no transition to itself while the value holds

        animator.SetInteger("jump", 0);
        animator.SetInteger("speed", 0);
        // Together with the 5 frames above this makes 35 of the 60 the clip needs; the next 30
        // carry it past the end.
        game.Frames(30);
        Assert.True(State(animator).IsName("Jumping")); // leaves only once played through
        game.Frames(30);
        Assert.True(State(animator).IsName("idle"));
        Assert.Equal(0, animator.GetInteger("speed"));
        Assert.Equal(0, animator.GetInteger("never set"));
    }

    [Fact]
    public void A_transition_added_to_the_graph_after_the_animator_was_given_it_is_taken()
    {
        var (game, animator) = Make();
        game.Frames(3);

        animator.Graph!.State("dance", 1f, loop: true).When("idle", "dance", "music", 1);
        animator.SetInteger("music", 1);
        game.Frames(1);
        Assert.Equal(new AnimatorStateInfo("dance", 0f), State(animator));
        animator.SetInteger("won", 1); // the transitions from any state lead out of the new one too
        game.Frames(1);
        Assert.True(State(animator).IsName("win"));
    }

    [Fact]
    public void A_state_with_no_way_out_rests_yet_its_time_counts_on_at_the_speed_it_is_given()
    {
        Animator animator = null!;
        var game = TinyGame.Start(s =>
        {
            animator = s.CreateNode("piece").AddComponent<Animator>();
            animator.Graph = new AnimatorGraph("Pop").State("Pop", 0.25f, loop: false).State("Idle", 1f, loop: true)
                .AfterPlayed("Pop", "Idle", "pop", 0);
        });

        // Pop lasts 15 frames, and `pop` was never set so it reads 0 and lets Pop end; the other
        // 30 frames are half of Idle's one second.
        game.Frames(15 + 30);
        Assert.True(State(animator).IsName("Idle"));
        Assert.InRange(State(animator).NormalizedTime, 0.49f, 0.51f);

        // Ten frames at triple speed add 10 / 60 * 3 = 0.5 to the 0.5 already played.
        animator.Speed = 3f;
        game.Frames(10);
        Assert.InRange(State(animator).NormalizedTime, 0.99f, 1.01f);

        animator.Graph = new AnimatorGraph("Pop").State("Pop", 0.25f, loop: false).State("Idle", 1f, loop: true)
            .AfterPlayed("Pop", "Idle", "pop", 0);
        // Read before any frame runs: assigning a graph resets the state at once.
        Assert.Equal(new AnimatorStateInfo("Pop", 0f), State(animator));
        // The speed is still 3, so 5 frames cover Pop's 0.25 s.
        game.Frames(5);
        Assert.True(State(animator).IsName("Idle")); // a new graph is played again from its start
    }

    [Fact]
    public void Animator_on_an_inactive_node_does_not_advance()
    {
        var (game, animator) = Make();
        animator.Node.SetActive(false);

        game.Frames(30);

        Assert.Equal(0f, State(animator).NormalizedTime);
    }
}
