using Tessra.Common.UI;

/// <summary>
/// The five-star prompt. The first star pressed is the rating: the stars up to it light up, and half a second
/// later the flow hears which one it was. After that the dialog takes no more presses, so a rating is reported
/// once.
/// </summary>
public sealed class RatingUI : UIController
{
    public const string NAME = "RatingUI";
    public const float RATE_DELAY_SECONDS = 0.5f;
    public const float HIDE_SECONDS = 0.35f;
    public const int STAR_COUNT = 5;

    private SceneObject[] _objStars = [];
    private DialogAnim? _dialogAnim;
    private Action? _onClose;
    private Action<int>? _onRate;
    private bool _rated;

    /// <summary>The lit star of each of the five star buttons, left to right.</summary>
    public SceneObject[] ObjStars
    {
        get => _objStars;
        init => _objStars = value;
    }

    public bool IsRated => _rated;

    public void Show(Action onClose, Action<int> onRate)
    {
        _onClose = onClose;
        _onRate = onRate;
        _rated = false;
        LightStars(0);
        if (_dialogAnim != null)
        {
            StartRoutine(_dialogAnim.PlayShow(true, 0f, 0f));
        }
    }

    public void Hide(Action cb, bool fadeOut, float delay)
    {
        if (_dialogAnim != null)
        {
            StartRoutine(_dialogAnim.PlayHide(cb, fadeOut, HIDE_SECONDS, delay));
        }
        else
        {
            cb();
        }
    }

    /// <summary>A star button, 1 to 5.</summary>
    public void Rate(int star)
    {
        if (_rated)
        {
            return;
        }

        _rated = true;
        GameFlow.Instance?.PlaySfxTapButton();
        LightStars(star);
        StartRoutine(ReportRating(star));
    }

    public void Close()
    {
        if (_rated)
        {
            return;
        }

        GameFlow.Instance?.PlaySfxTapButton();
        _onClose?.Invoke();
    }

    public override void OnBack()
    {
        if (!_rated)
        {
            _onClose?.Invoke();
        }
    }

    protected override void Awake() => _dialogAnim = GetComponent<DialogAnim>();

    private void LightStars(int star)
    {
        for (int i = 0; i < STAR_COUNT && i < _objStars.Length; i++)
        {
            _objStars[i].SetActive(i < star);
        }
    }

    private System.Collections.IEnumerator ReportRating(int star)
    {
        yield return new WaitForSeconds(RATE_DELAY_SECONDS);
        _onRate?.Invoke(star);
    }
}
