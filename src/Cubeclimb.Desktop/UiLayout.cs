using Cubeclimb.Engine;
using Raylib_cs;

namespace Cubeclimb.Desktop;

/// <summary>
/// Places the widgets of the screen canvases for a window size, in drawing order (canvases by
/// sort order, then nodes in scene order, parents before children). Drawing and pointer hit
/// tests use the same placement.
/// </summary>
public static class UiLayout
{
    public readonly record struct Placed(Node Node, Rectangle Rect, float Scale);

    public static void Collect(List<(Node Node, Canvas Canvas)> canvases, int width, int height, List<Placed> into)
    {
        into.Clear();
        var ordered = BySortOrder(canvases);
        foreach (var (node, canvas) in ordered)
        {
            float refSide = canvas.ReferenceShortSide > 0 ? canvas.ReferenceShortSide : 540f;
            float scale = Math.Min(width, height) / refSide;
            Walk(node, new Rectangle(0, 0, width, height), width, height, refSide, scale, into);
        }
    }

    [ThreadStatic] private static List<(Node Node, Canvas Canvas)>? _ordered;

    /// <summary>
    /// The canvases by sort order, those of equal order as they came (an insertion sort: there
    /// are a few). Not a query: its code would be compiled on first use, in the window's first frame.
    /// </summary>
    private static List<(Node Node, Canvas Canvas)> BySortOrder(List<(Node Node, Canvas Canvas)> canvases)
    {
        if (canvases.Count < 2) return canvases;
        var ordered = _ordered ??= [];
        ordered.Clear();
        foreach (var item in canvases)
        {
            int at = ordered.Count;
            while (at > 0 && ordered[at - 1].Canvas.SortOrder > item.Canvas.SortOrder) at--;
            ordered.Insert(at, item);
        }
        return ordered;
    }

    private static void Walk(Node node, Rectangle parent, int width, int height, float refSide, float scale, List<Placed> into)
    {
        if (node.IsDestroyed || !node.ActiveSelf) return;
        var rect = parent;
        if (node.GetComponent<UiRect>() is UiRect r)
        {
            var (x, y, w, h) = r.Resolve(width, height, refSide);
            rect = new Rectangle(x, y, w, h);
        }
        into.Add(new Placed(node, rect, scale));
        for (int i = 0; i < node.ChildCount; i++) Walk(node.GetChild(i), rect, width, height, refSide, scale, into);
    }

    /// <summary>The topmost button or text input under <paramref name="x"/>, <paramref name="y"/> (null: none).</summary>
    public static Component? HitTest(List<Placed> placed, float x, float y)
    {
        for (int i = placed.Count - 1; i >= 0; i--)
        {
            var p = placed[i];
            if (x < p.Rect.X || y < p.Rect.Y || x >= p.Rect.X + p.Rect.Width || y >= p.Rect.Y + p.Rect.Height) continue;
            if (p.Node.GetComponent<Button>() is Button b) return b;
            if (p.Node.GetComponent<TextInput>() is TextInput t) return t;
        }
        return null;
    }

    public static bool Contains(List<Placed> placed, Node node, float x, float y)
    {
        foreach (var p in placed)
        {
            if (p.Node == node) return x >= p.Rect.X && y >= p.Rect.Y && x < p.Rect.X + p.Rect.Width && y < p.Rect.Y + p.Rect.Height;
        }
        return false;
    }
}
