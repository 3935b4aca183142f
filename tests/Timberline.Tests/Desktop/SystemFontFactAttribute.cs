using Timberline.Desktop;

namespace Timberline.Tests.Desktop;

/// <summary>A test that needs the system's TrueType font; skipped where there is none, unless CI is set, where it fails.</summary>
public sealed class SystemFontFactAttribute : FactAttribute
{
    public SystemFontFactAttribute()
    {
        if (!DesktopRun.IsCi && SystemFontLocator.Find() == null)
        {
            Skip = "No TrueType font is installed (Debian: apt-get install -y fonts-dejavu-core); CI=true makes this a failure";
        }
    }
}
