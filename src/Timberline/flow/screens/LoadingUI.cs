/*
 * Runs one routine that rewrites the label while the screen is active. Activation starts it;
 * deactivation or removal stops it and clears the handle, so the next activation begins again from
 * the bare word.
 */
using System.Collections;
using Tessra.Common.UI;

/// <summary>The loading screen: "LOADING" with dots that grow from none to three and start again.</summary>
public sealed class LoadingUI : UIController
{
    private static readonly string[] _texts = ["LOADING", "LOADING.", "LOADING..", "LOADING..."];

    private TextLabel? _loadingText;
    private float _animFrameDuration = 0.3f;
    private Routine? _animation;

    public TextLabel? LoadingText
    {
        get => _loadingText;
        init => _loadingText = value;
    }

    /// <summary>Seconds per step of the dots.</summary>
    public float AnimFrameDuration
    {
        get => _animFrameDuration;
        init => _animFrameDuration = value;
    }

    public bool IsAnimating => _animation is { IsDone: false };

    protected override void OnUIActive()
    {
        // Without this check a repeated activation would leave two routines writing to the same
        // label.
        if (!IsAnimating)
        {
            _animation = StartRoutine(Animate());
        }
    }

    protected override void OnUIDeactive() => StopAnimation();

    protected override void OnUIRemoved() => StopAnimation();

    private void StopAnimation()
    {
        if (_animation != null)
        {
            StopRoutine(_animation);
            _animation = null;
        }
    }

    private IEnumerator Animate()
    {
        int index = 0;
        float elapsed = 0f;
        _loadingText?.Text = _texts[0];
        while (true)
        {
            yield return null;
            elapsed += Time.DeltaTime;
            // The overshoot is dropped, so steps run slightly long: at 0.3 with frames of 0.125 s,
            // the text changes on the third frame, at 0.375 s.
            if (elapsed > _animFrameDuration)
            {
                elapsed = 0f;
                index++;
                // The remainder wraps the growing index: 3 shows three dots, 4 gives 0, the bare
                // word.
                _loadingText?.Text = _texts[index % _texts.Length];
            }
        }
    }
}
