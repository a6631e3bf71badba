using Cubeclimb.Content;
using Cubeclimb.Engine;
using Cubeclimb.Play;
using Cubeclimb.Tests.Race;

namespace Cubeclimb.Tests.Walls;

/// <summary>A whole race driven by the autopilot: a real wall break and where the racer goes next.</summary>
public class BreakInRaceTests
{
    [Theory]
    [InlineData(7)]
    [InlineData(1)]
    public void After_its_first_break_the_player_runs_on_to_the_next_platform(int seed)
    {
        var game = new Game(SceneCatalog.Build, new GameServices { Seed = seed, Settings = Settings.InMemory() });
        game.InputSource = new Autopilot(NoInput.Instance);
        game.LoadSceneNow(SceneIndex.Race);
        var ctl = game.Controller();

        int frames = 0;
        while (!ctl.HasRacers || ctl.gamer.Coins == 0)
        {
            game.Frame(1f / 60f);
            Assert.True(++frames < 60 * 40, "no wall broken in 40 s");
        }
        var player = ctl.gamer;
        int level = player.niveaux;
        var wall = ctl.barrieres[level - 1];
        float top = wall.LastChild.GetChild(Layout.WallAnchor).Position.Y;
        float front = wall.GetChild(0).Position.Z - TrackGeometry.SlabDepth / 2f;
        Assert.True(player.gamer.Position.Y > top, "the new root appears above the wall's top");

        // Followed until it has run on for 1.5 s or a pad takes it further up.
        float lowest = float.MaxValue;
        for (int i = 0; i < 90 && !player.se_Deplacer; i++)
        {
            game.Frame(1f / 60f);
            lowest = MathF.Min(lowest, player.gamer.Position.Y);
        }

        Assert.Equal(level, player.niveaux);
        Assert.Equal(5, player.Coins);
        // Never below the wall top: it did not drop back in front of the wall (it may stand on a rival).
        Assert.True(lowest > top - 0.1f, $"lowest {lowest}, wall top {top}");
        Assert.True(player.gamer.Position.Z > front + TrackGeometry.SlabDepth, $"root at z {player.gamer.Position.Z}, wall front {front}");
        Assert.True(ctl.stage.GetChild(level).GetChild(Layout.Platform).GetChild(Layout.SpawnPoint).ActiveSelf);
    }
}
