using System.Numerics;
using Cubeclimb.Engine;

namespace Cubeclimb.Content;

/// <summary>Small helpers the scene builders use to lay out nodes, meshes, colliders and labels.</summary>
internal static class Make
{
    /// <summary>A node under <paramref name="parent"/> (top level when null) at a local position.</summary>
    public static Node Node(Scene scene, string name, Node? parent, Vector3 local = default)
    {
        var n = scene.CreateNode(name, parent);
        n.LocalPosition = local;
        return n;
    }

    /// <summary>A box mesh of <paramref name="size"/> centred at <paramref name="center"/> in the node's space.</summary>
    public static MeshRenderer Mesh(Node node, Material material, Vector3 size, Vector3 center, MeshKind kind = MeshKind.Box) =>
        node.Add(new MeshRenderer { SharedMaterials = [material], Size = size, Center = center, Mesh = kind });

    /// <summary>A box collider matching a mesh of the same size and centre.</summary>
    public static BoxCollider Collider(Node node, Vector3 size, Vector3 center, bool trigger = false)
    {
        var c = node.Add(new BoxCollider());
        c.Size = size;
        c.Center = center;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>A solid box: mesh and collider of the same shape.</summary>
    public static void SolidBox(Node node, Material material, Vector3 size, Vector3 center)
    {
        Mesh(node, material, size, center);
        Collider(node, size, center);
    }

    /// <summary>A label drawn in the world at its node, facing the camera; font size in hundredths of a unit.</summary>
    public static TextLabel WorldLabel(Node node, string text, float size, Rgba color, bool outline = true)
    {
        var label = node.Add(new TextLabel { Text = text, FontSize = size, Color = color });
        label.Outline.Enabled = outline;
        label.Outline.Color = Palette.Ink;
        label.Outline.Distance = 3f;
        return label;
    }

    /// <summary>A widget node placed on its canvas (or inside its parent widget).</summary>
    public static Node Widget(Scene scene, string name, Node parent, Vector2 anchor, Vector2 offset, Vector2 size, Vector2? pivot = null)
    {
        var n = scene.CreateNode(name, parent);
        n.Add(new UiRect { Anchor = anchor, Offset = offset, Size = size, Pivot = pivot ?? new Vector2(0.5f, 0.5f) });
        return n;
    }

    /// <summary>A text widget.</summary>
    public static TextLabel Text(Node node, string text, float size, Rgba color, TextAlign align = TextAlign.Center, bool outline = false)
    {
        var label = node.Add(new TextLabel { Text = text, FontSize = size, Color = color, Align = align });
        label.Outline.Enabled = outline;
        label.Outline.Color = Palette.Ink;
        return label;
    }
}
