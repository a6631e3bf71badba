/*
 * Steps a hand-built race through its finish check and watches when the win panel appears. Each
 * test builds its own FinishRace, puts racers on a stage by writing niveaux directly, then runs
 * frames in which FinishSteps calls verifier_la_fin for the player and after it for the rivals.
 * The player's arrival shows in its flags on the first frame, while the panel waits for the time
 * gathered on the last stage. A rival's arrival changes only that rival's stop_counting.
 */
using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Finish;

public class FinishCheckTests
{
    // A frame time that adds up exactly, so 20 frames are exactly 5.0 s.
    private const float Quarter = 0.25f;

    [Theory]
    [InlineData("1e", true)]
    [InlineData("2e", false)]
    [InlineData("4e", false)]
    public void PlayerOnTheLastStageArrivesAndGetsThePanelOnlyAfterMoreThanFiveSeconds(string place, bool first)
    {
        var f = FinishRace.Build();
        var player = f.Player;
        f.Ctl.place.Text = place;
        player.niveaux = FinishRace.LastStage;
        var animator = player.gamer.GetChild(Layout.Character).GetComponent<Animator>()!;
        var effect = player.gamer.GetChild(Layout.Anchor).GetChild(Layout.WinnerEffect);
        // Switched off first, so finding it on after one frame shows that the check turned it on
        // for place 1e.
        effect.SetActive(false);

        f.Frames(1, Quarter);
        Assert.False(player.stop_counting);
        Assert.False(player.go);
        Assert.True(player.stop_my);
        Assert.Equal(first ? 1 : 0, animator.GetInteger("win"));
        Assert.Equal(first, effect.ActiveSelf);

        f.Frames(19, Quarter); // exactly 5.0 s is not enough
        Assert.False(f.Panel.ActiveSelf);
        Assert.True(player.stop_my);
        Assert.True(f.Ctl.place.Node.ActiveSelf);
        Assert.Empty(f.Analytics);

        // Frame 21 brings the sum to 5.25 s, the first value over the limit; the panel, stop_my,
        // the place label and the event all change in this one frame.
        f.Frames(1, Quarter);
        Assert.True(f.Panel.ActiveSelf);
        Assert.False(player.stop_my);
        Assert.False(f.Ctl.place.Node.ActiveSelf);
        Assert.Equal("0 coins", f.Coins.Text);
        Assert.Equal([(Analytics.GameFinishedEvent, 0f)], f.Analytics);

        // A game finishes once: later frames keep the panel but report nothing more.
        f.Frames(10, Quarter);
        Assert.True(f.Panel.ActiveSelf);
        Assert.Single(f.Analytics);
    }

    [Fact]
    public void FinishTimeGathersOnlyOnTheLastStage()
    {
        var f = FinishRace.Build();
        var player = f.Player;
        player.niveaux = FinishRace.LastStage - 1;
        // 30 frames are 7.5 s, so time wrongly gathered one stage early would open the panel too
        // soon below.
        f.Frames(30, Quarter);
        Assert.True(player.stop_counting);
        Assert.True(player.go);
        Assert.Equal(0f, player.TimeOnLastStage);

        player.niveaux = FinishRace.LastStage;
        f.Frames(20, Quarter);
        Assert.False(f.Panel.ActiveSelf);
        f.Frames(1, Quarter);
        Assert.True(f.Panel.ActiveSelf);
    }

    [Theory]
    [InlineData(FinishRace.LastStage, false)]
    [InlineData(FinishRace.LastStage - 1, true)]
    [InlineData(0, true)]
    public void RivalStopsCountingOnTheLastStageOnly(int stage, bool racing)
    {
        var f = FinishRace.Build();
        var rival = f.Rivals[2];
        rival.niveaux = stage;
        // 10 s is twice the player's wait, yet a rival on the last stage must neither open the
        // panel nor record an event.
        f.Frames(40, Quarter);
        Assert.Equal(racing, rival.stop_counting);
        Assert.True(rival.stop_my);
        Assert.All(f.Rivals.Where(r => r != rival), r => Assert.True(r.stop_counting));
        Assert.True(f.Player.stop_counting);
        Assert.False(f.Panel.ActiveSelf);
        Assert.Empty(f.Analytics);
    }
}
