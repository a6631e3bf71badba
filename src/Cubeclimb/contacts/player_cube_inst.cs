using Cubeclimb.Engine;

namespace Cubeclimb;

/// <summary>
/// On every racer root: hands the root's contacts to the racer that owns it, and drives the
/// racer's return from the water.
/// </summary>
public class player_cube_inst : Behaviour
{
    /// <summary>A water fall is in progress.</summary>
    public bool tomber_leau;
}
