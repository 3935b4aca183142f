/*
 * Presents a new best score in front of a given texture and reports its end through the callback
 * passed to Show. Awake prepares this screen's own blur material and hooks up the continue button.
 * Show puts the texture on both the material and the image, then starts OnShow, which writes the
 * score and holds the button until the animation ends. Update turns the lights independently of
 * that routine. Continue adds the tap sound before Close, whereas back runs the callback directly,
 * even while the button is disabled.
 */
using System.Collections;
using Tessra.Common.UI;

/// <summary>
/// The new-best-score celebration over a blurred capture of the screen: the panel's "high_score" animation with
/// two glows turning behind it; the continue button wakes when the animation has played. Back closes it at once.
/// </summary>
public sealed class HighScoreUI : UIController
{
    public const string NAME = "HighScoreUI";
    public const string ANIMATION = "high_score";

    private const float LIGHT_DEGREES_PER_SECOND = 11f;
    private const float LIGHT1_DEGREES_PER_SECOND = 25f;

    private Image? _blurBackground;
    private Material? _blurOverlayMaterial;
    private TextLabel? _textHighScore;
    private SceneObject? _objContent;
    private Transform? _light;
    private Transform? _light1;
    private Material? _blurMaterial;
    private Action? _onClose;
    private int _newHighScore;

    public Image? BlurBackground
    {
        get => _blurBackground;
        init => _blurBackground = value;
    }

    /// <summary>The blur material each screen copies for its own capture.</summary>
    public Material? BlurOverlayMaterial
    {
        get => _blurOverlayMaterial;
        init => _blurOverlayMaterial = value;
    }

    public TextLabel? TextHighScore
    {
        get => _textHighScore;
        init => _textHighScore = value;
    }

    /// <summary>The animated panel, with the continue button and the "high_score" animation.</summary>
    public SceneObject? Content
    {
        get => _objContent;
        init => _objContent = value;
    }

    public Transform? Light
    {
        get => _light;
        init => _light = value;
    }

    public Transform? Light1
    {
        get => _light1;
        init => _light1 = value;
    }

    public Button? ContinueButton { get; init; }

    public Material? BlurMaterial => _blurMaterial;

    public int NewHighScore => _newHighScore;

    public void Show(int score, int bestScore, Texture backgroundTexture, Action onClose)
    {
        _onClose = onClose;
        if (_blurMaterial != null)
        {
            _blurMaterial.MainTexture = backgroundTexture;
        }

        _blurBackground?.Texture = backgroundTexture;
        StartRoutine(OnShow(score, bestScore));
    }

    public void Close() => _onClose?.Invoke();

    public override void OnBack() => _onClose?.Invoke();

    protected override void Awake()
    {
        if (_blurOverlayMaterial != null)
        {
            // Show writes MainTexture on this copy; writing it on _blurOverlayMaterial would
            // change the source that other copies are made from.
            _blurMaterial = new Material(_blurOverlayMaterial);
            _blurBackground?.Material = _blurMaterial;
        }

        ContinueButton?.OnClick.AddListener(Continue);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        // Scaling by the frame time keeps the speed independent of the frame rate: 11 degrees per
        // second gives a full turn in about 33 s, 25 in 14.4 s.
        _light?.LocalRotation += LIGHT_DEGREES_PER_SECOND * dt;
        _light1?.LocalRotation += LIGHT1_DEGREES_PER_SECOND * dt;
    }

    private void Continue()
    {
        GameFlow.Instance?.PlaySfxTapButton();
        Close();
    }

    private IEnumerator OnShow(int score, int oldBest)
    {
        ContinueButton?.Interactable = false;
        _newHighScore = score;
        _textHighScore?.Text = NumberRunText.Format(score);
        Animator? animator = _objContent?.GetComponent<Animator>();
        // Without an animator, or when Play returns false, the wait is skipped and the button is
        // enabled again at once.
        if (animator != null && animator.Play(ANIMATION, 0f))
        {
            // Either condition ends the wait, so an animation that stops before reaching 1 does
            // not leave the button disabled.
            while (animator.IsPlaying && animator.NormalizedTime < 1f)
            {
                yield return null;
            }
        }

        ContinueButton?.Interactable = true;
    }
}
