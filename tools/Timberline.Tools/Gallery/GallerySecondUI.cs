using Tessra.Common.UI;

namespace Timberline.Tools;

/// <summary>The gallery's second screen, reached through the fade: a countdown in bitmap digits.</summary>
public sealed class GallerySecondUI : UIController
{
    private float _clock;
    private int _count;

    public BitmapNumberUI? Countdown { get; set; }

    protected override void OnUIActive()
    {
        _clock = 0f;
        _count = 9;
        Countdown?.ShowNumber(_count);
    }

    protected override void OnUIRefresh()
    {
        _clock += Time.DeltaTime;
        if (_clock >= 0.5f)
        {
            _clock -= 0.5f;
            _count = _count <= 1 ? 9 : _count - 1;
            Countdown?.ShowNumber(_count);
        }
    }
}
