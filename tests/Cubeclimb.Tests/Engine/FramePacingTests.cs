/*
 * Checks the `ifps` component, which turns vsync off when its scene loads and, in each frame,
 * raises the game's target frame rate to at least its own `taget`. One test sets the rates by
 * hand, another loads the real scenes, and the last reads the default.
 */
using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Engine;

public class FramePacingTests
{
    [Theory]
    [InlineData(30, 60, 60)]
    [InlineData(-1, 60, 60)]
    [InlineData(59, 60, 60)]
    [InlineData(60, 60, 60)]
    [InlineData(120, 60, 120)] // a higher target set elsewhere is never lowered
    [InlineData(60, 90, 90)]   // the scene's own target replaces the default
    public void Frame_pacing_switches_vsync_off_on_load_and_raises_the_target_on_the_first_frame(int engineTarget, int sceneTarget, int expected)
    {
        ifps pacer = null!;
        var game = new Game((g, i) =>
        {
            g.Pacing.TargetFrameRate = engineTarget;
            var s = new Scene(g, i, "t");
            pacer = s.CreateNode("pacing").Add(new ifps { taget = sceneTarget });
            return s;
        });

        game.LoadSceneNow(0);
        // Loading alone leaves the target as it was; only vsync has changed.
        Assert.Equal((0, engineTarget), (game.Pacing.VSyncCount, game.Pacing.TargetFrameRate));

        game.Frames(1);
        Assert.Equal(expected, game.Pacing.TargetFrameRate);

        game.Pacing.TargetFrameRate = 24; // lowered elsewhere later: raised again next frame
        game.Frames(1);
        // With a start of 120 and a scene target of 60 this gives 60, not 120: the earlier higher
        // value is not remembered.
        Assert.Equal(sceneTarget, game.Pacing.TargetFrameRate);
    }

    [Theory]
    [InlineData(SceneIndex.Lobby)]
    [InlineData(SceneIndex.Race)]
    public void Both_scenes_are_paced(int index)
    {
        var game = new Game(Cubeclimb.Content.SceneCatalog.Build);
        // Set to a non-zero value first, so that the 0 below can only come from the loaded scene.
        game.Pacing.VSyncCount = 1;
        game.LoadSceneNow(index);
        game.Frame(1f / 60f);
        Assert.Equal(0, game.Pacing.VSyncCount);
        Assert.True(game.Pacing.TargetFrameRate >= 60);
    }

    [Fact]
    public void Frame_pacing_target_defaults_to_sixty()
    {
        Assert.Equal(60, new ifps().taget);
    }
}
