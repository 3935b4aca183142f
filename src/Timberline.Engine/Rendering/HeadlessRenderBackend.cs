/*
 * Turns render calls into numbers: BeginFrame zeroes the running counts, the clear, draw, capture
 * and target calls add to them, and EndFrame copies them to LastFrame. Textures and render targets
 * take handles from one counter and sit in one table until DestroyTexture removes them. Texture
 * changes are found by comparing each draw's handle with the one before, a memory that is dropped
 * at the start of a frame and at each target switch. Nested targets and draws with a destroyed
 * texture throw.
 */
using System.Numerics;

namespace Timberline.Engine;

/// <summary>
/// Draws nothing and counts what it was asked to draw, per frame. Text is measured with a fixed advance of half
/// the pixel size per character and a line height of the pixel size. Allocates nothing while drawing.
/// </summary>
public sealed class HeadlessRenderBackend : IRenderBackend
{
    public const float ADVANCE_PER_PIXEL = 0.5f;

    private readonly Dictionary<int, Font> _fonts = [];
    private readonly Dictionary<int, Texture> _textures = [];
    /// <summary>
    /// Starts at 1 because DrawQuad passes 0 for a null texture; fonts use negative handles.
    /// </summary>
    private int _nextHandle = 1;
    /// <summary>
    /// -1 means nothing drawn yet since the frame began or the target switched. It matches no noted
    /// value: 0 is untextured, textures are positive and text is int.MinValue.
    /// </summary>
    private int _lastTexture = -1;
    private RenderTarget? _boundTarget;
    private RenderStats _current;

    public HeadlessRenderBackend(int screenWidth = 720, int screenHeight = 1280)
    {
        Resize(screenWidth, screenHeight);
    }

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    /// <summary>The counts of the frame in progress.</summary>
    public RenderStats Current => _current;

    /// <summary>The counts of the last finished frame.</summary>
    public RenderStats LastFrame { get; private set; }

    public long FramesPresented { get; private set; }

    public bool InFrame { get; private set; }

    public RenderTarget? BoundTarget => _boundTarget;

    /// <summary>Live textures and render targets by handle.</summary>
    public IReadOnlyDictionary<int, Texture> Textures => _textures;

    /// <summary>Called for every quad when set, so a test can see what was drawn where.</summary>
    public QuadObserver? OnQuad { get; set; }

    /// <summary>Called for every text when set.</summary>
    public TextObserver? OnText { get; set; }

    public void Resize(int screenWidth, int screenHeight)
    {
        ScreenWidth = Math.Max(1, screenWidth);
        ScreenHeight = Math.Max(1, screenHeight);
    }

    public void BeginFrame(Color clearColor)
    {
        // Zeroed before the Clear below, so the opening clear counts: an otherwise empty frame
        // ends with Clears at 1.
        _current = default;
        _lastTexture = -1;
        InFrame = true;
        Clear(clearColor);
    }

    public void EndFrame()
    {
        // Checked first, so on a throw LastFrame, InFrame and FramesPresented keep their values.
        if (_boundTarget != null)
        {
            throw new InvalidOperationException($"Render target {_boundTarget.Name} is still bound at the end of the frame.");
        }

        LastFrame = _current;
        InFrame = false;
        FramesPresented++;
    }

    public void Clear(Color color) => _current.Clears++;

    public Texture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string name, TextureFilter filter = TextureFilter.Bilinear)
    {
        // Four bytes per pixel: a 2 × 3 texture needs exactly 24.
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"Texture {name}: {rgba.Length} bytes for {width} × {height} RGBA.", nameof(rgba));
        }

        var texture = new Texture(_nextHandle++, width, height, name) { Filter = filter };
        _textures.Add(texture.Handle, texture);
        return texture;
    }

    /// <summary>
    /// Only the buffer's length matters here; the pixels are not kept.
    /// </summary>
    public void UpdateTexture(Texture texture, ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != texture.Width * texture.Height * 4)
        {
            throw new ArgumentException($"Texture {texture.Name}: wrong buffer size {rgba.Length}.", nameof(rgba));
        }
    }

    public void DestroyTexture(Texture texture)
    {
        // The entry leaves the table, but callers may still hold the object; the flag is what
        // DrawQuad and BeginRenderTarget check to refuse it.
        texture.IsDestroyed = true;
        _textures.Remove(texture.Handle);
    }

    public RenderTarget CreateRenderTarget(int width, int height, string name)
    {
        var target = new RenderTarget(_nextHandle++, Math.Max(1, width), Math.Max(1, height), name);
        _textures.Add(target.Handle, target);
        return target;
    }

    public void BeginRenderTarget(RenderTarget target)
    {
        if (_boundTarget != null)
        {
            throw new InvalidOperationException("Render targets do not nest.");
        }

        if (target.IsDestroyed)
        {
            throw new InvalidOperationException($"Render target {target.Name} was destroyed.");
        }

        _boundTarget = target;
        _current.TargetSwitches++;
        _lastTexture = -1;
    }

    public void EndRenderTarget()
    {
        _boundTarget = null;
        // Leaving counts as well, so one begin and end pair adds 2.
        _current.TargetSwitches++;
        _lastTexture = -1;
    }

    public Texture CaptureScreen(RectF area)
    {
        _current.Captures++;
        // The cast drops the fraction: a width of 99.9 gives 99, and anything under 1 gives 1.
        int w = Math.Max(1, (int)area.Width);
        int h = Math.Max(1, (int)area.Height);
        var texture = new Texture(_nextHandle++, w, h, "ScreenCapture");
        _textures.Add(texture.Handle, texture);
        return texture;
    }

    public void DrawQuad(Texture? texture, RectF uv, in Quad corners, Color tint, Material? material = null)
    {
        if (texture is { IsDestroyed: true })
        {
            throw new InvalidOperationException($"Texture {texture.Name} was destroyed.");
        }

        _current.Quads++;
        _current.CoveredPixels += corners.AreaWithin(new RectF(0f, 0f, ScreenWidth, ScreenHeight));
        NoteTexture(texture?.Handle ?? 0);
        OnQuad?.Invoke(texture, uv, corners, tint, material);
    }

    public Font GetFont(int pixelSize)
    {
        pixelSize = Math.Max(1, pixelSize);
        if (!_fonts.TryGetValue(pixelSize, out Font? font))
        {
            // The negated size is a unique handle within this cache: 24 pixels gives -24.
            font = new Font(-pixelSize, pixelSize, "Headless");
            _fonts.Add(pixelSize, font);
        }

        return font;
    }

    public void DrawText(Font font, ReadOnlySpan<char> text, Vector2 topLeft, float pixelSize, float rotation, Color color)
    {
        _current.Texts++;
        // Counts UTF-16 units, so a character stored as a surrogate pair adds 2.
        _current.Glyphs += text.Length;

        // Every face shares one glyph atlas here, as the desktop's font does.
        NoteTexture(int.MinValue);
        OnText?.Invoke(text, topLeft, pixelSize, color);
    }

    /// <summary>
    /// Ten characters at 24 pixels measure 10 × 24 × 0.5 = 120 wide and 24 high; empty text has no
    /// width but keeps its height.
    /// </summary>
    public Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float pixelSize) =>
        new(text.Length * pixelSize * ADVANCE_PER_PIXEL, pixelSize);

    /// <summary>
    /// Counts a change only between two differing draws. Texture 5, texture 5, text, texture 5
    /// gives 2: the first draw only sets the memory and the second matches it.
    /// </summary>
    private void NoteTexture(int handle)
    {
        if (handle != _lastTexture)
        {
            if (_lastTexture != -1)
            {
                _current.TextureChanges++;
            }

            _lastTexture = handle;
        }
    }
}
