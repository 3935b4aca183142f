using Tessra.Common.UI;

namespace Timberline.Tools;

/// <summary>A dialog that slides in over its dimmed overlay when it starts, and out again when closed.</summary>
public sealed class GalleryDialogUI : UIController
{
    private bool _closing;

    public DialogAnim? Anim { get; set; }

    /// <summary>Slides out, then leaves the stack (kept for the next time) and calls back.</summary>
    public void Close(Action? closed)
    {
        if (_closing || Anim == null)
        {
            return;
        }

        _closing = true;
        StartRoutine(Anim.PlayHide(() =>
        {
            UIManager.Instance?.ReleaseUI(this, false);
            closed?.Invoke();
        }, true, 0.35f, 0f));
    }

    public override void OnBack() => Close(null);

    protected override void OnUIStart()
    {
        _closing = false;
        if (Anim != null)
        {
            StartRoutine(Anim.PlayShow(true, 0f, 0f));
        }
    }
}
