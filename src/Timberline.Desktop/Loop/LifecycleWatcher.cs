namespace Timberline.Desktop;

/// <summary>
/// Turns what the window reports each frame into the app's notifications, the way a phone reports going to the
/// background: losing focus tells focus false and pause true; minimising pauses; coming back undoes both.
/// Focus counts as lost only after the window has had it once: a window that never gets focus (a virtual display
/// without a window manager) runs on as if it had.
/// </summary>
internal sealed class LifecycleWatcher
{
    private readonly AppService _app;
    private bool _hadFocus;

    public LifecycleWatcher(AppService app)
    {
        _app = app;
    }

    public void Observe(bool minimized, bool focused)
    {
        _hadFocus |= focused;
        bool lostFocus = _hadFocus && !focused;
        if (lostFocus || minimized)
        {
            if (lostFocus)
            {
                _app.NotifyFocus(false);
            }

            _app.NotifyPause(true);
            return;
        }

        _app.NotifyFocus(true);
        _app.NotifyPause(false);
    }
}
