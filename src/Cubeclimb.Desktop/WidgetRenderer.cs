using System.Numerics;
using Cubeclimb.Engine;
using Raylib_cs;

namespace Cubeclimb.Desktop;

/// <summary>
/// Draws the widgets: world labels and pictures at their nodes (after the 3D pass, so they stay
/// readable, and kept off the HUD), then the screen canvases with their labels, pictures, charts,
/// buttons and text inputs on top.
/// </summary>
public sealed partial class WidgetRenderer(FontCache fonts, TextureCache textures)
{
    /// <summary>World labels are never drawn smaller than this many pixels in a 540-pixel-wide window.</summary>
    public const float MinWorldTextPixels = 11f;

    /// <summary>A world label of font size 60 is never drawn taller than this share of the window's short side (others in proportion).</summary>
    public const float MaxWorldTextShare = 0.1f;

    /// <summary>A world picture (a flag) is never drawn taller than this share of the window's short side.</summary>
    public const float MaxWorldPictureShare = 0.05f;

    private readonly List<UiLayout.Placed> _placed = [];
    private readonly List<(WorldWidget Widget, Vector2 Screen, float Px, float Outline)> _world = [];
    private readonly WorldLabelPlacement _placement = new();
    private readonly List<string> _lines = [];

    /// <summary>When set, every text draw call is also recorded here (the drawing benchmark replays them).</summary>
    public List<(Font Font, string Text, Vector2 Position, float Size, Color Color)>? TextCalls { get; set; }

    /// <summary>The canvas placement of the last <see cref="DrawCanvases"/> (input hit tests use it).</summary>
    public List<UiLayout.Placed> Placed => _placed;

    /// <summary>Asks the font for every character the visible texts need, before any is drawn.</summary>
    public void PrepareFonts(SceneRenderer view)
    {
        foreach (var w in view.WorldWidgets)
        {
            if (w.Label is not null) fonts.Require(w.Label.Text);
        }
        foreach (var p in _placed)
        {
            if (p.Node.GetComponent<TextLabel>() is TextLabel l) fonts.Require(l.Text);
            if (p.Node.GetComponent<TextInput>() is TextInput t) { fonts.Require(t.Text); fonts.Require(t.Placeholder); }
            if (p.Node.GetComponent<LineChart>() is LineChart c) { fonts.Require(c.Caption); fonts.Require(ChartDigits); }
        }
        fonts.Refresh();
    }

    /// <summary>Places the canvases for this window size (before <see cref="PrepareFonts"/> and drawing).</summary>
    public void Layout(SceneRenderer view, int width, int height) => UiLayout.Collect(view.Canvases, width, height, _placed);

    /// <summary>
    /// Draws the world's labels and pictures at their nodes, under the HUD: none is drawn where a
    /// HUD box or text is (<see cref="Layout"/> must have placed the canvases), a label that would
    /// print over a nearer one is lifted clear or faded, and nearer ones are drawn last.
    /// </summary>
    public void DrawWorld(SceneRenderer view, int width, int height)
    {
        if (!view.HasView) return;
        _world.Clear();
        _placement.Clear();
        CollectHud();
        foreach (var w in view.WorldWidgets)
        {
            var (screen, depth) = view.Project(w.Node.Position, width, height);
            if (depth <= 0.05f) continue;
            float ppu = view.PixelsPerUnit(depth, height);
            Rectangle box;
            float px = 0f, outline = 0f;
            if (w.Image is ImageWidget img)
            {
                float iw = img.WorldWidth * ppu, ih = img.WorldHeight * ppu;
                if (iw < 1f || ih < 1f) continue;
                // A flag right in front of the camera stops growing with the name beside it.
                float shrink = MathF.Min(1f, MaxWorldPictureShare * Math.Min(width, height) / ih);
                iw *= shrink;
                ih *= shrink;
                box = new Rectangle(screen.X - iw / 2, screen.Y - ih / 2, iw, ih);
            }
            else if (w.Label is TextLabel label)
            {
                px = label.FontSize / 100f * ppu;
                if (px < 5f || string.IsNullOrEmpty(label.Text) || label.Color.A <= 0f) continue;
                // Far labels grow to a readable floor that follows the window's size; one right
                // in front of the camera stops growing before it fills the view.
                float side = Math.Min(width, height);
                float grow = MathF.Max(1f, MinWorldTextPixels * side / 540f / px);
                grow = MathF.Min(grow, MathF.Max(MinWorldTextPixels * side / 540f, MaxWorldTextShare * side * label.FontSize / 60f) / px);
                px *= grow;
                outline = label.Outline.Enabled ? MathF.Max(1f, label.Outline.Distance / 100f * ppu * grow) : 0f;
                box = TextBox(label.Text, screen, px, label.Align, outline);
            }
            else
            {
                continue;
            }
            _placement.Add(_world.Count, box, depth, picture: w.Image is not null);
            _world.Add((w, screen, px, outline));
        }
        _placement.Resolve();
        var items = _placement.Items;
        // Far ones first, so nearer ones cover them.
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item.Hidden) continue;
            var (w, screen, px, outline) = _world[item.Source];
            // The tags of a racer drawn see-through (it stands between the camera and the player)
            // fade with it, so they do not hide the player either.
            float alpha = view.IsSeeThrough(w.Node) ? item.Alpha * SceneRenderer.SeeThroughAlpha : item.Alpha;
            if (w.Image is ImageWidget img)
            {
                var r = item.Rect;
                DrawPicture(img, new Rectangle(r.X, r.Y - item.Lift, r.Width, r.Height), alpha);
            }
            else if (w.Label is TextLabel label)
            {
                var at = new Rectangle(screen.X, screen.Y - item.Lift, 0, 0);
                DrawText(label.Text, at, px, label.Align, Faded(label.Color, alpha), outline, Faded(label.Outline.Color, alpha), wrap: false);
            }
        }
    }

    /// <summary>The HUD's boxes: every placed picture, button and text field, and the extent of every placed text.</summary>
    private void CollectHud()
    {
        foreach (var p in _placed)
        {
            var node = p.Node;
            if (node.GetComponent<ImageWidget>() is not null || node.GetComponent<Button>() is not null || node.GetComponent<TextInput>() is not null
                || node.GetComponent<LineChart>() is not null)
            {
                _placement.AddHud(p.Rect);
            }
            else if (node.GetComponent<TextLabel>() is TextLabel label && label.Text.Length > 0 && label.Color.A > 0f)
            {
                float px = label.FontSize * p.Scale;
                float outline = label.Outline.Enabled ? MathF.Max(1f, label.Outline.Distance * p.Scale) : 0f;
                float w = Raylib.MeasureTextEx(fonts.Get(px, label.Text), label.Text, px, 0).X;
                if (w > p.Rect.Width || label.Text.Contains('\n'))
                {
                    // Wrapped: the whole box may be written on.
                    _placement.AddHud(p.Rect);
                    continue;
                }
                float x = label.Align switch
                {
                    TextAlign.Left => p.Rect.X,
                    TextAlign.Right => p.Rect.X + p.Rect.Width - w,
                    _ => p.Rect.X + (p.Rect.Width - w) / 2,
                };
                float y = p.Rect.Y + (p.Rect.Height - px) / 2;
                _placement.AddHud(new Rectangle(x - outline, y - outline, w + 2 * outline, px + 2 * outline));
            }
        }
    }

    /// <summary>The screen box of a world label drawn around <paramref name="at"/> (see <see cref="DrawText"/>).</summary>
    private Rectangle TextBox(string text, Vector2 at, float px, TextAlign align, float outline)
    {
        var font = fonts.Get(px, text);
        SplitLines(font, text, px, float.PositiveInfinity);
        float w = 0f;
        foreach (var line in _lines) w = MathF.Max(w, Raylib.MeasureTextEx(font, line, px, 0).X);
        float h = px * 1.12f * (_lines.Count - 1) + px;
        float x = align switch
        {
            TextAlign.Left => at.X,
            TextAlign.Right => at.X - w,
            _ => at.X - w / 2,
        };
        // The glyphs fill a line from about an eighth of its height (capitals and accents start
        // lower than the font's ascent) to the bottom of the descenders.
        float top = at.Y - h / 2 + GlyphTop * px;
        float bottom = at.Y + h / 2 - GlyphBottom * px;
        return new Rectangle(x - outline, top - outline, w + 2 * outline, bottom - top + 2 * outline);
    }

    private const float GlyphTop = 0.12f;
    private const float GlyphBottom = 0.04f;

    private static Color Faded(Rgba c, float alpha) => ColorX.From(c with { A = c.A * alpha });

    /// <summary>The ring drawn round the widget that has the keyboard focus: gold, like the race's highlights.</summary>
    private static readonly Color FocusRing = new(255, 196, 40, 255);

    /// <summary>
    /// Draws the placed canvases' widgets in order; <paramref name="focus"/>, when given, is the
    /// widget with the keyboard focus, ringed once its own picture and text are down (so the
    /// ring is drawn over them and under whatever is placed after it).
    /// </summary>
    public void DrawCanvases(double time, Component? focus = null)
    {
        Node? ringed = null;
        Rectangle ring = default;
        float ringScale = 1f;
        foreach (var p in _placed)
        {
            var node = p.Node;
            var rect = p.Rect;
            if (ringed is not null && !Below(node, ringed))
            {
                DrawRing(ring, ringScale);
                ringed = null;
            }
            var image = node.GetComponent<ImageWidget>();
            var button = node.GetComponent<Button>();
            var input = node.GetComponent<TextInput>();
            var slider = node.GetComponent<Slider>();
            if (image is not null) DrawPicture(image, rect);
            else if (button is not null) Raylib.DrawRectangleRounded(rect, 0.3f, 8, new Color(245, 245, 245, 235));
            if (node.GetComponent<LineChart>() is LineChart chart) DrawChart(chart, rect, p.Scale);
            if (button is not null)
            {
                if (button.Pressed) Raylib.DrawRectangleRec(rect, new Color(0, 0, 0, 60));
                if (!button.Interactable) Raylib.DrawRectangleRec(rect, new Color(128, 128, 128, 120));
            }
            if (input is not null) DrawInput(input, image is null, rect, p.Scale, time);
            if (slider is not null) DrawSlider(slider, rect);
            if (node.GetComponent<TextLabel>() is TextLabel label && label.Text.Length > 0)
            {
                float px = label.FontSize * p.Scale;
                float outline = label.Outline.Enabled ? MathF.Max(1f, label.Outline.Distance * p.Scale) : 0f;
                DrawText(label.Text, rect, px, label.Align, ColorX.From(label.Color), outline, ColorX.From(label.Outline.Color), wrap: true);
            }
            if (focus is not null && (button == focus || input == focus || slider == focus))
            {
                ringed = node;
                // A slider's knob overhangs its ends: the ring goes round the knob too.
                float knob = slider == focus ? KnobRadius(rect) : 0f;
                ring = new Rectangle(rect.X - knob, rect.Y, rect.Width + 2 * knob, rect.Height);
                ringScale = p.Scale;
            }
        }
        if (ringed is not null) DrawRing(ring, ringScale);
    }

    private static bool Below(Node node, Node ancestor)
    {
        for (var n = node.Parent; n is not null; n = n.Parent)
        {
            if (n == ancestor) return true;
        }
        return false;
    }

    /// <summary>A rounded ring just outside the widget, thick enough to see on blue, white and the dark HUD.</summary>
    private static void DrawRing(Rectangle rect, float scale)
    {
        float gap = 4f * scale, thick = MathF.Max(2f, 4f * scale);
        var r = new Rectangle(rect.X - gap, rect.Y - gap, rect.Width + 2 * gap, rect.Height + 2 * gap);
        float roundness = MathF.Min(0.6f, 24f * scale / MathF.Max(1f, MathF.Min(r.Width, r.Height)));
        Raylib.DrawRectangleRoundedLinesEx(r, roundness, 8, thick, FocusRing);
    }

    /// <summary>
    /// The slider: a rounded track across its width, filled up to the knob, and a round knob with
    /// an ink edge, its centre where the value puts it (the pointer's place on a press), so at
    /// the ends it overhangs the widget by its radius.
    /// </summary>
    private static float KnobRadius(Rectangle rect) => rect.Height * 0.42f;

    private static void DrawSlider(Slider slider, Rectangle rect)
    {
        float knob = KnobRadius(rect);
        float left = rect.X, right = rect.X + rect.Width;
        float cy = rect.Y + rect.Height / 2f, trackH = MathF.Max(4f, rect.Height * 0.28f);
        var track = new Rectangle(left, cy - trackH / 2f, right - left, trackH);
        Raylib.DrawRectangleRounded(track, 1f, 8, new Color(214, 222, 236, 255));
        float x = left + (right - left) * slider.Value;
        var fill = ColorX.From(slider.Fill);
        if (!slider.Interactable) fill = new Color(150, 150, 150, 255);
        if (x > left) Raylib.DrawRectangleRounded(new Rectangle(left, track.Y, x - left, trackH), 1f, 8, fill);
        var centre = new Vector2(x, cy);
        Raylib.DrawCircleV(centre, knob, new Color(31, 36, 56, 255));
        Raylib.DrawCircleV(centre, knob - MathF.Max(2f, knob * 0.14f), slider.Dragged ? new Color(226, 232, 245, 255) : Color.White);
    }

    private void DrawInput(TextInput input, bool ownBackground, Rectangle rect, float scale, double time)
    {
        if (ownBackground)
        {
            Raylib.DrawRectangleRounded(rect, 0.25f, 8, new Color(255, 255, 255, 240));
            Raylib.DrawRectangleRoundedLinesEx(rect, 0.25f, 8, MathF.Max(1f, 2f * scale),
                input.Focused ? new Color(40, 120, 230, 255) : new Color(150, 150, 150, 255));
        }
        float px = input.FontSize * scale;
        float pad = MathF.Min(rect.Height * 0.3f, 12f * scale);
        bool empty = input.Text.Length == 0;
        string shown = empty && !input.Focused ? input.Placeholder : input.Text;
        var color = empty ? new Color(140, 140, 140, 255) : ColorX.From(input.Color);
        var font = fonts.Get(px, shown);
        var size = Raylib.MeasureTextEx(font, shown, px, 0);
        float inner = rect.Width - 2 * pad;
        // Keep the end of a long text (where typing happens) in view.
        float x = rect.X + pad + MathF.Min(0f, inner - size.X);
        float y = rect.Y + (rect.Height - px) / 2;
        Raylib.BeginScissorMode((int)(rect.X + pad / 2), (int)rect.Y, (int)(rect.Width - pad), (int)rect.Height);
        Raylib.DrawTextEx(font, shown, new Vector2(MathF.Round(x), MathF.Round(y)), px, 0, color);
        if (input.Focused && time % 1.0 < 0.55)
        {
            float cx = x + (empty ? 0 : size.X) + 2;
            Raylib.DrawRectangleRec(new Rectangle(cx, y, MathF.Max(1f, 2f * scale), px), ColorX.From(input.Color));
        }
        Raylib.EndScissorMode();
    }

    private void DrawPicture(ImageWidget image, Rectangle rect, float alpha = 1f)
    {
        var tint = ColorX.From(image.Tint with { A = image.Tint.A * alpha });
        if (image.Picture is null)
        {
            Raylib.DrawRectangleRec(rect, tint);
            return;
        }
        var t = textures.Get(image.Picture);
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), rect, Vector2.Zero, 0f, tint);
    }

    /// <summary>
    /// Draws text inside <paramref name="rect"/> (a zero-sized rect: around that point), aligned
    /// horizontally and centred vertically, with the outline drawn as offset copies underneath.
    /// Wrapped text that would not fit the box's height goes on one line, smaller, instead.
    /// </summary>
    public void DrawText(string text, Rectangle rect, float px, TextAlign align, Color color, float outline, Color outlineColor, bool wrap)
    {
        var font = fonts.Get(px, text);
        SplitLines(font, text, px, wrap && rect.Width > 0 ? rect.Width : float.PositiveInfinity);
        float lineHeight = px * 1.12f;
        float total = lineHeight * (_lines.Count - 1) + px;
        if (wrap && _lines.Count > 1 && total > rect.Height * 1.1f && !text.Contains('\n'))
        {
            // No room for the wrapped lines (a long name in a table row): one line, made smaller to fit.
            float width = Raylib.MeasureTextEx(font, text, px, 0).X;
            float wrappedPx = px;
            px *= Math.Min(1f, rect.Width / width);
            outline *= px / wrappedPx;
            font = fonts.Get(px, text);
            SplitLines(font, text, px, float.PositiveInfinity);
            lineHeight = px * 1.12f;
            total = px;
        }
        float y = rect.Y + (rect.Height - total) / 2;
        foreach (var line in _lines)
        {
            float w = Raylib.MeasureTextEx(font, line, px, 0).X;
            float x = align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.Width - w,
                _ => rect.X + (rect.Width - w) / 2,
            };
            var pos = new Vector2(MathF.Round(x), MathF.Round(y));
            if (outline > 0f)
            {
                // Copies round a circle, close enough together that a thick outline stays smooth.
                int copies = Math.Clamp((int)MathF.Ceiling(2f * MathF.PI * outline / 1.5f), 8, 32);
                for (int i = 0; i < copies; i++)
                {
                    float a = i * 2f * MathF.PI / copies;
                    var off = new Vector2(MathF.Cos(a), MathF.Sin(a)) * outline;
                    Raylib.DrawTextEx(font, line, pos + off, px, 0, outlineColor);
                    TextCalls?.Add((font, line, pos + off, px, outlineColor));
                }
            }
            Raylib.DrawTextEx(font, line, pos, px, 0, color);
            TextCalls?.Add((font, line, pos, px, color));
            y += lineHeight;
        }
    }

    private void SplitLines(Font font, string text, float px, float maxWidth)
    {
        _lines.Clear();
        foreach (var raw in text.Split('\n'))
        {
            if (float.IsPositiveInfinity(maxWidth) || Raylib.MeasureTextEx(font, raw, px, 0).X <= maxWidth)
            {
                _lines.Add(raw);
                continue;
            }
            // Break at spaces; a single word wider than the box stays whole.
            var words = raw.Split(' ');
            string current = "";
            foreach (var word in words)
            {
                string next = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && Raylib.MeasureTextEx(font, next, px, 0).X > maxWidth)
                {
                    _lines.Add(current);
                    current = word;
                }
                else
                {
                    current = next;
                }
            }
            _lines.Add(current);
        }
    }
}
