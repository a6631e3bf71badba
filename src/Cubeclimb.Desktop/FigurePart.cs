using System.Numerics;

namespace Cubeclimb.Desktop;

/// <summary>One box of the racer figure in figure space (1 unit tall, feet at y = -0.5, facing +z).</summary>
/// <param name="Slot">Material slot whose colour the part takes: 0 skin, 1 body; -1 the eyes' dark.</param>
/// <param name="Shade">Multiplier on that colour, so legs read apart from the shirt.</param>
public readonly record struct FigurePart(Vector3 Center, Quaternion Rotation, Vector3 Size, int Slot, float Shade = 1f);
