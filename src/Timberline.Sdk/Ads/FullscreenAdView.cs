/*
 * Draws one full-screen advert and drives the clock of the session behind it. Create adds the
 * component and runs Build, which stores the session and makes the widgets that Update and Refresh
 * rely on. After that each Update either destroys the view, once the session is closed, or
 * advances the session and refreshes the countdown and close button. The buttons only call into
 * the session, so the view learns of a close by polling IsClosed.
 */
using System.Globalization;
using System.Numerics;
using Timberline.Engine;

namespace Timberline.Sdk.Ads;

/// <summary>
/// A full-screen advert over the game: the made-up campaign, a countdown, and a close button once it may be
/// closed. It plays on unscaled time, so a paused game does not stop it, and ends itself when its session closes.
/// </summary>
public sealed class FullscreenAdView : Component
{
    private FullscreenAdSession _session = null!;
    private TextLabel _countdown = null!;
    private SceneObject _close = null!;
    private SceneObject _emblem = null!;
    /// <summary>
    /// Starts at −1, so the first Refresh differs from any countdown of zero or more and sets up
    /// the widgets.
    /// </summary>
    private int _shownSeconds = -1;
    private bool _shownEarned;

    public FullscreenAdSession Session => _session;

    public Button CloseButton => _close.GetComponent<Button>()!;

    public Button CallToActionButton { get; private set; } = null!;

    internal static FullscreenAdView Create(SceneObject parent, FullscreenAdSession session, Texture? emblem)
    {
        SceneObject root = AdViewKit.Stretched(parent, "FullscreenAd");
        FullscreenAdView view = root.AddComponent<FullscreenAdView>();
        view.Build(session, emblem);
        return view;
    }

    protected override void Update()
    {
        // Tested before advancing, so a session closed since the last frame gets no more time. One
        // that closes during Advance loses its view on the next frame.
        if (_session.IsClosed)
        {
            SceneObject.Destroy();
            return;
        }

        _session.Advance(Time.UnscaledDeltaTime);
        Refresh();

        // A slow breath of the emblem, so the screen looks alive.
        float pulse = 1f + (0.04f * MathF.Sin((float)Time.UnscaledTimeSinceStart * 2.5f));
        // The scale swings between 0.96 and 1.04, and at 2.5 radians a second one breath takes
        // about 2.5 seconds.
        _emblem.Transform.LocalScale = new Vector2(pulse, pulse);
    }

    private void Build(FullscreenAdSession session, Texture? emblem)
    {
        _session = session;
        AdCreative creative = session.Info.Creative ?? AdCreativeCatalog.Fallback;
        Color back = AdViewKit.Rgb(creative.BackgroundColor);
        Color accent = AdViewKit.Rgb(creative.AccentColor);
        Color ink = Color.White;

        // The backdrop covers the game and takes every touch meant for it.
        AdViewKit.Panel(SceneObject, back);

        var topRight = new Vector2(1f, 1f);
        string badge = creative.IsTestAd ? "TEST AD" : "AD";
        AdViewKit.Label(SceneObject, "Badge", $"{badge} · {session.Info.NetworkName}", 24, ink.WithAlpha(0.7f), new Vector2(-180f, 590f), new Vector2(330f, 50f), TextAnchor.MiddleLeft);

        SceneObject counter = AdViewKit.Rect(SceneObject, "Countdown", topRight, topRight, new Vector2(-70f, -60f), new Vector2(90f, 90f));
        AdViewKit.Panel(counter, Color.Black.WithAlpha(0.35f), blocksInput: false);
        _countdown = AdViewKit.Label(counter, "Seconds", string.Empty, 36, ink, Vector2.Zero, new Vector2(90f, 90f));

        // Takes the same place and size as the counter. For an interstitial, Refresh shows just
        // one of the two, depending on CanClose.
        _close = AdViewKit.Rect(SceneObject, "Close", topRight, topRight, new Vector2(-70f, -60f), new Vector2(90f, 90f));
        AdViewKit.Button(_close, Color.Black.WithAlpha(0.55f), "X", 44, ink, () => _session.Close());
        _close.SetActive(false);

        _emblem = AdViewKit.Centered(SceneObject, "Emblem", new Vector2(0f, 250f), new Vector2(260f, 260f));
        Image emblemImage = AdViewKit.Panel(_emblem, accent, blocksInput: false);
        emblemImage.Texture = emblem;

        AdViewKit.Label(SceneObject, "Brand", creative.Brand, 64, ink, new Vector2(0f, 40f), new Vector2(660f, 90f));
        AdViewKit.Label(SceneObject, "Headline", creative.Headline, 40, accent, new Vector2(0f, -50f), new Vector2(640f, 70f));
        AdViewKit.Label(SceneObject, "Tagline", creative.Tagline, 30, ink.WithAlpha(0.85f), new Vector2(0f, -140f), new Vector2(600f, 100f));

        SceneObject action = AdViewKit.Centered(SceneObject, "CallToAction", new Vector2(0f, -330f), new Vector2(440f, 110f));
        CallToActionButton = AdViewKit.Button(action, accent, creative.CallToAction, 40, back, () => _session.Click());

        string sound = session.Muted ? "Sound off" : "Sound on";
        AdViewKit.Label(SceneObject, "Sound", sound, 24, ink.WithAlpha(0.6f), new Vector2(0f, -580f), new Vector2(660f, 40f));
        // Both can be visible for a rewarded advert. Moving the counter from −70 to −170 shifts it
        // 100 units, which clears the 90-unit button by 10.
        if (session.Format == AdFormat.Rewarded)
        {
            // A rewarded advert can always be closed; its counter moves aside and tells when the reward is earned.
            counter.RectTransform!.AnchoredPosition = new Vector2(-170f, -60f);
        }

        Refresh();
    }

    private void Refresh()
    {
        // Rounds up, so 4.2 seconds left reads 5 and 0 appears only when the time has run out.
        int seconds = (int)MathF.Ceiling(_session.RemainingSeconds);
        bool earned = _session.RewardEarned;
        if (seconds == _shownSeconds && earned == _shownEarned)
        {
            return;
        }

        _shownSeconds = seconds;
        _shownEarned = earned;
        bool rewarded = _session.Format == AdFormat.Rewarded;
        _countdown.Text = rewarded && earned ? "OK" : seconds.ToString(CultureInfo.InvariantCulture);
        // The label's parent is the counter panel made in Build, so the dark backing goes away
        // together with the digits.
        _countdown.SceneObject.Parent!.SetActive(rewarded || !_session.CanClose);
        _close.SetActive(_session.CanClose);
    }
}
