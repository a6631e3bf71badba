using System.Numerics;

namespace Cubeclimb.Tests.Physics;

/// <summary>Compares positions within a distance, for asserts on where a body came to rest.</summary>
internal sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    public int GetHashCode(Vector3 v) => 0;
}
