using Tessra.Common.UI;

namespace Timberline.Tools;

/// <summary>A popup that slides in from the right to the centre when it starts.</summary>
public sealed class GalleryPopupUI : UIController
{
    public PopupAnim? Anim { get; set; }

    public override void OnBack() => UIManager.Instance?.ReleaseUI(this, false);

    protected override void OnUIStart()
    {
        if (Anim != null)
        {
            StartRoutine(Anim.PlayShow(null, true));
        }
    }
}
