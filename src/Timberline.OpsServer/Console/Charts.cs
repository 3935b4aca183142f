using ScottPlot;

namespace Timberline.OpsServer.Console;

/// <summary>
/// The console's charts, drawn on the server by ScottPlot as SVG in the game's wooden colours. A page embeds each
/// as an image (a data address), so nothing in a chart can run as script, whatever text the events carried.
/// </summary>
public static class Charts
{
    public const int WIDTH = 720;
    public const int HEIGHT = 300;

    private static readonly Color _ink = Color.FromHex("#2E1A10");
    private static readonly Color _paper = Color.FromHex("#FFF4DE");
    private static readonly Color _grid = Color.FromHex("#E8C48C");

    /// <summary>Honey, red, green, blue, purple, yellow, slate: the cells' paints.</summary>
    private static readonly Color[] _series =
    [
        Color.FromHex("#B8742A"), Color.FromHex("#DE4236"), Color.FromHex("#60B23A"), Color.FromHex("#2E84DE"),
        Color.FromHex("#9654CC"), Color.FromHex("#E0A820"), Color.FromHex("#3E3842"),
    ];

    /// <summary>Draws several charts at once (each on its own plot), in the order given.</summary>
    public static string[] Draw(params Func<string>[] charts)
    {
        string[] drawn = new string[charts.Length];
        Parallel.For(0, charts.Length, i => drawn[i] = charts[i]());
        return drawn;
    }

    /// <summary>One line per series over days (UTC day numbers).</summary>
    public static string DayLines(string title, string yLabel, IReadOnlyList<(string Name, IReadOnlyList<(long Day, double Value)> Points)> series)
    {
        var plot = Start(title, yLabel);
        int i = 0;
        foreach ((string name, IReadOnlyList<(long Day, double Value)> points) in series)
        {
            if (points.Count == 0)
            {
                continue;
            }

            var line = plot.Add.Scatter(points.Select(p => DateTime.UnixEpoch.AddDays(p.Day).ToOADate()).ToArray(), points.Select(p => p.Value).ToArray());
            line.Color = _series[i++ % _series.Length];
            line.LineWidth = 2;
            line.MarkerSize = points.Count > 60 ? 0 : 5;
            line.LegendText = name;
        }

        plot.Axes.DateTimeTicksBottom();
        if (series.Count > 1)
        {
            plot.ShowLegend(Alignment.UpperLeft);
        }

        return Finish(plot);
    }

    /// <summary>Bars with a label under each.</summary>
    public static string Bars(string title, string yLabel, IReadOnlyList<(string Label, double Value)> bars)
    {
        var plot = Start(title, yLabel);
        var drawn = plot.Add.Bars(bars.Select(b => b.Value).ToArray());
        drawn.Color = _series[0];
        foreach (var bar in drawn.Bars)
        {
            bar.LineColor = _ink;
            bar.FillColor = _series[0];
        }

        Tick[] ticks = bars.Select((b, i) => new Tick(i, b.Label)).ToArray();
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks);
        plot.Axes.Bottom.TickLabelStyle.Rotation = bars.Count > 8 ? -45 : 0;
        plot.Axes.Bottom.TickLabelStyle.Alignment = bars.Count > 8 ? Alignment.MiddleRight : Alignment.UpperCenter;
        plot.Axes.Margins(bottom: 0);
        return Finish(plot);
    }

    private static Plot Start(string title, string yLabel)
    {
        var plot = new Plot();
        plot.FigureBackground.Color = _paper;
        plot.DataBackground.Color = Colors.White.WithAlpha(0.6);
        plot.Axes.Color(_ink);
        plot.Grid.MajorLineColor = _grid.WithAlpha(0.6);
        plot.Title(title);
        plot.Axes.Title.Label.ForeColor = _ink;
        plot.YLabel(yLabel);
        return plot;
    }

    private static string Finish(Plot plot) =>
        "data:image/svg+xml;base64," + Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(plot.GetSvgXml(WIDTH, HEIGHT)));
}
