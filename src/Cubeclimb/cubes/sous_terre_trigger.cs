using Cubeclimb.Engine;

namespace Cubeclimb;

/// <summary>On the catch body below the track: loose cubes that fall off are removed for good.</summary>
public class sous_terre_trigger : Behaviour
{
}
