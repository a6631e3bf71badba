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
        p.Add(0, new Rectangle(290, 240, 80, 20), 5f, movable: true); // a name tag's corner under it
        p.Add(1, new Rectangle(250, 200, 20, 14), 9f, movable: false); // a flag wholly under it
        p.Add(2, new Rectangle(310, 260, 80, 20), 5f, movable: true);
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
        p.Add(0, new Rectangle(100, 400, 60, 30), 12f, movable: true);
        p.Add(1, new Rectangle(110, 405, 60, 30), 8f, movable: true);
        p.Add(2, new Rectangle(105, 410, 60, 30), 4f, movable: true);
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
    public void A_label_that_cannot_be_lifted_clear_and_a_covered_flag_are_faded_instead()
    {
        var p = new WorldLabelPlacement();
        p.AddHud(new Rectangle(0, 0, 540, 370)); // no room above: the HUD
        p.Add(0, new Rectangle(100, 400, 60, 30), 4f, movable: true);
        p.Add(1, new Rectangle(100, 405, 60, 30), 8f, movable: true);
        p.Add(2, new Rectangle(120, 410, 20, 14), 9f, movable: false);
        p.Resolve();
        Assert.Equal(1f, Of(p, 0).Alpha);
        Assert.Equal(WorldLabelPlacement.FadedAlpha, Of(p, 1).Alpha);
        Assert.Equal(0f, Of(p, 1).Lift);
        Assert.Equal(WorldLabelPlacement.FadedAlpha, Of(p, 2).Alpha);
        Assert.False(Of(p, 1).Hidden);
    }
}
