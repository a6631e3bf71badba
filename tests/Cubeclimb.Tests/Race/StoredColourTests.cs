/*
 * Checks that a stored colour index matching none of the sets counts as 0: the race takes obstacle
 * colour 0 and stores 1 for the next race.
 */
using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Race;

public class StoredColourTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_hand_edited_colour_index_outside_the_sets_starts_over_at_set_0(int stored)
    {
        var settings = Settings.InMemory();
        settings.SetInt(SettingKeys.Color, stored);

        var game = RaceGame.Load(settings: settings);

        var track = game.Track();
        Assert.Equal(track.color_obstacle[0], track.mat_obstacle.Color);
        Assert.Equal(1, settings.GetInt(SettingKeys.Color));
    }
}
