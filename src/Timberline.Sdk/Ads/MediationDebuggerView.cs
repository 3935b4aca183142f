/*
 * Shows a text panel of the network's state and removes itself once the network no longer reports
 * the debugger as shown. Create adds the component to a stretched root and Build lays out the
 * labels and fills them once; after that Update counts down and calls Refresh. Closing goes
 * through the network: the button only calls HideMediationDebugger, and Update destroys the object
 * when it finds IsDebuggerShown false.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Timberline.Engine;

namespace Timberline.Sdk.Ads;

/// <summary>The mediation debugger: the network's state and every ad unit with its format, state, network and fills.</summary>
public sealed class MediationDebuggerView : Component
{
    private const float REFRESH_SECONDS = 0.5f;

    private readonly StringBuilder _text = new();
    /// <summary>
    /// This and the labels are null until Build has run, so the text properties can be read only on
    /// a view that came from Create.
    /// </summary>
    private HouseAdNetwork _network = null!;
    private TextLabel _summary = null!;
    private TextLabel _units = null!;
    /// <summary>
    /// Refresh resets this to the full interval without carrying the overshoot over: with frames of
    /// 0.2 s it goes 0.5, 0.3, 0.1, -0.1, so the text is rebuilt on every third frame.
    /// </summary>
    private float _untilRefresh;

    public string UnitsText => _units.Text;

    public string SummaryText => _summary.Text;

    public Button CloseButton { get; private set; } = null!;

    internal static MediationDebuggerView Create(SceneObject parent, HouseAdNetwork network)
    {
        SceneObject root = AdViewKit.Stretched(parent, "MediationDebugger");
        MediationDebuggerView view = root.AddComponent<MediationDebuggerView>();
        view.Build(network);
        return view;
    }

    protected override void Update()
    {
        if (!_network.IsDebuggerShown)
        {
            SceneObject.Destroy();
            return;
        }

        _untilRefresh -= Time.UnscaledDeltaTime;
        if (_untilRefresh <= 0f)
        {
            Refresh();
        }
    }

    private void Build(HouseAdNetwork network)
    {
        // Must come first: the Close button binds to a method of this network, and Refresh reads
        // it at the end.
        _network = network;
        AdViewKit.Panel(SceneObject, new Color(0.07f, 0.08f, 0.1f, 0.96f));
        AdViewKit.Label(SceneObject, "Title", "Mediation debugger", 44, Color.White, new Vector2(0f, 570f), new Vector2(660f, 70f));
        _summary = AdViewKit.Label(SceneObject, "Summary", string.Empty, 24, new Color(0.75f, 0.85f, 1f), new Vector2(0f, 470f), new Vector2(660f, 110f), TextAnchor.UpperLeft);
        _units = AdViewKit.Label(SceneObject, "Units", string.Empty, 22, Color.White, new Vector2(0f, -40f), new Vector2(660f, 880f), TextAnchor.UpperLeft);
        _units.WordWrap = false;
        SceneObject close = AdViewKit.Centered(SceneObject, "Close", new Vector2(0f, -570f), new Vector2(300f, 90f));
        CloseButton = AdViewKit.Button(close, new Color(0.25f, 0.3f, 0.4f), "Close", 34, Color.White, _network.HideMediationDebugger);
        Refresh();
    }

    private void Refresh()
    {
        _untilRefresh = REFRESH_SECONDS;
        CultureInfo c = CultureInfo.InvariantCulture;
        _text.Clear()
            .Append(c, $"Initialized: {(_network.IsInitialized ? "yes" : "no")}    SDK key: {(_network.HasSdkKey ? "set" : "missing")}\n")
            .Append(c, $"Fill rate: {_network.Options.FillRate:0.##}    Muted: {(_network.IsMuted ? "yes" : "no")}    Test devices: {_network.TestDevices.Count}");
        _summary.Text = _text.ToString();

        // The summary was copied out by ToString, so the same builder can serve the units.
        _text.Clear();
        AdUnitStatus[] units = _network.GetAdUnitStatuses();
        if (units.Length == 0)
        {
            _text.Append("No ad units yet.");
        }

        foreach (AdUnitStatus unit in units)
        {
            // The format is padded to 12 characters so that the ids line up; 3 fills out of 4
            // requests read "3/4 filled".
            _text.Append(c, $"{unit.Format,-12} {unit.AdUnitId}\n")
                .Append(c, $"    {unit.State,-8} {unit.Fills}/{unit.Requests} filled  {unit.NetworkName}");
            if (unit.LastError.Length > 0)
            {
                _text.Append("  last error: ").Append(unit.LastError);
            }

            _text.Append('\n');
        }

        _units.Text = _text.ToString();
    }
}
