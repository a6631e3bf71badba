using Cubeclimb.Engine;

namespace Cubeclimb;

/// <summary>The registry's record of one spawned item (a plain cube or a pad).</summary>
public class cube_inst_consomation
{
    private Node? _tr_cube;

    public cube_inst_consomation(Node tr_cube) => _tr_cube = tr_cube;

    /// <summary>The item's node; reads as none once the node is destroyed.</summary>
    public Node? tr_cube
    {
        get => Node.OrNone(_tr_cube);
        set => _tr_cube = value;
    }

    /// <summary>True when the record holds exactly this (live or destroyed) node.</summary>
    internal bool Holds(Node node) => ReferenceEquals(_tr_cube, node);

    /// <summary>Scatters the item around <paramref name="m_Thrust"/>: lowered by <paramref name="y"/>, spread by up to <paramref name="t"/>.</summary>
    public void re_instancier_cube_inst(Node m_Thrust, float y, float t) { }
}
