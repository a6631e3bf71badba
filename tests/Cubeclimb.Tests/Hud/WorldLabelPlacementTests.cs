using Cubeclimb.Desktop;
using Raylib_cs;

namespace Cubeclimb.Tests.Hud;

/// <summary>World labels stay under the HUD and never print over each other.</summary>
public class WorldLabelPlacementTests
{
    private static WorldLabelPlacement.Item Of(WorldLabelPlacement p, int source) => p.Items.Single(i => i.Source == source);

    private static bool Overlap(Rectangle a, Rectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static Rectangle Drawn(WorldLabelPlacement.Item i) => new(i.Rect.X, i.Rect.Y - i.Lift, i.Rect.Width, i.Rect.Height);

    [Fact]
    public void A_world_label_or_flag_reaching_under_a_HUD_box_is_not_drawn_and_one_beside_it_is()
    {
        var p = new WorldLabelPlacement();
        p.AddHud(new Rectangle(0, 0, 300, 250)); // the standings box
        p.Add(0, new Rectangle(290, 240, 80, 20), 5f, picture: false); // a name tag's corner under it
        p.Add(1, new Rectangle(250, 200, 20, 14), 9f, picture: true); // a flag wholly under it
        p.Add(2, new Rectangle(310, 260, 80, 20), 5f, picture: false);
        p.Resolve();
        Assert.True(Of(p, 0).Hidden);
        Assert.True(Of(p, 1).Hidden);
        Assert.False(Of(p, 2).Hidden);
        Assert.Equal(1f, Of(p, 2).Alpha);
    }

    [Fact]
    public void Labels_that_would_print_over_each_other_are_stacked_nearest_in_place()
    {
        var p = new WorldLabelPlacement();
        // Three popups (or two pads' labels and a tag) at nearly one spot, added far first.
        p.Add(0, new Rectangle(100, 400, 60, 30), 5.5f, picture: false);
        p.Add(1, new Rectangle(110, 405, 60, 30), 4.5f, picture: false);
        p.Add(2, new Rectangle(105, 410, 60, 30), 4f, picture: false);
        p.Resolve();

        Assert.Equal(new[] { 2, 1, 0 }, p.Items.Select(i => i.Source)); // nearest first
        Assert.Equal(0f, Of(p, 2).Lift);
        var drawn = p.Items.Select(Drawn).ToArray();
        for (int i = 0; i < drawn.Length; i++)
        {
            Assert.Equal(1f, p.Items[i].Alpha);
            for (int j = i + 1; j < drawn.Length; j++) Assert.False(Overlap(drawn[i], drawn[j]), $"{i} and {j} overlap");
        }
        Assert.True(Of(p, 0).Lift > Of(p, 1).Lift);
    }

    [Fact]
    public void A_label_behind_another_a_covered_flag_and_a_label_with_no_room_above_are_faded()
    {
        var p = new WorldLabelPlacement();
        p.AddHud(new Rectangle(0, 0, 540, 395)); // no room above the popup at 400: the HUD
        p.Add(0, new Rectangle(100, 400, 60, 30), 4f, picture: false); // a popup
        p.Add(1, new Rectangle(100, 405, 60, 30), 5f, picture: false); // another at the same racer
        p.Add(2, new Rectangle(120, 410, 20, 14), 3.5f, picture: true); // a flag, nearer but covered
        p.Add(3, new Rectangle(300, 600, 60, 30), 4f, picture: false); // a racer's tag
        p.Add(4, new Rectangle(310, 610, 90, 40), 12f, picture: false); // a wall's label behind it
        p.Resolve();
        Assert.Equal(1f, Of(p, 0).Alpha);
        Assert.Equal(1f, Of(p, 3).Alpha);
        foreach (int faded in new[] { 1, 2, 4 })
        {
            Assert.Equal(WorldLabelPlacement.FadedAlpha, Of(p, faded).Alpha);
            Assert.Equal(0f, Of(p, faded).Lift);
            Assert.False(Of(p, faded).Hidden);
        }
    }
}
