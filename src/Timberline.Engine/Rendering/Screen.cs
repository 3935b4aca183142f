namespace Timberline.Engine;

/// <summary>The game area of the running host, in pixels.</summary>
public static class Screen
{
    public static int Width => EngineHost.Current.Display.Width;

    public static int Height => EngineHost.Current.Display.Height;

    public static float Aspect => EngineHost.Current.Display.Aspect;
}
