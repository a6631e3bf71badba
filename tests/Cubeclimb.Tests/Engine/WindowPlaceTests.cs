using Cubeclimb.Engine;

namespace Cubeclimb.Tests.Engine;

/// <summary>Where the window opens: where it was left, while a monitor is still there to show it.</summary>
public class WindowPlaceTests
{
    // A 1920x1080 primary monitor, and a 1280x1024 one to its left.
    private static readonly PixelRect[] TwoMonitors = [new(0, 0, 1920, 1080), new(-1280, 0, 1280, 1024)];

    [Theory]
    [InlineData("100,50,540,960", "100,50,540,960")]            // on the primary: as it was
    [InlineData("-1000,20,540,960", "-1000,20,540,960")]        // on the other monitor
    [InlineData("1500,100,540,960", "1380,100,540,960")]        // hanging off the right edge: moved in
    [InlineData("100,-30,540,960", "100,0,540,960")]            // its top above the monitor: moved down
    [InlineData("10,10,3000,2000", "0,0,1920,1080")]            // larger than the monitor: shrunk to it
    [InlineData("4000,100,500,800", "710,140,500,800")]         // on a monitor that is gone: centred on the primary
    [InlineData("4000,100,3000,900", "0,90,1920,900")]          // ... and shrunk to fit it
    [InlineData("-1000,1500,540,960", "690,60,540,960")]        // below every monitor
    [InlineData("", "690,60,540,960")]                          // nothing stored
    public void A_stored_window_is_put_back_only_onto_a_monitor_that_still_shows_it_else_centred_on_the_primary(string stored, string placed)
    {
        var place = Display.Place(stored.Length == 0 ? null : Rect(stored), TwoMonitors, (540, 960));
        Assert.Equal(Rect(placed), place);
    }

    [Fact]
    public void Remembering_the_window_stores_its_place_and_fullscreen_is_stored_as_chosen()
    {
        var settings = Settings.InMemory();
        var display = new Display(settings);
        Assert.Null(display.StoredWindow);
        Assert.False(display.Fullscreen);

        display.RememberWindow(new PixelRect(-1000, 20, 540, 960));
        display.Fullscreen = true;

        var again = new Display(settings);
        Assert.Equal(new PixelRect(-1000, 20, 540, 960), again.StoredWindow);
        Assert.True(again.Fullscreen);
        Assert.Equal(1, settings.GetInt(Display.FullscreenKey));
    }

    private static PixelRect Rect(string s)
    {
        var v = s.Split(',').Select(int.Parse).ToArray();
        return new PixelRect(v[0], v[1], v[2], v[3]);
    }
}
