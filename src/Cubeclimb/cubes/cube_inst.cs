using Cubeclimb.Engine;

namespace Cubeclimb;

/// <summary>On every stack piece: a loose cube touched by the piece is picked up by the piece's racer.</summary>
public class cube_inst : Behaviour
{
}
