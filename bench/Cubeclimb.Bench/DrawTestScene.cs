/*
 * Builds a fixed scene in code, so the drawing paths can be seen and timed without race content.
 * Game takes Build as its scene builder; DrawPlay and DrawShot show the result, and DrawBench
 * falls back to it when the race scene has too few nodes. World objects come first, laid out along
 * +Z in front of the camera, then the canvas widgets. The two textures are painted pixel by pixel,
 * so no image files are needed.
 */
using System.Numerics;
using Cubeclimb.Engine;

namespace Cubeclimb.Bench;

/// <summary>
/// A small scene with every kind of thing the desktop draws: textured and plain boxes, racer
/// figures in each animator state, a sphere, world labels with a flag, and a canvas with a label,
/// a button and a text input.
/// </summary>
public static class DrawTestScene
{
    public static Scene Build(Game game, int index)
    {
        var s = new Scene(game, index, "draw-test");
        var cam = s.CreateNode("camera");
        cam.Position = new Vector3(0, 7, -9);
        // Turning +Z by 30 degrees about X tips it down to (0, -0.5, 0.87). From (0, 7, -9) that
        // line meets y = 0 near z = 3.1, close to the racers at z = 4.
        cam.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30f * MathF.PI / 180f);
        cam.AddComponent<Camera>().FieldOfView = 60f;

        var checker = Checker();
        var floorMat = new Material("floor", new Rgba(0.55f, 0.85f, 0.45f), checker) { TextureScale = 2f };
        var floor = s.CreateNode("floor");
        // Half the height of 1 below zero puts the top face at y = 0, the level that the other
        // heights here are reckoned from.
        floor.Position = new Vector3(0, -0.5f, 10);
        floor.Add(new MeshRenderer { SharedMaterials = [floorMat], Size = new Vector3(12, 1, 40) });

        var wallMat = new Material("wall", new Rgba(0.95f, 0.55f, 0.2f));
        for (int y = 0; y < 4; y++)
        {
            var slab = s.CreateNode($"slab{y}");
            // Centres are 1 apart but slabs are 0.95 high, so a 0.05 gap shows between rows.
            slab.Position = new Vector3(0, 0.5f + y, 12);
            slab.Add(new MeshRenderer { SharedMaterials = [wallMat], Size = new Vector3(10, 0.95f, 1) });
        }
        var wallLabel = s.CreateNode("lvl");
        wallLabel.Position = new Vector3(0, 5f, 12);
        wallLabel.Add(new TextLabel { Text = "lvl. 4", FontSize = 90, Color = Rgba.White }).Outline.Enabled = true;

        // Each cube takes three draws in the order x, z, angle. Adding or reordering a draw moves
        // the cubes that follow.
        var rng = new Rng(3);
        // Made into an array once, so the 300 cubes share four materials, 75 cubes to each.
        var cubeMats = new[] { new Rgba(0.9f, 0.2f, 0.25f), new Rgba(0.2f, 0.5f, 0.95f), new Rgba(1f, 0.85f, 0.2f), new Rgba(0.6f, 0.3f, 0.9f) }
            .Select((c, i) => new Material($"cube{i}", c)).ToArray();
        for (int i = 0; i < 300; i++)
        {
            var cube = s.CreateNode("cube");
            // The height is half the 0.5 edge, which rests the cube on the floor; the x and z
            // ranges keep it inside the floor's edges.
            cube.Position = new Vector3(rng.Range(-5.5f, 5.5f), 0.25f, rng.Range(2f, 28f));
            cube.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rng.Range(0f, 3f));
            cube.LocalScale = new Vector3(0.5f);
            cube.Add(new MeshRenderer { SharedMaterials = [cubeMats[i % cubeMats.Length]] });
        }

        var ball = s.CreateNode("ball");
        ball.Position = new Vector3(4, 1, 6);
        ball.Add(new MeshRenderer { Mesh = MeshKind.Sphere, SharedMaterials = [new Material("ball", new Rgba(0.9f, 0.9f, 0.95f))] });

        string[] states = ["Idle", "Run", "Jumping", "Win"];
        // Indexed together with the states, so a new state needs a shirt colour too.
        var shirts = new[] { new Rgba(0.95f, 0.25f, 0.3f), new Rgba(0.2f, 0.45f, 1f), new Rgba(0.2f, 0.8f, 0.35f), new Rgba(0.95f, 0.8f, 0.15f) };
        var skin = new Material("skin", new Rgba(1f, 0.82f, 0.66f));
        // Made outside the loop so that the four racers share one texture.
        var flag = Flag();
        for (int i = 0; i < states.Length; i++)
        {
            // Rivals are named from 0 but labelled from 1: the second racer is node "0" with the
            // label "Rival 1".
            var root = s.CreateNode(i == 0 ? "player" : $"{i - 1}");
            root.Position = new Vector3(-4.5f + i * 3f, 0.25f, 4);
            root.Add(new MeshRenderer { SharedMaterials = [new Material("base", shirts[i])], Size = new Vector3(1, 0.5f, 1) });
            for (int k = 0; k < i + 1; k++)
            {
                var piece = s.CreateNode("piece", root);
                // Pieces are 0.5 apart and 0.48 high, which leaves a thin line between them. The
                // first is centred at 0.5, just clear of the base's top at 0.25.
                piece.LocalPosition = new Vector3(0, 0.5f + k * 0.5f, 0);
                piece.Add(new MeshRenderer { SharedMaterials = [new Material("piece", shirts[i])], Size = new Vector3(0.9f, 0.48f, 0.9f) });
            }
            var character = s.CreateNode("character", root);
            // The character stands on top of the stack: for i = 3 there are four pieces and its
            // origin is at 0.25 + 4 * 0.5 = 2.25.
            character.LocalPosition = new Vector3(0, 0.25f + (i + 1) * 0.5f, 0);
            var anim = character.AddComponent<Animator>();
            // Each graph is given a single state, so the row shows the four states side by side.
            anim.Graph = new AnimatorGraph(states[i]).State(states[i], 1f, true);
            var figure = s.CreateNode("figure", character);
            // Half the figure's height of 1.2, which puts its feet at the character's origin.
            figure.LocalPosition = new Vector3(0, 0.6f, 0);
            figure.Add(new MeshRenderer { Mesh = MeshKind.Figure, SharedMaterials = [skin, new Material("shirt", shirts[i])], Size = new Vector3(0.7f, 1.2f, 0.5f) });
            var plate = s.CreateNode("name", character);
            plate.LocalPosition = new Vector3(0.2f, 1.6f, 0);
            // The accented letter sends a character outside ASCII through the font.
            var label = plate.Add(new TextLabel { Text = i == 0 ? "Zoé" : $"Rival {i}", FontSize = 40, Color = Rgba.White });
            label.Outline.Enabled = true;
            var flagNode = s.CreateNode("flag", character);
            flagNode.LocalPosition = new Vector3(-0.55f, 1.6f, 0);
            // 0.45 by 0.3 keeps the 3:2 shape of the 24 by 16 picture, so it isn't stretched.
            flagNode.Add(new ImageWidget { Picture = flag, WorldWidth = 0.45f, WorldHeight = 0.3f });
        }

        var canvasNode = s.CreateNode("canvas");
        canvasNode.AddComponent<Canvas>();
        var count = s.CreateNode("countdown", canvasNode);
        count.Add(new UiRect { Anchor = new Vector2(0.5f, 0.18f), Size = new Vector2(300, 160) });
        var big = count.Add(new TextLabel { Text = "3", FontSize = 140, Color = new Rgba(1f, 0.9f, 0.2f) });
        big.Outline.Enabled = true;
        big.Outline.Distance = 4;
        var button = s.CreateNode("play", canvasNode);
        // Anchored to the bottom edge, with a negative offset that moves it up into view. The text
        // input below uses -160, which keeps the two from overlapping.
        button.Add(new UiRect { Anchor = new Vector2(0.5f, 1f), Offset = new Vector2(0, -60), Size = new Vector2(260, 80) });
        button.Add(new ImageWidget { Tint = new Rgba(0.2f, 0.7f, 0.3f) });
        button.AddComponent<Button>();
        button.Add(new TextLabel { Text = "PLAY", FontSize = 44 });
        var input = s.CreateNode("name", canvasNode);
        input.Add(new UiRect { Anchor = new Vector2(0.5f, 1f), Offset = new Vector2(0, -160), Size = new Vector2(360, 64) });
        input.Add(new TextInput { Placeholder = "Your name…", FontSize = 34 });
        var coins = s.CreateNode("coins", canvasNode);
        // Pivot and anchor are both the top right corner, so the label's own corner sits 12 in
        // from the canvas corner whatever its size.
        coins.Add(new UiRect { Anchor = new Vector2(1f, 0f), Pivot = new Vector2(1f, 0f), Offset = new Vector2(-12, 12), Size = new Vector2(200, 40) });
        coins.Add(new TextLabel { Text = "coins: 25", FontSize = 30, Align = TextAlign.Right, Color = Rgba.White }).Outline.Enabled = true;
        return s;
    }

    private static Texture Checker()
    {
        var px = new byte[16 * 16 * 4];
        for (int y = 0; y < 16; y++)
        {
            for (int x = 0; x < 16; x++)
            {
                // The halves of x and y are compared: equal gives 255, different gives 215, making
                // a 2 by 2 board of 8-pixel squares. At x = 3, y = 12 the test is 0 ^ 1 = 1, so
                // 215.
                byte v = (byte)(((x / 8) ^ (y / 8)) == 0 ? 255 : 215);
                int i = (y * 16 + x) * 4;
                px[i] = v; px[i + 1] = v; px[i + 2] = v; px[i + 3] = 255;
            }
        }
        return new Texture("checker", 16, 16, px);
    }

    private static Texture Flag()
    {
        var px = new byte[24 * 16 * 4];
        for (int y = 0; y < 16; y++)
        {
            for (int x = 0; x < 24; x++)
            {
                // Rows are 24 pixels wide here, four bytes each: the last pixel (23, 15) starts at
                // 1532 and ends the 1536-byte array. The bands change at x = 8 and x = 16.
                int i = (y * 24 + x) * 4;
                (byte r, byte g, byte b) = x < 8 ? ((byte)0, (byte)85, (byte)164) : x < 16 ? ((byte)255, (byte)255, (byte)255) : ((byte)239, (byte)65, (byte)53);
                px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255;
            }
        }
        return new Texture("flag", 24, 16, px);
    }
}
