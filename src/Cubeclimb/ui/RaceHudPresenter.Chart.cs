using System.Numerics;
using Cubeclimb.Engine;

namespace Cubeclimb;

/// <summary>The win panel's shape and its chart of the race.</summary>
public sealed partial class RaceHudPresenter
{
    /// <summary>The win panel's chart, on a widget of its own in the panel.</summary>
    public LineChart Chart = null!;

    /// <summary>The panel's title band, kept the panel's width.</summary>
    public Node PanelBand = null!;

    /// <summary>The finish canvas: its scale is raised when the panel would not fit the window.</summary>
    public Canvas FinishCanvas = null!;

    /// <summary>Width of the panel's table column, and the inset of the table and the chart from the panel's edges.</summary>
    public float PanelWidth;
    public float PanelInset;

    /// <summary>Beside the table (wide windows): the chart column's width and where it begins under the title band.</summary>
    public float ChartBesideWidth;
    public float ChartBesideTop;

    /// <summary>Below the table (tall windows): the chart's height and its gap from the last row.</summary>
    public float ChartBelowHeight;
    public float ChartBelowGap;

    /// <summary>Room kept free around the panel on each side of the window, in reference units.</summary>
    public const float PanelMargin = 10f;

    /// <summary>The finish canvas's reference short side when the panel fits as it is.</summary>
    private const float BaseShortSide = 540f;

    private int _layoutWidth = -1;
    private int _layoutHeight = -1;
    private bool _chartFilled;

    /// <summary>The chart caption's own room, made with the race, written when the panel shows (see <see cref="StageChart.Fill"/>).</summary>
    private string? _captionRoom;

    /// <summary>True while the chart stands beside the table rather than below it.</summary>
    public bool ChartBeside { get; private set; }

    /// <summary>
    /// While the win panel shows: the chart goes beside the table where the window is wide enough
    /// and below it otherwise, whichever needs the panel shrunk less (not at all where it fits);
    /// it is filled once the race's results are final.
    /// </summary>
    private void UpdatePanel(main_player_controler ctl, bool panel)
    {
        if (!panel) return;
        int w = Math.Max(1, Input.ScreenWidth), h = Math.Max(1, Input.ScreenHeight);
        if (w != _layoutWidth || h != _layoutHeight)
        {
            _layoutWidth = w;
            _layoutHeight = h;
            FitPanel(w, h);
        }
        if (!_chartFilled && RaceResults.inst is { Arrived: true } results)
        {
            _chartFilled = true;
            StageChart.Fill(Chart, results, ctl.stage.ChildCount - (terre_controller.inst?.nbre_end ?? 0), _captionRoom);
        }
    }

    /// <summary>Chooses the panel's shape for a window of <paramref name="w"/> × <paramref name="h"/> pixels and lays it out.</summary>
    private void FitPanel(int w, int h)
    {
        var beside = PanelSize(beside: true);
        var below = PanelSize(beside: false);
        float shortSide = Math.Min(w, h);
        float besideRef = Needs(beside, w, h, shortSide);
        float belowRef = Needs(below, w, h, shortSide);
        ChartBeside = besideRef < belowRef || (besideRef == belowRef && w > h);
        FinishCanvas.ReferenceShortSide = ChartBeside ? besideRef : belowRef;
        LayOut(ChartBeside);
    }

    /// <summary>The finish canvas's reference short side that fits a panel of <paramref name="size"/>: the base one, or more (all smaller).</summary>
    private static float Needs(Vector2 size, int w, int h, float shortSide) => MathF.Max(BaseShortSide,
        MathF.Max((size.X + 2 * PanelMargin) * shortSide / w, (size.Y + 2 * PanelMargin) * shortSide / h));

    private float RowsBottom => PanelRowsTop + _racers * PanelRow;

    private Vector2 PanelSize(bool beside) => beside
        ? new Vector2(PanelWidth + ChartBesideWidth + PanelInset, PanelChrome + _racers * PanelRow)
        : new Vector2(PanelWidth, PanelChrome + _racers * PanelRow + ChartBelowGap + ChartBelowHeight);

    /// <summary>Sizes the panel, its card and its band, and puts the chart beside or below the table.</summary>
    private void LayOut(bool beside)
    {
        var size = PanelSize(beside);
        Panel.GetComponent<UiRect>()!.Size = size;
        PanelCard.GetComponent<UiRect>()!.Size = size;
        var band = PanelBand.GetComponent<UiRect>()!;
        band.Size = band.Size with { X = size.X };
        var chart = Chart.Node.GetComponent<UiRect>()!;
        if (beside)
        {
            chart.Offset = new Vector2(PanelWidth, ChartBesideTop);
            chart.Size = new Vector2(ChartBesideWidth, RowsBottom - ChartBesideTop);
        }
        else
        {
            chart.Offset = new Vector2(PanelInset, RowsBottom + ChartBelowGap);
            chart.Size = new Vector2(PanelWidth - 2 * PanelInset, ChartBelowHeight);
        }
    }
}
