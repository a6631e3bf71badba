/*
 * Lays a chart out from the outside in: the caption takes height off the top, the widest guide
 * label takes width off the left, and the plot gets what remains. Guides are walked twice, first
 * to measure their labels and then to draw them, so both loops must visit the same values. Data
 * lines come last and cover the guides.
 */
using System.Globalization;
using System.Numerics;
using Cubeclimb.Engine;
using Raylib_cs;

namespace Cubeclimb.Desktop;

/// <summary>Line charts: the caption over the plot, the labelled guides, then the lines with round joins.</summary>
public sealed partial class WidgetRenderer
{
    /// <summary>What a chart's guide labels are written with.</summary>
    private const string ChartDigits = "-0123456789.";

    /// <summary>Room around the plot inside the chart's rectangle, in reference units.</summary>
    private const float ChartPad = 10f;

    private void DrawChart(LineChart chart, Rectangle rect, float scale)
    {
        float pad = ChartPad * scale;
        float top = rect.Y + pad;
        if (chart.Caption.Length > 0)
        {
            float px = chart.CaptionSize * scale;
            var at = new Rectangle(rect.X + pad, top, rect.Width - 2 * pad, px);
            DrawText(chart.Caption, at, px, TextAlign.Left, ColorX.From(chart.CaptionColor), 0f, default, wrap: false);
            top += px * 1.35f;
        }
        float labelPx = chart.LabelSize * scale;
        float left = rect.X + pad;
        // A positive step is needed both for the division in FirstGuide and for the loops to
        // advance.
        bool guides = chart.GuideStep > 0f && chart.MaxY > chart.MinY;
        if (guides)
        {
            float widest = 0f;
            for (float v = FirstGuide(chart); v <= chart.MaxY; v += chart.GuideStep)
            {
                string guide = GuideText(v);
                widest = MathF.Max(widest, Raylib.MeasureTextEx(fonts.Get(labelPx, guide), guide, labelPx, 0).X);
            }
            left += widest + 6f * scale;
        }
        var plot = new Rectangle(left, top, rect.X + rect.Width - pad - left, rect.Y + rect.Height - pad - top);
        // With no room or no span, only the caption is drawn; the span check also keeps Map from
        // dividing by zero.
        if (plot.Width <= 1f || plot.Height <= 1f) return;
        float spanX = chart.MaxX - chart.MinX, spanY = chart.MaxY - chart.MinY;
        if (spanX <= 0f || spanY <= 0f) return;
        // Screen Y grows downward, so MinY lands on the plot's bottom edge and MaxY on its top.
        // Values outside the ranges map outside the plot and are not clipped.
        Vector2 Map(Vector2 d) => new(
            plot.X + (d.X - chart.MinX) / spanX * plot.Width,
            plot.Y + plot.Height - (d.Y - chart.MinY) / spanY * plot.Height);

        if (guides)
        {
            var colour = ColorX.From(chart.GuideColor);
            // Labels stay opaque even when the guide lines are translucent.
            var text = ColorX.From(chart.GuideColor with { A = 1f });
            for (float v = FirstGuide(chart); v <= chart.MaxY; v += chart.GuideStep)
            {
                float y = Map(new Vector2(chart.MinX, v)).Y;
                Raylib.DrawLineEx(new Vector2(plot.X, y), new Vector2(plot.X + plot.Width, y), MathF.Max(1f, scale), colour);
                // Ends 6 scaled units short of the plot, the gap added to left above, and is
                // centred on the guide's height.
                var at = new Rectangle(rect.X + pad, y - labelPx / 2, left - rect.X - pad - 6f * scale, labelPx);
                DrawText(GuideText(v), at, labelPx, TextAlign.Right, text, 0f, default, wrap: false);
            }
        }
        foreach (var line in chart.Lines)
        {
            var colour = ColorX.From(line.Color);
            float width = MathF.Max(1f, line.Width * scale);
            var points = line.Points;
            for (int i = 0; i < points.Count; i++)
            {
                var a = Map(points[i]);
                // The last point starts no segment, so a line of one point shows as a dot.
                if (i + 1 < points.Count) Raylib.DrawLineEx(a, Map(points[i + 1]), width, colour);
                // Round joins (and ends), so a thick line turns a corner without a notch.
                Raylib.DrawCircleV(a, width / 2f, colour);
            }
        }
    }

    /// <summary>
    /// The lowest multiple of the step not below MinY: MinY 7 with step 5 gives 2 × 5 = 10.
    /// </summary>
    private static float FirstGuide(LineChart chart) => MathF.Ceiling(chart.MinY / chart.GuideStep) * chart.GuideStep;

    private static string GuideText(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
}
