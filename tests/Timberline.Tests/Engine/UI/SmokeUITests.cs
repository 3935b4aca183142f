/*
 * Follows one click all the way from a pointer tap at the button's window position to its OnClick
 * listener, and checks that something was drawn.
 */
using System.Numerics;

namespace Timberline.Tests.Engine.UI;

public sealed class SmokeUITests : IDisposable
{
    private readonly HeadlessGame _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void ButtonClickReachesListener()
    {
        SceneObject obj = _game.CreateUIObject("Button", stretch: false);
        obj.RectTransform!.SizeDelta = new Vector2(200f, 100f);
        obj.AddComponent<Image>();
        Button button = obj.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        _game.RunFrame();

        // An unmoved button has its centre in the middle of the 720 × 1280 window.
        Assert.Equal(new Vector2(360f, 640f), _game.WindowPointOf(obj.RectTransform));
        _game.Click(obj.RectTransform);

        Assert.Equal(1, clicks);
        Assert.True(_game.Backend.LastFrame.Quads >= 1);
    }
}
