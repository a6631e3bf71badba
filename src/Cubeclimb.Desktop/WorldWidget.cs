using Cubeclimb.Engine;

namespace Cubeclimb.Desktop;

/// <summary>A widget outside any canvas, found while walking the scene: drawn facing the camera after the 3D pass.</summary>
public readonly record struct WorldWidget(Node Node, TextLabel? Label, ImageWidget? Image);
