using Raylib_cs;

namespace Cubeclimb.Desktop;

/// <summary>
/// Where the world's labels and pictures (name tags, flags, pad and wall labels, popups) go on
/// the screen, given the screen boxes they would take and what the HUD covers. The HUD is drawn
/// over the world, so a world label under any HUD box is not drawn at all: none shows through a
/// see-through panel or between a HUD text's letters. Among themselves, nearer ones win. Labels
/// at one spot (popups over one racer, two pads side by side) stack: the farther is lifted clear
/// above the nearer, a little at most. A label behind another one (a wall's label behind a
/// racer's tag), or one that cannot be lifted clear, is faded, so each that is drawn reads.
/// Pictures (flags) are never moved: they give way to labels at about their depth and are faded
/// where they would be covered.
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

    /// <summary>A picture is placed as if this much farther than it is (world units).</summary>
    public const float PictureBias = 1f;

    /// <summary>Labels closer in depth than this (world units) stand at one spot and stack; farther apart, the one behind fades.</summary>
    public const float SameSpot = 2f;

    /// <summary>One world widget's box on the screen and what the placement made of it.</summary>
    public struct Item
    {
        /// <summary>The caller's index of the widget.</summary>
        public int Source;
        public Rectangle Rect;
        public float Depth;
        /// <summary>A picture rather than a label.</summary>
        public bool Picture;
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
            int c = Key(a).CompareTo(Key(b));
            return c != 0 ? c : a.Source.CompareTo(b.Source);
        }
    }

    private static float Key(Item i) => i.Picture ? i.Depth + PictureBias : i.Depth;

    private static readonly NearFirst ByDepth = new();
    private readonly List<Rectangle> _hud = [];
    private readonly List<(Rectangle Rect, float Depth)> _taken = [];
    private readonly List<Item> _items = [];

    /// <summary>The widgets after <see cref="Resolve"/>, nearest first, pictures a little later (draw them from the end).</summary>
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
    public void Add(int source, Rectangle rect, float depth, bool picture) =>
        _items.Add(new Item { Source = source, Rect = rect, Depth = depth, Picture = picture, Alpha = 1f });

    /// <summary>Decides, nearest first, which widgets are hidden, lifted or faded.</summary>
    public void Resolve()
    {
        _items.Sort(ByDepth);
        _taken.Clear();
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (Covered(item.Rect))
            {
                item.Hidden = true;
            }
            else if (Clear(item, out float lift))
            {
                item.Lift = lift;
                _taken.Add((Lifted(item.Rect, lift), item.Depth));
            }
            else
            {
                item.Alpha = FadedAlpha;
            }
            _items[i] = item;
        }
    }

    /// <summary>Finds a place clear of the nearer widgets: its own, or lifted above a label at the same spot.</summary>
    private bool Clear(Item item, out float lift)
    {
        lift = 0f;
        var rect = item.Rect;
        int blocker = Taken(rect);
        if (blocker < 0) return true;
        float limit = MaxLift * rect.Height;
        // Each step goes above the box in the way; a few steps reach over a small pile.
        for (int tries = 0; tries < 4; tries++)
        {
            var (box, depth) = _taken[blocker];
            if (item.Picture || item.Depth - depth > SameSpot) return false;
            lift = MathF.Max(lift, item.Rect.Y - (box.Y - rect.Height - Gap));
            if (lift > limit) return false;
            rect = Lifted(item.Rect, lift);
            if (Covered(rect)) return false;
            blocker = Taken(rect);
            if (blocker < 0) return true;
        }
        return false;
    }

    private static Rectangle Lifted(Rectangle r, float lift) => new(r.X, r.Y - lift, r.Width, r.Height);

    private static bool Overlap(Rectangle a, Rectangle b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>Under a HUD box.</summary>
    private bool Covered(Rectangle r)
    {
        for (int i = 0; i < _hud.Count; i++)
        {
            if (Overlap(r, _hud[i])) return true;
        }
        return false;
    }

    /// <summary>The first nearer widget already placed that <paramref name="r"/> would print over, or −1.</summary>
    private int Taken(Rectangle r)
    {
        for (int i = 0; i < _taken.Count; i++)
        {
            if (Overlap(r, _taken[i].Rect)) return i;
        }
        return -1;
    }
}
