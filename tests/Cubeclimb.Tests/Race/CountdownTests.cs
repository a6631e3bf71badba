/*
 * Checks the opening of a race: the countdown label, the start banner and the hold on all racers
 * until game_start is set. Each test loads the real race scene through RaceGame, advances it by a
 * fixed number of frames and reads the controller's state. Where input matters, a ScriptedInput is
 * changed between frames, and the game polls it at the start of the next one.
 */
using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Race;

public class CountdownTests
{
    // A quarter second is exact in binary, so twelve frames reach exactly 3.0 s.
    private const float Quarter = 0.25f;

    /// <summary>
    /// The label drops on whole seconds: frame 4 is 1.0 s and reads 2, frame 8 is 2.0 s and reads
    /// 1. Frame 12 is exactly 3.0 s and still waits; frame 13, at 3.25 s, starts the race and hides
    /// the label, whose text stays 0.
    /// </summary>
    [Theory]
    [InlineData(1, "3", false)]
    [InlineData(4, "2", false)]
    [InlineData(7, "2", false)]
    [InlineData(8, "1", false)]
    [InlineData(12, "0", false)]
    [InlineData(13, "0", true)]
    public void Countdown_reads_3_2_1_and_the_race_starts_only_once_the_clock_passes_3_seconds(int frames, string label, bool started)
    {
        var game = RaceGame.Load();
        game.Frames(frames, Quarter);
        var ctl = game.Controller();

        Assert.Equal(started, ctl.game_start);
        Assert.Equal(label, ctl.text_start.Text);
        Assert.Equal(!started, ctl.text_start.Node.ActiveSelf);
        Assert.Equal(started, ctl.place.Node.ActiveSelf);
    }

    [Theory]
    [InlineData(60, false)] // a press during the countdown
    [InlineData(400, false)] // the first press comes after GO
    [InlineData(400, true)] // a steering key held after GO, with no press
    public void The_start_banner_stays_until_the_first_press_or_steering_key_whenever_it_comes(int frame, bool keyOnly)
    {
        var input = new ScriptedInput();
        var game = RaceGame.Load(input: input);
        var ctl = game.Controller();
        game.Frames(frame);
        Assert.True(ctl.affichage_start.ActiveSelf);

        // Poll clears Began once read, so the press lasts one frame while Held stays on. With
        // keyOnly the game sees Held alone.
        input.Began = !keyOnly;
        input.Held = true;
        game.Frames(1);
        Assert.False(ctl.affichage_start.ActiveSelf);
    }

    [Fact]
    public void The_start_banner_never_shows_with_the_win_panel()
    {
        var game = RaceGame.Load();
        var ctl = game.Controller();
        game.Frames(200);
        Assert.True(ctl.affichage_start.ActiveSelf); // nobody pressed

        // Shows the panel by hand, with no input, so only the panel can account for the banner
        // going away.
        ctl.canvas_finish.LastChild.SetActive(true);
        game.Frames(1);
        Assert.False(ctl.affichage_start.ActiveSelf);
    }

    [Fact]
    public void Before_the_start_no_racer_moves_whatever_the_stick_shows()
    {
        var input = new ScriptedInput { Held = true, H = 1f, V = 0.3f };
        var game = RaceGame.Load(input: input);
        game.Frames(2);
        var ctl = game.Controller();
        // The player goes first, then the rivals in list order, so the same index means the same
        // racer in both lists.
        var before = ctl.bots.Select(b => b.gamer.Position).Prepend(ctl.gamer.gamer.Position).ToList();
        var turn = ctl.gamer.gamer.Rotation;

        game.Frames(150);

        Assert.False(ctl.game_start);
        var after = ctl.bots.Select(b => b.gamer.Position).Prepend(ctl.gamer.gamer.Position).ToList();
        for (int i = 0; i < before.Count; i++)
        {
            // Only sideways and forward movement is bounded, within 0.01; height is not compared.
            Assert.InRange(after[i].X - before[i].X, -0.01f, 0.01f);
            Assert.InRange(after[i].Z - before[i].Z, -0.01f, 0.01f);
        }
        Assert.Equal(turn, ctl.gamer.gamer.Rotation);
    }
}
