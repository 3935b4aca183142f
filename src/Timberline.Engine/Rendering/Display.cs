using System.Numerics;

namespace Timberline.Engine;

/// <summary>
/// The window and the game area in it. The game area keeps <see cref="GameAspect"/> (portrait 9:16), whole and
/// centred, with bars on the sides or at the top and bottom; screen coordinates are pixels of that area with the
/// origin at its bottom-left. A null aspect gives the whole window to the game (a phone of any shape, in tests).
/// </summary>
public sealed class Display
{
    public const float PORTRAIT_ASPECT = 9f / 16f;

    private float? _gameAspect = PORTRAIT_ASPECT;

    public int WindowWidth { get; private set; } = 720;

    public int WindowHeight { get; private set; } = 1280;

    /// <summary>Width ÷ height of the game area, or null for the whole window.</summary>
    public float? GameAspect
    {
        get => _gameAspect;
        set
        {
            _gameAspect = value is float a && a > 0f ? a : null;
            Recompute();
        }
    }

    /// <summary>The game area in window pixels (origin bottom-left).</summary>
    public RectF Viewport { get; private set; } = new(0f, 0f, 720f, 1280f);

    /// <summary>The game area's size in pixels: the screen the game sees.</summary>
    public int Width { get; private set; } = 720;

    public int Height { get; private set; } = 1280;

    public float Aspect => Height > 0 ? (float)Width / Height : 1f;

    /// <summary>Counts changes of the game area, so layouts can tell when to refresh.</summary>
    public int Version { get; private set; }

    public event Action? Changed;

    public void SetWindowSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == WindowWidth && height == WindowHeight)
        {
            return;
        }

        WindowWidth = width;
        WindowHeight = height;
        Recompute();
    }

    public Vector2 WindowToScreen(Vector2 window) => window - Viewport.Min;

    public Vector2 ScreenToWindow(Vector2 screen) => screen + Viewport.Min;

    public bool ContainsScreenPoint(Vector2 screen) => screen.X >= 0f && screen.Y >= 0f && screen.X <= Width && screen.Y <= Height;

    private void Recompute()
    {
        int w = WindowWidth;
        int h = WindowHeight;
        int x = 0;
        int y = 0;
        if (_gameAspect is float aspect)
        {
            if ((float)w / h > aspect)
            {
                int fitted = Math.Max(1, (int)MathF.Round(h * aspect));
                x = (w - fitted) / 2;
                w = fitted;
            }
            else
            {
                int fitted = Math.Max(1, (int)MathF.Round(w / aspect));
                y = (h - fitted) / 2;
                h = fitted;
            }
        }

        var viewport = new RectF(x, y, w, h);
        if (viewport == Viewport)
        {
            return;
        }

        Viewport = viewport;
        Width = w;
        Height = h;
        Version++;
        Changed?.Invoke();
    }
}
