using System.Collections;
using Tessra.Common;
using Tessra.Common.UI;
using Tessra.Common.Utils;

namespace Timberline.Tools;

/// <summary>
/// The kit's showcase, run in a loop: the first screen with numbers and every easing curve; a dialog sliding in
/// over a snapshot of it and a dimmed overlay, and back out; the fade to the second screen; a popup there; the
/// fade back.
/// </summary>
public sealed class GalleryShowcase : Component
{
    public const float FADE_SECONDS = 0.667f;

    private UIManager _ui = null!;
    private SceneDirector _director = null!;
    private UIController? _current;

    /// <summary>What the showcase is showing: "first", "dialog", "fade", "second" or "popup".</summary>
    public string Phase { get; private set; } = "first";

    /// <summary>How many times it came back to the first screen.</summary>
    public int Rounds { get; private set; }

    public GalleryArt? Art { get; private set; }

    /// <summary>Paints the art, registers the screens, sets up the UI manager and the director and starts the loop.</summary>
    public static GalleryShowcase Open(EngineHost host)
    {
        GalleryArt art = GalleryArt.Build(host.Renderer.Backend);
        UIManager ui = UIManager.Instance ?? UIStage.Create(host);
        GalleryTemplates.Register(host.Services.Templates, art, ui.BaseUIPath);
        ui.CameraUI?.BackgroundColor = GalleryLook.Background;
        SceneDirector director = SceneDirector.Instance ?? SceneDirector.Create(host);

        GalleryShowcase showcase = new SceneObject(host, nameof(GalleryShowcase)).AddComponent<GalleryShowcase>();
        showcase.Art = art;
        showcase._ui = ui;
        showcase._director = director;
        showcase._current = ui.ShowUIOnTop<GalleryFirstUI>(GalleryTemplates.FIRST);
        showcase.StartRoutine(showcase.Loop());
        return showcase;
    }

    private IEnumerator Loop()
    {
        while (true)
        {
            Phase = "first";
            yield return new WaitForSeconds(2f);

            Phase = "dialog";
            GalleryDialogUI? dialog = null;
            _ui.ShowUIWithOverlayBackgroundAsync<GalleryDialogUI>(GalleryTemplates.DIALOG, d => dialog = d);
            yield return new WaitUntil(() => dialog != null);
            yield return new WaitForSeconds(2f);
            bool closed = false;
            dialog!.Close(() => closed = true);
            yield return new WaitUntil(() => closed);
            yield return new WaitForSeconds(0.8f);

            yield return FadeTo(GalleryTemplates.SECOND);
            Phase = "second";
            yield return new WaitForSeconds(1f);

            Phase = "popup";
            // In the same group, so the screen stays in view under the popup's overlay.
            GalleryPopupUI popup = _ui.ShowUIOnTop<GalleryPopupUI>(GalleryTemplates.POPUP);
            yield return new WaitForSeconds(2.2f);
            _ui.ReleaseUI(popup, false);
            Phase = "second";
            yield return new WaitForSeconds(1f);

            yield return FadeTo(GalleryTemplates.FIRST);
            Rounds++;
        }
    }

    /// <summary>The app flow's fade: input off, screens swapped under the full cover, input back at the end.</summary>
    private IEnumerator FadeTo(string screen)
    {
        Phase = "fade";
        _ui.SetUIInteractable(false);
        var fade = new TransitionFade
        {
            duration = FADE_SECONDS,
            tweenOut = TweenFunc.TweenType.Sine_EaseOut,
            tweenIn = TweenFunc.TweenType.Sine_EaseInOut,
            onStepOutDidFinish = () =>
            {
                _ui.ReleaseUI(_current, false);
                _current = _ui.ShowUIOnTop<UIController>(screen);
            },
            onStepInDidFinish = () => _ui.SetUIInteractable(true),
        };
        yield return _director.Transition(fade);
    }
}
