using Cubeclimb.Engine;

namespace Cubeclimb;

/// <summary>
/// The cube spawner on each stage's spawn point: while racers stand on its stage it drops plain
/// cubes, and after every seven a bonus turn may place a pad instead.
/// </summary>
public class Bombe_inst_cube : Behaviour
{
    /// <summary>An active spawner of the scene (any one: all share the registry), or none.</summary>
    public static Bombe_inst_cube? inst => Game.Current.Scene.FindObjectOfType<Bombe_inst_cube>();

    /// <summary>The registry of spawned items, one slot per child of the stage container; class-wide.</summary>
    public static List<List<cube_inst_consomation>> cube_inst_classe_parts = [];

    /// <summary>The plain cube template (its clones are tagged "grid").</summary>
    public Template cube_inst = null!;

    public List<List<cube_inst_consomation>> getlist() => cube_inst_classe_parts;
}
