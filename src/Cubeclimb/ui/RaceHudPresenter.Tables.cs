using System.Numerics;
using Cubeclimb.Engine;

namespace Cubeclimb;

/// <summary>The standings box on the HUD and the table on the win panel, fitted to the race's racers.</summary>
public sealed partial class RaceHudPresenter
{
    /// <summary>The HUD's standings box (background, "KO" heading and the first table's columns).</summary>
    public Node Standings = null!;

    /// <summary>The standings box's height without rows, and one row's height (reference units).</summary>
    public float StandingsChrome;
    public float StandingsRow;

    /// <summary>The win panel: its height without table rows and chart, and one row's height.</summary>
    public Node Panel = null!;
    /// <summary>The panel's opaque card, kept the panel's size.</summary>
    public Node PanelCard = null!;
    public float PanelChrome;
    public float PanelRow;

    /// <summary>The band behind the player's row on the win panel, and where row 0 begins on the panel.</summary>
    public Node PanelHighlight = null!;
    public float PanelRowsTop;

    /// <summary>Stripes behind the panel's rows, one per row of the table (5).</summary>
    public Node[] PanelStripes = [];

    private int _racers;
    private int _highlightRow = int.MinValue;

    /// <summary>Sizes the standings box and the win panel to <paramref name="racers"/> rows: no empty row at the bottom.</summary>
    private void Fit(int racers)
    {
        _racers = racers;
        var box = Standings.GetComponent<UiRect>()!;
        box.Size = box.Size with { Y = StandingsChrome + racers * StandingsRow };
        LayOut(ChartBeside);
        for (int i = 0; i < PanelStripes.Length; i++) Show(PanelStripes[i], i < racers);
    }

    /// <summary>
    /// The standings box shows once the standings pass has written its first row (not during the
    /// countdown, when it would stand empty) and goes while the win panel shows.
    /// </summary>
    private void UpdateStandings(main_player_controler ctl, bool panel)
    {
        bool filled = ctl.temp.ChildCount > 0 && FirstRowText(ctl.temp).Length > 0;
        Show(Standings, filled && !panel);
        if (!panel) return;
        int row = ctl.PlayerRow;
        if (row == _highlightRow) return;
        _highlightRow = row;
        Show(PanelHighlight, row >= 0 && row < _racers);
        var rect = PanelHighlight.GetComponent<UiRect>()!;
        rect.Offset = new Vector2(rect.Offset.X, PanelRowsTop + Math.Max(row, 0) * PanelRow);
    }

    /// <summary>The text of the first row of <paramref name="column"/>, the HUD table's name column (its label found once: the table keeps its rows).</summary>
    private string FirstRowText(Node column)
    {
        if (!ReferenceEquals(column, _firstRowColumn))
        {
            _firstRow = column.GetChild(0).GetChild(0).GetChild(0).GetComponent<TextLabel>()!;
            _firstRowColumn = column;
        }
        return _firstRow!.Text;
    }

    private Node? _firstRowColumn;
    private TextLabel? _firstRow;
}
