/*
 * Plays a lobby frame by frame with the autopilot as its input, noting when the reveal ends and
 * when START first goes down, then follows it into the race until game_start is set. One case has
 * a stored name and one has none, and the settings must come out unchanged in both.
 */
using Cubeclimb.Content;
using Cubeclimb.Engine;
using Cubeclimb.Play;
using Cubeclimb.Tests.Lobby;

namespace Cubeclimb.Tests.Play;

/// <summary>The autopilot in the lobby: it waits for the contestants, clicks START and races.</summary>
public class AutopilotLobbyTests
{
    [Theory]
    [InlineData(9, null)]
    [InlineData(2, "Zoé")]
    public void Autopilot_types_nothing_and_clicks_start_with_the_pointer_once_the_reveal_is_over(int seed, string? stored)
    {
        var g = LobbyGame.Load(seed, stored, new Autopilot(NoInput.Instance));
        var lobby = g.Lobby();
        var start = g.Scene.FindObjectsOfType<Button>().Single(b => b.Node.Name == LobbyScene.StartButtonName);
        // -1 means not seen yet. Frames count from 1, so the later test for more than 0 also
        // proves that the reveal happened.
        int pressedAt = -1, revealedAt = -1;
        for (int f = 1; f < 400 && g.Scene.Index == SceneIndex.Lobby; f++)
        {
            g.Frame(LobbyGame.Dt);
            if (revealedAt < 0 && lobby.AllRevealed) revealedAt = f;
            if (pressedAt < 0 && start.Pressed) pressedAt = f;
            Assert.Null(g.Pointer.Focused);
        }

        Assert.Equal(SceneIndex.Race, g.Scene.Index);
        Assert.True(revealedAt > 0 && pressedAt > revealedAt, $"revealed at frame {revealedAt}, START pressed at {pressedAt}");
        Assert.Equal(stored is not null, g.Settings.HasKey(SettingKeys.Name));
        Assert.Equal(stored ?? "", g.Settings.GetString(SettingKeys.Name));

        var ctl = g.Scene.FindObjectOfType<main_player_controler>()!;
        // Allows up to 600 frames, ten seconds at this step, for the race to start.
        for (int f = 0; f < 600 && !ctl.game_start; f++) g.Frame(1f / 60f);
        Assert.True(ctl.game_start);
    }
}
