using System.Globalization;
using System.Numerics;
using Cubeclimb.Engine;

namespace Cubeclimb;

/// <summary>The record of one added stage: builds its wall, names its spawn point and labels it.</summary>
public class terre_model
{
    /// <summary>
    /// The number the next added stage's spawn point will bear. It is class-wide: it lives for the
    /// whole run of a game, across its scenes, and starts at 2. It is kept per game (the game
    /// running on the calling thread), so games side by side number their own stages, whichever
    /// thread steps them.
    /// </summary>
    public static int j
    {
        get => Game.HasCurrent ? Game.Current.Slot<Counter>().Value : FirstNumber;
        set
        {
            if (Game.HasCurrent) Game.Current.Slot<Counter>().Value = value;
        }
    }

    private const int FirstNumber = 2;

    /// <summary>The game's stage counter.</summary>
    private sealed class Counter
    {
        public int Value = FirstNumber;
    }

    /// <summary>The stage's root node.</summary>
    public Node terre;

    public terre_model(Node terre, Template cube_barrieres, Node stage)
    {
        this.terre = terre;
        terre.SetParent(stage, keepWorldPosition: true);
        terre_initialisation(cube_barrieres);
    }

    /// <summary>Grows the wall as a chain of cubes, names the spawn point, writes the label, moves the platform behind the wall.</summary>
    public void terre_initialisation(Template cube_barrieres)
    {
        int r = Game.Current.Rng.Range(4, 20);
        var scene = terre.Scene;
        for (int n = 0; n < r - 1; n++)
        {
            var wall = terre.LastChild;
            var q = wall.LastChild.GetChild(Layout.WallAnchor).Position;
            var cube = scene.Instantiate(cube_barrieres, q, Quaternion.Identity);
            cube.SetParent(wall, keepWorldPosition: true);
        }
        var platform = terre.GetChild(Layout.Platform);
        platform.GetChild(Layout.SpawnPoint).Name = j.ToString(CultureInfo.InvariantCulture);
        var holder = terre.GetChild(Layout.WallHolder);
        holder.GetChild(0).LastChild.GetChild(0).GetComponent<TextLabel>()!.Text = "lvl. " + (j - 1).ToString(CultureInfo.InvariantCulture);
        platform.Position = holder.LastChild.GetChild(Layout.BeyondPoint).Position;
        j = j + 1;
    }

    /// <summary>Sets the class-wide stage counter (the way back to the lobby resets it to 2).</summary>
    public void name_level_static(int nombre) => j = nombre;
}
