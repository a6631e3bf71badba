using System.Numerics;
using Cubeclimb.Engine;

namespace Cubeclimb.Desktop;

/// <summary>
/// The lines of sight from the eye to the camera's subject: a box that crosses one hides the
/// subject. Made afresh each frame from <see cref="ViewFraming"/>'s sight points.
/// </summary>
public sealed class SubjectSight
{
    /// <summary>Lines stop this short of the point they aim at, so what the subject touches (the floor, a cube at its feet) does not count.</summary>
    private const float ShortOfPoint = 0.3f;

    private readonly List<Vector3> _ends = [];
    private Vector3 _eye, _min, _max;

    /// <summary>False when there is no subject to keep in sight: nothing hides anything.</summary>
    public bool Active { get; private set; }

    public void Aim(ViewFraming framing)
    {
        _ends.Clear();
        Active = framing.HasView && framing.Subject is not null && framing.SightPoints.Count > 0;
        if (!Active) return;
        _eye = framing.View.Eye;
        _min = Vector3.Min(_eye, framing.SubjectMin);
        _max = Vector3.Max(_eye, framing.SubjectMax);
        foreach (var p in framing.SightPoints)
        {
            var d = p - _eye;
            float length = d.Length();
            if (length > ShortOfPoint) _ends.Add(_eye + d * ((length - ShortOfPoint) / length));
        }
    }

    /// <summary>
    /// What goes see-through as one when a part of it hides the subject: the topmost node with a
    /// body at or above the mesh (a racer with its stack, a wall with its slabs), else the mesh's
    /// own node. <paramref name="above"/> is the answer for the parent (none: no body above).
    /// </summary>
    public static Node? GroupBelow(Node node, Node? above) => above ?? (node.Body is not null ? node : null);

    /// <summary>Whether <paramref name="box"/> stands on a line from the eye to the subject.</summary>
    public bool Hides(in WorldBox box) => CrossedLines(box) != 0;

    /// <summary>The lines from the eye to the subject that <paramref name="box"/> crosses, one bit each.</summary>
    public int CrossedLines(in WorldBox box)
    {
        if (!Active) return 0;
        var h = box.AxisHalf;
        var lo = box.Center - h;
        var hi = box.Center + h;
        // Most of the track lies beyond the subject or off to a side: one box test rules it out.
        if (hi.X < _min.X || hi.Y < _min.Y || hi.Z < _min.Z || lo.X > _max.X || lo.Y > _max.Y || lo.Z > _max.Z) return 0;
        int lines = 0;
        for (int i = 0; i < _ends.Count; i++)
        {
            if (box.Crosses(_eye, _ends[i])) lines |= 1 << i;
        }
        return lines;
    }

    /// <summary>Lines from the eye to the subject (at most 31).</summary>
    public int LineCount => _ends.Count;

    /// <summary>
    /// For tools and tests: the thing crossing the most lines to the subject in
    /// <paramref name="scene"/> as <paramref name="framing"/> last framed it, and the lines it crosses.
    /// </summary>
    public static (Node? Group, int Lines) MostHiding(Scene scene, ViewFraming framing)
    {
        var sight = new SubjectSight();
        sight.Aim(framing);
        var crossed = new Dictionary<Node, int>();
        void Walk(Node node, Node? group)
        {
            if (node.IsDestroyed || !node.ActiveSelf || node == framing.Subject || node.GetComponent<Canvas>() is not null) return;
            group = GroupBelow(node, group);
            foreach (var c in node.Components)
            {
                if (c is not MeshRenderer { Enabled: true, MaterialCount: > 0 } r) continue;
                int lines = sight.CrossedLines(WorldBox.Of(node, r));
                if (lines == 0) continue;
                var owner = group ?? node;
                crossed[owner] = crossed.GetValueOrDefault(owner) | lines;
            }
            for (int i = 0; i < node.ChildCount; i++) Walk(node.GetChild(i), group);
        }
        if (sight.Active)
        {
            foreach (var top in scene.TopLevel) Walk(top, null);
        }
        Node? best = null;
        int bestLines = 0;
        foreach (var (group, lines) in crossed)
        {
            if (System.Numerics.BitOperations.PopCount((uint)lines) > System.Numerics.BitOperations.PopCount((uint)bestLines)) (best, bestLines) = (group, lines);
        }
        return (best, System.Numerics.BitOperations.PopCount((uint)bestLines));
    }
}
