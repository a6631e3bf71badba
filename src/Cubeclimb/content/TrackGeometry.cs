using System.Numerics;

namespace Cubeclimb.Content;

/// <summary>
/// The track's measures, in units of one cube. The track runs along +z and climbs stage by stage.
/// </summary>
/// <remarks>
/// <para>A stage is its wall (a column of wide slabs, one unit high, standing on the far end of the
/// previous platform) and its platform, which starts at the back edge of the wall's top slab, level
/// with it. A platform is <see cref="Width"/> wide and <see cref="PlatformLength"/> long; the next
/// stage's wall stands on its last unit.</para>
/// <para>A racer root is a one-unit base box with its node at the bottom, its anchor on top, and
/// stack pieces one unit high each. A racer with B + 1 pieces that breaks a wall of B slabs re-appears
/// at the height of its B-th piece plus 0.3, that is with its bottom 0.3 above the wall's top, in
/// front of the wall; a short forward hop (<see cref="RespawnHop"/>) carries it onto the top and on
/// to the next platform.</para>
/// <para>Finish markers are steps level with the wall top before them, each closed by a two-slab
/// wall ("end"); the ladder rises 2 and runs <see cref="FinishStep"/> per marker.</para>
/// </remarks>
public static class TrackGeometry
{
    public const float Width = 10f;
    public const float SlabDepth = 1f;
    public const float PlatformLength = 11f;

    /// <summary>Platform z of its floor area (the centre items scatter around) and spawn point.</summary>
    public const float FloorAreaZ = 5f;

    /// <summary>Platform z of its end point: the front face of the next stage's wall.</summary>
    public const float EndPointZ = 10f;

    /// <summary>Floor area scale x and z: pads land within 1 + this of its centre.</summary>
    public const float AreaScale = 3f;

    /// <summary>Drop point height above the floor.</summary>
    public const float DropHeight = 4f;

    /// <summary>Start stage floor, world z from and to; its root sits at the origin.</summary>
    public const float StartBackZ = -8f;
    public const float StartFrontZ = 10f;

    /// <summary>The start stage's end point: front face of the first wall.</summary>
    public const float StartEndZ = 9f;

    /// <summary>Where the player starts.</summary>
    public static readonly Vector3 PlayerStart = new(0f, 0f, -5.2f);

    /// <summary>Length of one finish step, its closing wall included.</summary>
    public const float FinishStep = 3f;

    /// <summary>A water volume is this much wider than the track on each side.</summary>
    public const float WaterSideMargin = 0.5f;

    /// <summary>A water volume's floor lies this far below its stage's floor.</summary>
    public const float WaterDepth = 0.4f;

    /// <summary>Height and forward reach of the water volumes.</summary>
    public const float WaterHeight = 400f;
    public const float WaterReach = 400f;

    /// <summary>Height of the solid catch body's top below the start floor.</summary>
    public const float CatchDepth = 30f;

    /// <summary>Forward speed of a re-spawned racer's hop, units per second.</summary>
    public const float HopSpeed = 4f;
}
