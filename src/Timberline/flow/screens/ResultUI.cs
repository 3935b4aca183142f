using System.Collections;
using System.Numerics;
using Tessra.Common.UI;
using Tessra.Common.Utils;

/// <summary>
/// The game-over screen. Its sequence: the "board full" banner slides in from the right over the darkening overlay,
/// the game-over interstitial is offered, the banner slides out to the left, then either the high-score celebration
/// over a blurred capture of the screen or straight the result panel, whose score counts up once it has arrived.
/// </summary>
public sealed class ResultUI : UIController
{
    public const string NAME = "ResultUI";
    public const string HIGH_SCORE_UI = "HighScoreUI";

    private const float SLIDE_IN_SECONDS = 0.33f;
    private const float SLIDE_OUT_SECONDS = 0.35f;
    private const float BANNER_HOLD_SECONDS = 0.75f;
    private const float DIM_SHARE = 0.25f;

    // One capture image for every result screen of the process, made for the backend that draws it.
    private static RenderTarget? _blurOverlayTexture;
    private static IRenderBackend? _blurOverlayBackend;

    private readonly ActionEaseInterval _bannerAction = new() { duration = SLIDE_IN_SECONDS, tweenType = TweenFunc.TweenType.Circ_EaseOut };
    private Image? _imageOverlay;
    private TextLabel? _bestScore;
    private NumberRunText? _score;
    private SceneObject? _overlay;
    private SceneObject? _content;
    private SceneObject? _objOutOfMoves;
    private Graphic? _outOfMovesText;
    private PopupAnim? _popupAnim;
    private Action? _onPlayAgain;
    private bool _isPlayAnim;

    public Image? ImageOverlay
    {
        get => _imageOverlay;
        init => _imageOverlay = value;
    }

    public TextLabel? BestScore
    {
        get => _bestScore;
        init => _bestScore = value;
    }

    public NumberRunText? Score
    {
        get => _score;
        init => _score = value;
    }

    public SceneObject? OverlayObject
    {
        get => _overlay;
        init => _overlay = value;
    }

    /// <summary>The result panel.</summary>
    public SceneObject? Content
    {
        get => _content;
        init => _content = value;
    }

    /// <summary>The banner that slides through before the result.</summary>
    public SceneObject? OutOfMoves
    {
        get => _objOutOfMoves;
        init => _objOutOfMoves = value;
    }

    public PopupAnim? PopupAnim
    {
        get => _popupAnim;
        init => _popupAnim = value;
    }

    public Button? PlayAgainButton { get; init; }

    /// <summary>A line under the best score: of a daily game, whether it was scored and its rank.</summary>
    public TextLabel? Note { get; init; }

    /// <summary>The best score before the game that ended.</summary>
    public int ShownBestScore { get; private set; }

    public int ShownScore { get; private set; }

    /// <summary>The result panel is still arriving: the play-again button is ignored.</summary>
    public bool IsPlayAnim => _isPlayAnim;

    /// <summary>The high-score screen this result screen opened, while it is shown.</summary>
    public HighScoreUI? HighScore { get; private set; }

    /// <summary>The capture image shared by the result screens, once the first high score has made it.</summary>
    public static RenderTarget? BlurOverlayTexture => _blurOverlayTexture;

    /// <summary>The capture image's size for a view of this aspect (width ÷ height): 1280 high up to 9:16, else 720 wide.</summary>
    public static (int Width, int Height) CaptureSize(float aspect) =>
        aspect <= 0.5625f ? ((int)(aspect * 1280f), 1280) : (720, (int)(720f / aspect));

    /// <param name="bestScore">The best score before this game.</param>
    public void ShowResult(Action onPlayAgain, int bestScore, int score)
    {
        _onPlayAgain = onPlayAgain;
        ShownBestScore = bestScore;
        ShownScore = score;
        _isPlayAnim = true;
        _content?.SetActive(false);
        _overlay?.SetActive(true);
        StartRoutine(ShowSequence(bestScore, score));
    }

    /// <summary>Shows <paramref name="text"/> under the best score; null hides the line.</summary>
    public void ShowNote(string? text)
    {
        if (Note != null)
        {
            Note.Text = text ?? string.Empty;
            Note.SceneObject.SetActive(text != null);
        }
    }

    public void PlayAgain()
    {
        if (_isPlayAnim)
        {
            return;
        }

        GameFlow.Instance?.PlaySfxTapButton();
        _onPlayAgain?.Invoke();
    }

    protected override void Awake() => PlayAgainButton?.OnClick.AddListener(PlayAgain);

    private IEnumerator ShowSequence(int bestScore, int score)
    {
        if (_objOutOfMoves != null)
        {
            yield return SlideBanner(_objOutOfMoves);
        }
        else
        {
            yield return OfferInterstitial();
        }

        if (score > bestScore)
        {
            GameFlow.Instance?.PlaySfxHighScore();
            yield return ShowHighScore(bestScore, score);
        }
        else
        {
            ShowResultDetail(bestScore, score, false);
        }
    }

    private IEnumerator SlideBanner(SceneObject banner)
    {
        _outOfMovesText ??= banner.GetComponentInChildren<Graphic>(includeInactive: true);
        Color textColor = _outOfMovesText?.Color ?? Color.White;
        Transform t = banner.Transform;
        Camera? camera = UIManager.Instance?.CameraUI;
        float rightEdge = camera != null ? camera.OrthographicSize * camera.Aspect : 0f;
        t.Position = new Vector2(rightEdge, t.Position.Y);
        float sizeW = banner.RectTransform?.Rect.Width ?? 0f;
        Vector2 start = t.LocalPosition + new Vector2(sizeW * 0.5f, 0f);
        t.LocalPosition = start;
        var end = new Vector2(0f, start.Y);

        Color overlayColor = _imageOverlay?.Color ?? Color.White;
        _imageOverlay?.Alpha = overlayColor.A * DIM_SHARE;
        _bannerAction.duration = SLIDE_IN_SECONDS;
        _bannerAction.Reset();
        while (!_bannerAction.IsFinished)
        {
            float f = _bannerAction.Step(Time.DeltaTime);
            t.LocalPosition = Vector2.Lerp(start, end, f);
            _imageOverlay?.Alpha = overlayColor.A * (DIM_SHARE + ((1f - DIM_SHARE) * f));
            yield return null;
        }

        t.LocalPosition = end;
        _imageOverlay?.Color = overlayColor;

        yield return new WaitForSeconds(BANNER_HOLD_SECONDS);
        yield return OfferInterstitial();

        Vector2 from = t.LocalPosition;
        var to = new Vector2(-start.X, start.Y);
        _bannerAction.duration = SLIDE_OUT_SECONDS;
        _bannerAction.Reset();
        while (!_bannerAction.IsFinished)
        {
            float f = _bannerAction.Step(Time.DeltaTime);
            t.LocalPosition = Vector2.Lerp(from, to, f);
            _outOfMovesText?.Color = textColor.WithAlpha((1f - f) * 1.25f);
            yield return null;
        }

        t.LocalPosition = to;
        _outOfMovesText?.Color = textColor;
    }

    // The game-over interstitial; the sequence goes on when it reports back, advert or not.
    private IEnumerator OfferInterstitial()
    {
        if (GameFlow.Instance is not { } flow)
        {
            yield break;
        }

        bool done = false;
        flow.ShowInterstitial(GameFlow.INTERSTITIAL_GAME_OVER, () => done = true, true);
        while (!done)
        {
            yield return null;
        }
    }

    private IEnumerator ShowHighScore(int bestScore, int score)
    {
        UIManager? ui = UIManager.Instance;
        if (ui == null || GameFlow.Instance is not { } flow)
        {
            ShowResultDetail(bestScore, score, false);
            yield break;
        }

        RenderTarget capture = SharedCapture(ui);
        yield return ui.CaptureUIScreen(capture, UIManager.UI_LAYER_NORMAL);
        HighScoreUI highScore = flow.ShowUI<HighScoreUI>(HIGH_SCORE_UI, true);
        HighScore = highScore;
        highScore.Show(score, bestScore, capture, () =>
        {
            UIManager.Instance?.ReleaseUI(highScore, false);
            HighScore = null;
            ShowResultDetail(bestScore, score, false);
        });
    }

    private void ShowResultDetail(int bestScore, int score, bool lerpOverlayAlpha)
    {
        _overlay?.SetActive(true);
        _content?.SetActive(true);
        _bestScore?.Text = NumberRunText.Format(Math.Max(bestScore, score));
        _score?.SetCurrentValue(0);
        _isPlayAnim = true;
        if (_popupAnim == null)
        {
            _isPlayAnim = false;
            _score?.Run(score);
            return;
        }

        StartRoutine(_popupAnim.PlayShow(() =>
        {
            _isPlayAnim = false;
            _score?.Run(score);
        }, lerpOverlayAlpha));
    }

    private static RenderTarget SharedCapture(UIManager ui)
    {
        IRenderBackend backend = ui.SceneObject.Host.Renderer.Backend;
        if (_blurOverlayTexture == null || _blurOverlayBackend != backend || _blurOverlayTexture.IsDestroyed)
        {
            float aspect = ui.CameraUI?.Aspect ?? (720f / 1280f);
            (int width, int height) = CaptureSize(aspect);
            _blurOverlayTexture = backend.CreateRenderTarget(width, height, "ResultBlurOverlay");
            _blurOverlayBackend = backend;
        }

        return _blurOverlayTexture;
    }
}
