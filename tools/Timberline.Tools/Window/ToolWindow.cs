/*
 * Splits a command line between a developer's tool and the player's program, then runs that
 * program's window with the tool plugged in. Run calls TryParse, which keeps the tool's options in
 * an immutable record and hands the remaining arguments to DesktopApp.Run together with a Tool.
 * The Tool's Open picks one scene and gets back a probe for when it is ready. If a report was
 * asked for, that probe, the startup timeline and the milestones go to a BenchRun, which the later
 * frame callbacks drive.
 */
using Timberline.Desktop;

namespace Timberline.Tools;

/// <summary>
/// <c>window [tool options] [the player's options]</c>: the player's window with a developer's scene in it: one of
/// the frame harness's scenes and its report, the render check, the UI kit's gallery, one screen to look at, or a
/// rating dialog over the menu. Without a tool option it is the game as the player has it.
/// </summary>
internal sealed record ToolWindow
{
    public const string NAME = "window";

    /// <summary>
    /// The names in brackets are typed by hand, while TryParse checks against ScreenPreview.Names,
    /// RatingDialogOpener.Dialogs and BenchScenes.Names, so a name added there must be added here
    /// too. The indentation of the closing quotes is cut from every line, so no line may be
    /// indented less than they are.
    /// </summary>
    public const string USAGE = """
        Usage: Timberline.Tools window [options], with every option of the player's program (Timberline.Desktop --help)
          --gallery                      show the UI kit's gallery instead of the game
          --render-check                 show a card that checks textures, targets, captures and clipping
          --screen NAME                  show one screen (menu, pause, result, highscore, settings, message, loading)
          --rating-dialog NAME           open a rating dialog once the main menu is up (RatingUI, StoreRatingUI,
                                         FeedbackUI or FeedbackResultUI; for pictures)
          --bench-scene NAME             one of the frame harness's scenes (worst, play, paused, menu, start, returning)
          --bench-report FILE            write the frame harness's report (needs --frames N)
          --bench-uncapped               run the frames as fast as they go
        """;

    /// <summary>
    /// Yields in OpenScene to the render check and to a bench scene that is not an application
    /// scene.
    /// </summary>
    public bool Gallery { get; init; }

    /// <summary>The backend's own check card instead of the game (used by the smoke test).</summary>
    public bool RenderCheck { get; init; }

    /// <summary>One screen to look at, over a game where it belongs there.</summary>
    public string? Screen { get; init; }

    /// <summary>A rating dialog to open over the main menu, by resource name.</summary>
    public string? RatingDialog { get; init; }

    /// <summary>
    /// Null when no bench scene was asked for; otherwise a name TryParse found in
    /// BenchScenes.Names.
    /// </summary>
    public string? BenchScene { get; init; }

    /// <summary>
    /// While this is null no BenchRun is made, and the frame callbacks do nothing.
    /// </summary>
    public string? BenchReport { get; init; }

    public bool BenchUncapped { get; init; }

    public static int Run(string[] args)
    {
        if (!TryParse(args, out ToolWindow window, out string[] playerArgs, out string error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(USAGE);
            return DesktopApp.EXIT_USAGE;
        }

        return DesktopApp.Run(playerArgs, new Tool(window));
    }

    /// <summary>Takes the tool's options out of the command line; the rest is the player's program's to read.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out ToolWindow window, out string[] playerArgs, out string error)
    {
        // Both are set before the loop so that a refusal can return from anywhere; the window then
        // holds just the options read so far.
        window = new ToolWindow();
        error = string.Empty;
        var rest = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // May rewrite arg, which is why the default case passes on args[i], the argument as it
            // was typed.
            string? inlineValue = DesktopOptions.SplitInlineValue(ref arg);

            string value;
            switch (arg)
            {
                // A flag takes no value: given one inline, it misses this case, lands in the
                // default and is left to the player's parser.
                case "--gallery" when inlineValue == null:
                    window = window with { Gallery = true };
                    break;
                case "--render-check" when inlineValue == null:
                    window = window with { RenderCheck = true };
                    break;
                case "--bench-uncapped" when inlineValue == null:
                    window = window with { BenchUncapped = true };
                    break;
                case "--screen":
                    if (!DesktopOptions.TakeValue(args, ref i, inlineValue, arg, out value, out error))
                    {
                        return Refuse(out playerArgs);
                    }

                    // Checked here so that a wrong name ends in the usage text before a window
                    // opens; OpenScene passes the name on unchecked.
                    if (!ScreenPreview.IsKnown(value))
                    {
                        error = $"{arg}: unknown screen '{value}'; one of {string.Join(", ", ScreenPreview.Names)}";
                        return Refuse(out playerArgs);
                    }

                    window = window with { Screen = value };
                    break;
                case "--rating-dialog":
                    if (!DesktopOptions.TakeValue(args, ref i, inlineValue, arg, out value, out error))
                    {
                        return Refuse(out playerArgs);
                    }

                    // Case counts: "RatingUI" is accepted, "ratingui" is refused.
                    if (!RatingDialogOpener.Dialogs.Contains(value, StringComparer.Ordinal))
                    {
                        error = $"--rating-dialog needs one of {string.Join(", ", RatingDialogOpener.Dialogs)}, not \"{value}\".";
                        return Refuse(out playerArgs);
                    }

                    window = window with { RatingDialog = value };
                    break;
                case "--bench-scene":
                    if (!DesktopOptions.TakeValue(args, ref i, inlineValue, arg, out value, out error))
                    {
                        return Refuse(out playerArgs);
                    }

                    if (!BenchScenes.Names.Contains(value))
                    {
                        error = $"--bench-scene is one of {string.Join(", ", BenchScenes.Names)}, not \"{value}\".";
                        return Refuse(out playerArgs);
                    }

                    window = window with { BenchScene = value };
                    break;
                case "--bench-report":
                    if (!DesktopOptions.TakeValue(args, ref i, inlineValue, arg, out value, out error))
                    {
                        return Refuse(out playerArgs);
                    }

                    window = window with { BenchReport = value };
                    break;
                default:
                    // With "--screen pause --frames 300", Screen becomes "pause" and both
                    // "--frames" and "300" come through here, in their order.
                    rest.Add(args[i]);
                    break;
            }
        }

        playerArgs = [.. rest];
        // Parsed here to refuse a bad player option early and to learn the frame count;
        // DesktopApp.Run still gets the strings, not this result.
        if (!DesktopOptions.TryParse(playerArgs, out DesktopOptions player, out error))
        {
            return false;
        }

        if (window.BenchReport != null && player.Frames == 0)
        {
            error = "--bench-report needs --frames N: the report is written when the run ends.";
            return false;
        }

        return true;
    }

    /// <summary>
    /// Only playerArgs needs a value here, since TryParse has already assigned its other out
    /// parameters.
    /// </summary>
    private static bool Refuse(out string[] playerArgs)
    {
        playerArgs = [];
        return false;
    }

    /// <summary>The tool the window runs with these options.</summary>
    private sealed class Tool : WindowTool
    {
        private readonly ToolWindow _options;
        private readonly StartupTimeline _timeline = new();
        /// <summary>
        /// Filled by OpenScene, and so before Open hands the list to BenchRun.
        /// </summary>
        private readonly List<(string Name, Func<bool> Probe)> _milestones = [];
        private BenchRun? _bench;

        public Tool(ToolWindow options)
        {
            _options = options;
        }

        /// <summary>
        /// The gallery alone needs no game art, but a bench scene given with it can win in
        /// OpenScene and take the art.
        /// </summary>
        public override bool UsesGameArt => !_options.RenderCheck && !(_options.Gallery && _options.BenchScene == null);

        public override bool Uncapped => _options.BenchUncapped;

        public override void Open(WindowStage stage)
        {
            // Has to come before the BenchRun is made, which needs both the probe and any
            // milestones added on the way.
            Func<bool> ready = OpenScene(stage);
            if (_options.BenchReport != null)
            {
                _bench = new BenchRun(_options.BenchReport, stage.Options.Frames, stage.Backend, stage.FontPath, ready, stage.ShownAtUnixMs, _timeline, _milestones);
            }
        }

        /// <summary>
        /// Marked with or without a report, because the timeline exists from construction while the
        /// BenchRun only comes with Open.
        /// </summary>
        public override void StartupStep(string step) => _timeline.Mark(step);

        public override void BeginFrame() => _bench?.BeginFrame();

        public override void Presented() => _bench?.Presented();

        public override void Finish() => _bench?.Finish();

        /// <summary>Builds what the window shows; the probe tells when it can first be played (or looked at, for a menu).</summary>
        private Func<bool> OpenScene(WindowStage stage)
        {
            EngineHost host = stage.Host;
            // The order of these branches decides when options are combined: the first match
            // returns and the later ones are ignored. Application scenes go on, since they run in
            // the game opened further down.
            if (_options.BenchScene is { } scene && !BenchScenes.IsApplication(scene))
            {
                return BenchScenes.Open(scene, host, stage.TakeArt());
            }

            if (_options.RenderCheck)
            {
                RenderCheckScene.Build(host);
                // The scene is already built when the probe is handed out, so it is ready at the
                // first asking.
                return () => true;
            }

            if (_options.Gallery)
            {
                GalleryShowcase.Open(host);
                return () => true;
            }

            if (_options.Screen != null)
            {
                // Taken once and shared by the game scene and the preview laid over it.
                GameArt art = stage.TakeArt();
                ScreenPreview.Open(GameScene.Build(host, art), art, _options.Screen);
                return () => true;
            }

            bool menu = _options.BenchScene == BenchScenes.MENU;
            if (menu)
            {
                // Must precede OpenGame, so that the game starts with the tutorial already
                // skipped.
                BenchScenes.SkipTutorial(host);
            }

            GameFlow flow = stage.OpenGame();
            if (_options.RatingDialog is { } dialog)
            {
                flow.SceneObject.AddComponent(new RatingDialogOpener { Dialog = dialog });
            }

            if (_options.BenchScene == BenchScenes.RETURNING)
            {
                // The probe returned for this scene waits for the game, so the moment the menu is
                // ready is recorded separately as a milestone.
                _milestones.Add((BenchScenes.MENU_READY, BenchScenes.MenuReady(flow)));
                flow.SceneObject.AddComponent<PlayPresser>();
            }

            // Just the "menu" scene counts as ready at the menu; "returning", or no bench scene at
            // all, waits for the game.
            return menu ? BenchScenes.MenuReady(flow) : BenchScenes.GameReady(flow);
        }
    }
}
