using Raylib_cs;

namespace Cubeclimb.Desktop;

/// <summary>
/// Where the world's labels and pictures (name tags, flags, pad and wall labels, popups) go on
/// the screen, given the screen boxes they would take and what the HUD covers. The HUD is drawn
/// over the world, so a world label under any HUD box is not drawn at all: none shows through a
/// see-through panel or between a HUD text's letters. Among themselves, nearer ones win: a
/// label that would print over a nearer one is lifted clear above it (a little at most), and
/// one that cannot be is faded, so each that is drawn reads. Pictures are never moved, only
/// faded.
/// </summary>
/// <remarks>Made once and reused every frame; it allocates nothing once its lists have grown.</remarks>
public sealed class WorldLabelPlacement
{
    /// <summary>Alpha of a world label that would print over a nearer one and could not be lifted clear.</summary>
    public const float FadedAlpha = 0.3f;

    /// <summary>A label is lifted by at most this many of its own heights.</summary>
    public const float MaxLift = 2.5f;

    /// <summary>Pixels kept between a lifted label and the one it clears.</summary>
    public const float Gap = 2f;

    /// <summary>One world widget's box on the screen and what the placement made of it.</summary>
    public struct Item
    {
        /// <summary>The caller's index of the widget.</summary>
        public int Source;
        public Rectangle Rect;
        public float Depth;
        /// <summary>Labels may be lifted; pictures stay where they are.</summary>
        public bool Movable;
        /// <summary>Under a HUD box: not drawn.</summary>
        public bool Hidden;
        /// <summary>Pixels to draw it higher than its own place.</summary>
        public float Lift;
        /// <summary>1, or <see cref="FadedAlpha"/> when it would print over a nearer one.</summary>
        public float Alpha;
    }

    private sealed class NearFirst : IComparer<Item>
    {
        public int Compare(Item a, Item b)
        {
            int c = a.Depth.CompareTo(b.Depth);
            return c != 0 ? c : a.Source.CompareTo(b.Source);
        }
    }

    private static readonly NearFirst ByDepth = new();
    private readonly List<Rectangle> _hud = [];
    private readonly List<Rectangle> _taken = [];
    private readonly List<Item> _items = [];

    /// <summary>The widgets after <see cref="Resolve"/>, nearest first (draw them from the end).</summary>
    public IReadOnlyList<Item> Items => _items;

    /// <summary>Starts a frame: no HUD boxes, no widgets.</summary>
    public void Clear()
    {
        _hud.Clear();
        _items.Clear();
    }

    /// <summary>A box the HUD covers this frame.</summary>
    public void AddHud(Rectangle rect)
    {
        if (rect.Width > 0 && rect.Height > 0) _hud.Add(rect);
    }

    /// <summary>A world widget that would take <paramref name="rect"/> at <paramref name="depth"/> from the camera.</summary>
    public void Add(int source, Rectangle rect, float depth, bool movable) =>
        _items.Add(new Item { Source = source, Rect = rect, Depth = depth, Movable = movable, Alpha = 1f });

    /// <summary>Decides, nearest first, which widgets are hidden, lifted or faded.</summary>
    public void Resolve()
    {
        _items.Sort(ByDepth);
        _taken.Clear();
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (Overlaps(_hud, item.Rect, out _))
            {
                item.Hidden = true;
            }
            else if (Clear(item, out float lift))
            {
                item.Lift = lift;
                _taken.Add(Lifted(item.Rect, lift));
            }
            else
            {
                item.Alpha = FadedAlpha;
            }
            _items[i] = item;
        }
    }

    /// <summary>Finds a place clear of the nearer widgets: its own, or lifted above what it would cover.</summary>
    private bool Clear(Item item, out float lift)
    {
        lift = 0f;
        var rect = item.Rect;
        if (!Overlaps(_taken, rect, out var blocker)) return true;
        if (!item.Movable) return false;
        float limit = MaxLift * rect.Height;
        // Each step goes above the box in the way; a few steps reach over a small pile.
        for (int tries = 0; tries < 4; tries++)
        {
            lift = MathF.Max(lift, item.Rect.Y - (blocker.Y - rect.Height - Gap));
            if (lift > limit) return false;
            rect = Lifted(item.Rect, lift);
            if (Overlaps(_hud, rect, out _)) return false;
            if (!Overlaps(_taken, rect, out blocker)) return true;
        }
        return false;
    }

    private static Rectangle Lifted(Rectangle r, float lift) => new(r.X, r.Y - lift, r.Width, r.Height);

    private static bool Overlaps(List<Rectangle> boxes, Rectangle r, out Rectangle hit)
    {
        for (int i = 0; i < boxes.Count; i++)
        {
            var b = boxes[i];
            if (r.X < b.X + b.Width && b.X < r.X + r.Width && r.Y < b.Y + b.Height && b.Y < r.Y + r.Height)
            {
                hit = b;
                return true;
            }
        }
        hit = default;
        return false;
    }
}
