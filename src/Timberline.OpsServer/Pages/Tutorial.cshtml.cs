/*
 * Draws how many players reached each tutorial step in the requested range, as one bar chart; with
 * no steps the chart string stays empty.
 */
using System.Globalization;
using Timberline.OpsServer.Console;
using Timberline.OpsServer.Store;
using Timberline.OpsServer.Store.Figures;

namespace Timberline.OpsServer.Pages;

public sealed class TutorialModel(OpsStore store) : ConsolePageModel(store)
{
    public TutorialFigures Figures { get; private set; } = null!;

    public string FunnelChart { get; private set; } = string.Empty;

    public void OnGet()
    {
        ReadRange();
        Figures = Store.Tutorial(Range.FromDay, Range.ToDay);
        if (Figures.Steps.Count > 0)
        {
            // Step 3 reached by 40 players becomes the bar "step 3" with height 40.
            FunnelChart = Charts.Bars("Players reaching each step", "players", Figures.Steps.Select(s => ("step " + s.Step.ToString(CultureInfo.InvariantCulture), (double)s.Reached)).ToList());
        }
    }
}
