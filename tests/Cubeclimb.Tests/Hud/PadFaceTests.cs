/*
 * Checks the text a spawned pad draws against the label it is derived from, first after spawning
 * and again after the label changes.
 */
using System.Numerics;
using Cubeclimb.Engine;
using Cubeclimb.Tests.Race;

namespace Cubeclimb.Tests.Hud;

/// <summary>Pads show what they give, while the label the climbing rule reads keeps the spawner's text.</summary>
public class PadFaceTests
{
    /// <summary>
    /// Kind 0 shows its label unchanged; kind 1 shows the label's number less one, so "4" becomes
    /// "to lvl. 3".
    /// </summary>
    [Theory]
    [InlineData(0, "x8", "x8")]
    [InlineData(0, "+10", "+10")]
    [InlineData(1, "4", "to lvl. 3")]
    [InlineData(1, "2", "to lvl. 1")]
    public void A_pad_shows_its_bundle_or_the_stage_it_flies_to_as_the_walls_number_it(int kind, string label, string shown)
    {
        var game = RaceGame.Load(3);
        game.Frames(2);
        var ctl = game.Controller();
        var pad = game.Scene.Instantiate(ctl.doublage_level[kind], new Vector3(30f, 0f, 0f), MathX.Euler(90f, 0f, 0f));
        var source = pad.GetChild(0).GetChild(0).GetComponent<TextLabel>()!;
        source.Text = label;
        game.Frames(2);

        var face = pad.GetComponent<PadFace>()!;
        Assert.Equal(shown, face.Shown.Text);
        Assert.Equal(label, source.Text);
        Assert.False(source.Node.ActiveSelf); // only the player's form is drawn
        Assert.True(face.Shown.Node.ActiveInHierarchy);

        // A label changed after the face was first drawn must be picked up within one frame, by
        // the same rule: 3 gives "to lvl. 2" for kind 1.
        source.Text = "3";
        game.Frames(1);
        Assert.Equal(kind == 1 ? "to lvl. 2" : "3", face.Shown.Text);
    }
}
