using Cubeclimb.Engine;

namespace Cubeclimb;

/// <summary>The registry's record of one spawned item (a plain cube or a pad).</summary>
public class cube_inst_consomation
{
    private NodeRef _tr_cube;

    public cube_inst_consomation(Node tr_cube) => _tr_cube = new NodeRef(tr_cube);

    /// <summary>A record that holds no item yet, kept for the registry to hand out.</summary>
    internal cube_inst_consomation() { }

    /// <summary>The item's node; reads as none once the node is destroyed (also once its node object serves a recycled item).</summary>
    public Node? tr_cube
    {
        get => _tr_cube.Node;
        set => _tr_cube = new NodeRef(value);
    }

    /// <summary>True when the record holds exactly this (live or destroyed) item.</summary>
    internal bool Holds(Node node) => _tr_cube.Holds(node);

    /// <summary>
    /// Scatters a freshly dropped cube around <paramref name="m_Thrust"/>: its height is lowered by
    /// <paramref name="y"/>, and x and z come from the centre node spread by up to
    /// <paramref name="t"/>. The spread is shaped by the cosine of a whole number taken as an angle
    /// in radians, and that one cosine scales both offsets, so cubes bunch along the centre's
    /// diagonal rather than filling the floor evenly; that pattern is the game's look.
    /// </summary>
    public void re_instancier_cube_inst(Node m_Thrust, float y, float t)
    {
        var rng = Game.Current.Rng;
        int a = rng.Range(-180, 180);
        float rx = rng.Range(-t, t);
        float rz = rng.Range(-t, t);
        float cs = MathF.Cos(a);
        var cube = tr_cube;
        if (cube is null) return;
        var centre = m_Thrust.Position;
        cube.Position = new System.Numerics.Vector3(centre.X + rx * cs, cube.Position.Y - y, centre.Z + rz * cs);
    }
}
