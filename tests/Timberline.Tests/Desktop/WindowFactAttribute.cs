namespace Timberline.Tests.Desktop;

/// <summary>
/// A test that opens the real window on a virtual display. Outside CI, a machine without xvfb-run skips it; with
/// CI set it always runs, so a missing display fails instead of passing unseen.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DesktopRun.IsCi && DesktopRun.FindOnPath("xvfb-run") == null)
        {
            Skip = "xvfb-run is not installed (Debian: apt-get install -y xvfb xauth); CI=true makes this a failure";
        }
    }
}
