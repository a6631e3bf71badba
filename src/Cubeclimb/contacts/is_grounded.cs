using Cubeclimb.Engine;

namespace Cubeclimb;

/// <summary>On the ground surfaces racers drive on: keeps each racer's ground flag.</summary>
public class is_grounded : Behaviour
{
}
