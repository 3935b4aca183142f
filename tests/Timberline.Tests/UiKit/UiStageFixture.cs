/*
 * Sets up the stage that the UI manager tests share and turns its state into text they can
 * compare. The constructor registers the templates first, then creates the manager that builds
 * screens from them. A test calls Show, releases what Live returns, and reads the outcome from
 * Stack and Log. Disposing the fixture disposes the game.
 */
using Tessra.Common.UI;

namespace Timberline.Tests.UiKit;

/// <summary>
/// A headless game with the UI manager on two layers and screen templates that log their hooks. Screens are
/// named by one letter; each is registered as "UI/{name}".
/// </summary>
internal sealed class UiStageFixture : IDisposable
{
    public UiStageFixture(params string[] screens)
    {
        Game = new HeadlessGame();
        foreach (string name in screens)
        {
            Register(name);
        }

        // The stage brings its own input dispatcher.
        Game.InputDispatcher.DestroyImmediate();
        Manager = UIStage.Create(Game.UICamera);
    }

    public HeadlessGame Game { get; }

    public UIManager Manager { get; }

    /// <summary>
    /// One list serves the fixture and the screens its templates build, so tests clear it in place
    /// and the screens keep writing to it.
    /// </summary>
    public List<string> Log { get; } = [];

    /// <summary>
    /// The factory runs for each instance the manager builds, so a destroyed screen comes back as a
    /// new object. The object's name is the bare letter, which Stack and the log entries show.
    /// </summary>
    public void Register(string name) =>
        Game.Services.Templates.Register($"UI/{name}", (host, parent) =>
        {
            var root = new SceneObject(host, name, isRect: true, parent: parent) { Layer = Layers.UI };
            root.AddComponent<HitTester>();
            Image face = root.AddComponent<Image>();
            face.Color = Color.Gray;
            root.AddComponent<LoggingScreen>().Log = Log;
            return root;
        });

    public LoggingScreen Show(string name, bool overlap = false, int layer = 0) => Manager.ShowUIOnTop<LoggingScreen>(name, overlap, layer);

    public LoggingScreen? Live(string name) => Manager.GetLoadedUI(name)?.GetComponent<LoggingScreen>();

    /// <summary>The layer's groups from the top down, " | " between groups; a hidden screen in brackets.</summary>
    public string Stack(int layer = 0)
    {
        var groups = new List<string>();
        // Follows HiddenData from the top group down. A screen with a HiddenCanvas is hidden: B
        // over A gives "B | [A]", and a single empty group gives an empty string.
        for (UIVisibleData? g = Manager.VisibleUIs[layer]; g != null; g = g.HiddenData)
        {
            groups.Add(string.Join(",", g.ActiveControllers.Select(e => e.HiddenCanvas != null ? $"[{e.Controller.SceneObject.Name}]" : e.Controller.SceneObject.Name)));
        }

        return string.Join(" | ", groups);
    }

    public void Dispose() => Game.Dispose();

    internal sealed class LoggingScreen : UIController
    {
        public List<string> Log { get; set; } = [];

        /// <summary>
        /// Refreshes are counted in any case; this flag just lets them into the log.
        /// </summary>
        public bool LogRefresh { get; set; }

        public int Refreshes { get; private set; }

        public int Backs { get; private set; }

        private string Name => SceneObject.Name;

        public override void OnBack()
        {
            Backs++;
            Log.Add($"{Name}.back");
        }

        protected override void OnUIStart() => Log.Add($"{Name}.start");

        protected override void OnUIActive() => Log.Add($"{Name}.active");

        protected override void OnUIDeactive() => Log.Add($"{Name}.deactive");

        protected override void OnUIRemoved() => Log.Add($"{Name}.removed");

        protected override void OnUIRefresh()
        {
            Refreshes++;
            if (LogRefresh)
            {
                Log.Add($"{Name}.refresh");
            }
        }
    }
}
