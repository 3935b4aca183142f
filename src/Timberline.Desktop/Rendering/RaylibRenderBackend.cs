using System.Numerics;
using Raylib_cs;
using Color = Timberline.Engine.Color;
using Font = Timberline.Engine.Font;
using Material = Timberline.Engine.Material;
using RlColor = Raylib_cs.Color;
using Texture = Timberline.Engine.Texture;
using TextureFilter = Timberline.Engine.TextureFilter;

namespace Timberline.Desktop;

/// <summary>
/// Draws the engine's frames in the window through Raylib. The engine speaks in pixels with the origin at the
/// bottom-left; Raylib's drawing space has it at the top-left, so every y is turned over against the height of
/// the target being drawn. Texture coordinates go to the GPU as they are: images are uploaded bottom row first,
/// and a render target's texture is stored bottom row first too, so both read the right way up without flipping.
/// Quads go through Raylib's batch, which only breaks when the texture or the shader changes; all text shares one
/// font atlas, and plain colours are drawn from a white corner of it. In the window, drawing is clipped to the
/// game area.
/// <para>
/// A Raylib frame is opened by the first <see cref="BeginFrame"/> of a loop iteration and presented only by
/// <see cref="Present"/>, which the host's loop calls once per iteration: a camera rendered on its own during an
/// update opens and ends a frame of the engine's, and that must not show a half-drawn picture.
/// </para>
/// <para>
/// A frame for the screen is recorded and drawn only when it is presented. When it is the same as the frame on show
/// (the same draws, window and font textures), nothing is drawn or swapped: a still menu or pause screen then costs
/// the engine's update and no rasterising. The window is still redrawn every <see cref="REDRAW_SECONDS"/> and
/// whenever <see cref="Invalidate"/> says its picture may be gone. Drawing into a render target, reading the screen
/// or changing a texture draws what was recorded at once and the rest of that frame directly; such a frame is
/// always presented.
/// </para>
/// </summary>
internal sealed unsafe class RaylibRenderBackend : IRenderBackend, IDisposable
{
    /// <summary>The longest a still picture goes without being drawn again, for windows whose picture was covered.</summary>
    public const double REDRAW_SECONDS = 0.5;

    private readonly List<GpuTexture?> _textures = [null];
    private DrawList _recorded = new();
    private DrawList _shown = new();
    private readonly FontLibrary _fonts;
    private readonly RaylibShaders _shaders;
    private GpuTexture? _boundTarget;
    private float _targetHeight;
    private bool _drawingOpen;
    private bool _frameOpen;
    private bool _recording;
    private bool _shownValid;
    private int _shownWidth;
    private int _shownHeight;
    private double _shownAt;
    private bool _clipping;
    private uint _lastTexture = uint.MaxValue;
    private RlColor _letterbox;
    private RenderStats _current;

    public RaylibRenderBackend(FontLibrary fonts)
    {
        _fonts = fonts;
        _shaders = new RaylibShaders();
    }

    public int ScreenWidth => Raylib.GetScreenWidth();

    public int ScreenHeight => Raylib.GetScreenHeight();

    /// <summary>The game area drawing is clipped to in the window; null draws over the whole window.</summary>
    public Display? Display { get; set; }

    /// <summary>While set, the draw calls are also written into it, for the bare comparison program to replay.</summary>
    public IDrawRecorder? Script { get; set; }

    /// <summary>What the last presented frame asked for; texture changes are the batch breaks.</summary>
    public RenderStats LastFrame { get; private set; }

    /// <summary>The bytes of the textures and render targets (with their depth and blur passes) held now, and the font's.</summary>
    public long TextureBytes
    {
        get
        {
            (int fontWidth, int fontHeight) = _fonts.WhiteTextureSize;
            long bytes = (long)fontWidth * fontHeight;
            foreach (GpuTexture? gpu in _textures)
            {
                bytes += gpu?.Bytes ?? 0;
            }

            return bytes;
        }
    }

    /// <summary>Whether the last frame was the picture already on show, so nothing was drawn or swapped.</summary>
    public bool LastFrameReused { get; private set; }

    /// <summary>Whether a frame that repeats the picture on show may skip drawing it; off, every frame is drawn.</summary>
    public bool ReuseStillFrames { get; set; } = true;

    /// <summary>
    /// What the bars round the game area show: this picture (the scene's background) laid over the whole window as
    /// the game area has it, only bigger, and dimmed by <see cref="LetterboxTint"/>; without one, the plain colour.
    /// </summary>
    public Sprite? LetterboxFill { get; set; }

    public Color LetterboxTint { get; set; } = new(0.55f, 0.55f, 0.6f, 1f);

    public void BeginFrame(Color clearColor)
    {
        if (!_frameOpen)
        {
            _frameOpen = true;
            _recording = ReuseStillFrames;
            _recorded.Clear();
        }

        _targetHeight = ScreenHeight;
        _letterbox = ToRaylib(clearColor);
        if (_recording)
        {
            // Clearing the window wipes whatever this iteration drew on it before.
            _recorded.Clear();
            _recorded.Add(new DrawCommand { Kind = DrawCommandKind.ClearWindow, Rgba = Pack(ToRaylib(clearColor)) });
            return;
        }

        OpenDrawing();
        SetClip(false);
        Raylib.ClearBackground(ToRaylib(clearColor));
        DrawBars();
        SetClip(true);
    }

    /// <summary>The picture on show may be gone (the window was uncovered, restored or refocused): draw the next frame.</summary>
    public void Invalidate() => _shownValid = false;

    /// <summary>Draws what this frame recorded so far, so the back buffer holds it (to read the screen).</summary>
    public void Flush() => DrawRecorded();

    /// <summary>Ends the engine's frame; the picture is shown by <see cref="Present"/>.</summary>
    public void EndFrame()
    {
        if (_boundTarget != null)
        {
            Log.Error("[Desktop] A render target was still bound at the end of the frame");
            EndRenderTarget();
        }

        if (_drawingOpen)
        {
            Rlgl.DrawRenderBatchActive();
        }
    }

    /// <summary>Shows the frame and lets Raylib poll input (the loop keeps the frame rate). Once per loop iteration.</summary>
    public void Present()
    {
        LastFrameReused = _recording && IsOnShow();
        if (LastFrameReused)
        {
            Raylib.PollInputEvents();
        }
        else
        {
            bool recorded = _recording;
            DrawRecorded();
            OpenDrawing();
            SetClip(false);
            Raylib.EndDrawing();
            _drawingOpen = false;
            _shownValid = recorded;
            if (recorded)
            {
                (_shown, _recorded) = (_recorded, _shown);
                _shownWidth = ScreenWidth;
                _shownHeight = ScreenHeight;
                _shownAt = Raylib.GetTime();
            }
        }

        _recorded.Clear();
        _recording = false;
        _frameOpen = false;
        LastFrame = _current;
        _current = default;
        _lastTexture = uint.MaxValue;
    }

    public void Clear(Color color)
    {
        _current.Clears++;
        if (_recording && _boundTarget == null)
        {
            _recorded.Add(new DrawCommand { Kind = DrawCommandKind.Clear, Rgba = Pack(ToRaylib(color)) });
            return;
        }

        ClearGameArea(ToRaylib(color));
    }

    public Texture CreateTexture(int width, int height, ReadOnlySpan<byte> rgba, string name, TextureFilter filter = TextureFilter.Bilinear)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"Texture {name}: {rgba.Length} bytes for {width} × {height} RGBA.", nameof(rgba));
        }

        uint id;
        fixed (byte* data = rgba)
        {
            id = Rlgl.LoadTexture(data, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        }

        RaylibTextures.SetSampling(id, filter);
        var gpu = new GpuTexture(new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        return new Texture(Add(gpu), width, height, name) { Filter = filter };
    }

    public void UpdateTexture(Texture texture, ReadOnlySpan<byte> rgba)
    {
        GpuTexture gpu = Get(texture);
        if (rgba.Length != texture.Width * texture.Height * 4 || gpu.Target != null)
        {
            throw new ArgumentException($"Texture {texture.Name}: {rgba.Length} bytes do not fit it.", nameof(rgba));
        }

        // Draws given before the change show the old pixels.
        DrawRecorded();
        Rlgl.DrawRenderBatchActive();
        fixed (byte* data = rgba)
        {
            Rlgl.UpdateTexture(gpu.Texture.Id, 0, 0, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, data);
        }

        gpu.Version++;
    }

    public void DestroyTexture(Texture texture)
    {
        if (texture.IsDestroyed || (uint)texture.Handle >= (uint)_textures.Count || _textures[texture.Handle] is not { } gpu)
        {
            return;
        }

        DrawRecorded();
        Rlgl.DrawRenderBatchActive();
        gpu.Unload();
        _textures[texture.Handle] = null;
        texture.IsDestroyed = true;
    }

    public RenderTarget CreateRenderTarget(int width, int height, string name)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        RenderTexture2D target = RaylibTextures.LoadTarget(width, height);
        return new RenderTarget(Add(new GpuTexture(target.Texture, target)), width, height, name);
    }

    public void BeginRenderTarget(RenderTarget target)
    {
        if (_boundTarget != null)
        {
            throw new InvalidOperationException("Render targets do not nest.");
        }

        GpuTexture gpu = Get(target);
        DrawRecorded();
        OpenDrawing();
        Rlgl.DrawRenderBatchActive();
        SetClip(false);
        Raylib.BeginTextureMode(gpu.Target!.Value);
        Rlgl.DisableBackfaceCulling();
        _boundTarget = gpu;
        _targetHeight = target.Height;
        gpu.Version++;
        _current.TargetSwitches++;
        _lastTexture = uint.MaxValue;
    }

    public void EndRenderTarget()
    {
        if (_boundTarget == null)
        {
            return;
        }

        Raylib.EndTextureMode();
        Rlgl.DisableBackfaceCulling();
        _boundTarget = null;
        _targetHeight = ScreenHeight;
        SetClip(true);
        _current.TargetSwitches++;
        _lastTexture = uint.MaxValue;
    }

    public Texture CaptureScreen(RectF area)
    {
        int screenWidth = ScreenWidth;
        int screenHeight = ScreenHeight;
        int x = Math.Clamp((int)area.X, 0, screenWidth - 1);
        int y = Math.Clamp((int)area.Y, 0, screenHeight - 1);
        int width = Math.Clamp((int)area.Width, 1, screenWidth - x);
        int height = Math.Clamp((int)area.Height, 1, screenHeight - y);

        GpuTexture? bound = _boundTarget;
        if (bound != null)
        {
            EndRenderTarget();
        }

        DrawRecorded();
        Rlgl.DrawRenderBatchActive();
        byte* screen = Rlgl.ReadScreenPixels(screenWidth, screenHeight);
        byte[] pixels = new byte[width * height * 4];
        try
        {
            // The read comes top row first; a texture wants the bottom row first.
            for (int row = 0; row < height; row++)
            {
                int sourceRow = screenHeight - 1 - (y + row);
                new ReadOnlySpan<byte>(screen + (((sourceRow * screenWidth) + x) * 4), width * 4).CopyTo(pixels.AsSpan(row * width * 4));
            }
        }
        finally
        {
            Raylib.MemFree(screen);
        }

        Texture capture = CreateTexture(width, height, pixels, "ScreenCapture");
        _current.Captures++;
        if (bound != null)
        {
            BeginBound(bound);
        }

        return capture;
    }

    public void DrawQuad(Texture? texture, RectF uv, in Quad corners, Color tint, Material? material = null)
    {
        uint id;
        if (texture == null)
        {
            (id, float u, float v) = _fonts.White;
            uv = new RectF(u, v, 0f, 0f);
        }
        else
        {
            id = Get(texture).Texture.Id;
        }

        ShaderKind shader = material?.Shader ?? ShaderKind.Default;
        if (shader == ShaderKind.Blur && texture != null && _shaders.BlurReady)
        {
            id = Blurred(Get(texture), material!.GetFloat(ShaderNames.BLUR_RADIUS, 4f));
        }

        NoteTexture(id);
        _current.Quads++;
        _current.CoveredPixels += corners.AreaWithin(DrawnArea);
        Emit(id, shader == ShaderKind.Fade && _shaders.FadeReady ? ShaderKind.Fade : ShaderKind.Default,
            Flip(corners.TopLeft), Flip(corners.BottomLeft), Flip(corners.BottomRight), Flip(corners.TopRight),
            uv.X, uv.XMax, uv.YMax, uv.Y, ToRaylib(tint));
        if (Script != null)
        {
            (int whiteWidth, int whiteHeight) = _fonts.WhiteTextureSize;
            RlColor c = ToRaylib(tint);
            Script.Quad(id, texture?.Width ?? whiteWidth, texture?.Height ?? whiteHeight, Flip(corners.TopLeft), Flip(corners.BottomLeft), Flip(corners.BottomRight),
                Flip(corners.TopRight), uv.X, uv.YMax, uv.XMax, uv.Y, c.R, c.G, c.B, c.A);
        }
    }

    public Font GetFont(int pixelSize) => _fonts.Get(pixelSize);

    public void DrawText(Font font, ReadOnlySpan<char> text, Vector2 topLeft, float pixelSize, float rotation, Color color)
    {
        FontFace face = _fonts.Face;
        (uint id, int textureWidth, int textureHeight) = face.Texture;

        // Distances are told from coverage by where their texture coordinates lie (see the main shader), so text
        // and sprites stay in one batch.
        float distanceFlag = face.IsDistanceField && _shaders.MainReady ? RaylibShaders.DISTANCE_FIELD_U : 0f;
        float scale = pixelSize / face.PixelSize;
        float du = 1f / textureWidth;
        float dv = 1f / textureHeight;
        Vector2 origin = Flip(topLeft);

        // Raylib's y points down, so the engine's counter-clockwise turn is a negative angle here.
        float angle = -rotation * (MathF.PI / 180f);
        float cos = rotation == 0f ? 1f : MathF.Cos(angle);
        float sin = rotation == 0f ? 0f : MathF.Sin(angle);
        RlColor tint = ToRaylib(color);
        NoteTexture(id);
        _current.Texts++;
        _current.Glyphs += text.Length;
        Script?.Text(text, pixelSize, origin, angle * (180f / MathF.PI), tint.R, tint.G, tint.B, tint.A);
        float pen = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            if (!face.TryGet(FontFace.NextCodepoint(text, ref i), out Glyph g))
            {
                continue;
            }

            if (g.Width > 0)
            {
                _current.CoveredPixels += g.Width * g.Height * scale * scale;
                float left = pen + (g.OffsetX * scale);
                float top = g.OffsetY * scale;
                float right = left + (g.Width * scale);
                float bottom = top + (g.Height * scale);
                Emit(id, ShaderKind.Default,
                    Place(origin, left, top, cos, sin), Place(origin, left, bottom, cos, sin),
                    Place(origin, right, bottom, cos, sin), Place(origin, right, top, cos, sin),
                    distanceFlag + (g.X * du), distanceFlag + ((g.X + g.Width) * du), g.Y * dv, (g.Y + g.Height) * dv, tint);
            }

            pen += g.Advance * scale;
        }
    }

    public Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float pixelSize)
    {
        FontFace face = _fonts.Face;
        return new Vector2(face.Measure(text) * pixelSize / face.PixelSize, pixelSize);
    }

    public void Dispose()
    {
        for (int i = 0; i < _textures.Count; i++)
        {
            _textures[i]?.Unload();
            _textures[i] = null;
        }

        _shaders.Dispose();
    }

    private static uint Pack(RlColor c) => c.R | ((uint)c.G << 8) | ((uint)c.B << 16) | ((uint)c.A << 24);

    private static RlColor Unpack(uint rgba) => new((byte)rgba, (byte)(rgba >> 8), (byte)(rgba >> 16), (byte)(rgba >> 24));

    /// <summary>A quad for the current target: recorded while the frame is, drawn at once otherwise.</summary>
    private void Emit(uint texture, ShaderKind shader, Vector2 topLeft, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight,
        float uLeft, float uRight, float vTop, float vBottom, RlColor tint)
    {
        if (_recording && _boundTarget == null)
        {
            _recorded.Add(new DrawCommand
            {
                Kind = DrawCommandKind.Quad,
                Texture = texture,
                Shader = shader,
                Rgba = Pack(tint),
                TopLeft = topLeft,
                BottomLeft = bottomLeft,
                BottomRight = bottomRight,
                TopRight = topRight,
                ULeft = uLeft,
                URight = uRight,
                VTop = vTop,
                VBottom = vBottom,
            });
            return;
        }

        OpenDrawing();
        if (shader == ShaderKind.Fade)
        {
            Raylib.BeginShaderMode(_shaders.Fade);
        }

        Submit(texture, topLeft, bottomLeft, bottomRight, topRight, uLeft, uRight, vTop, vBottom, tint);
        if (shader == ShaderKind.Fade)
        {
            UseMainShader();
        }
    }

    /// <summary>Draws what the frame recorded and draws the rest of it directly; it will be presented.</summary>
    private void DrawRecorded()
    {
        if (!_recording)
        {
            return;
        }

        _recording = false;
        OpenDrawing();
        ReadOnlySpan<DrawCommand> commands = _recorded.Commands;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly DrawCommand c = ref commands[i];
            switch (c.Kind)
            {
                case DrawCommandKind.ClearWindow:
                    SetClip(false);
                    Raylib.ClearBackground(Unpack(c.Rgba));
                    DrawBars();
                    SetClip(true);
                    break;
                case DrawCommandKind.Clear:
                    ClearGameArea(Unpack(c.Rgba));
                    break;
                default:
                    Emit(c.Texture, c.Shader, c.TopLeft, c.BottomLeft, c.BottomRight, c.TopRight, c.ULeft, c.URight, c.VTop, c.VBottom, Unpack(c.Rgba));
                    break;
            }
        }
    }

    /// <summary>
    /// Clears the current target, or in the window the game area. llvmpipe clears a scissored area by drawing it,
    /// which cost as much as the quad this clear replaced (a thin bar of letterbox was enough to turn the scissor
    /// on): the window is cleared whole instead and the bars are drawn in their colour again.
    /// </summary>
    private void ClearGameArea(RlColor color)
    {
        // Raylib clears at once, while quads already given may still wait in the batch.
        Rlgl.DrawRenderBatchActive();
        if (!_clipping || Display is not { } display)
        {
            Raylib.ClearBackground(color);
            return;
        }

        SetClip(false);
        Raylib.ClearBackground(color);
        RectF v = display.Viewport;
        int width = ScreenWidth;
        int height = ScreenHeight;
        int left = (int)v.X;
        int right = (int)v.X + (int)v.Width;
        int top = height - ((int)v.Y + (int)v.Height);
        int bottom = height - (int)v.Y;
        Raylib.DrawRectangle(0, 0, left, height, _letterbox);
        Raylib.DrawRectangle(right, 0, width - right, height, _letterbox);
        Raylib.DrawRectangle(left, 0, right - left, top, _letterbox);
        Raylib.DrawRectangle(left, bottom, right - left, height - bottom, _letterbox);
        DrawBars();
        SetClip(true);
    }

    // What a quad can cover: the bound target, or in the window the game area drawing is clipped to.
    private RectF DrawnArea => _boundTarget is { } target
        ? new RectF(0f, 0f, target.Texture.Width, target.Texture.Height)
        : Display?.Viewport ?? new RectF(0f, 0f, ScreenWidth, ScreenHeight);

    /// <summary>Sprites, plain colours and distance-field text all draw through the main shader (Raylib's default without it).</summary>
    private void UseMainShader()
    {
        if (_shaders.MainReady)
        {
            Raylib.BeginShaderMode(_shaders.Main);
        }
        else
        {
            Raylib.EndShaderMode();
        }
    }

    // The bars filled with the fill picture: it covers the window, centred on the game area, so what shows beside
    // the area is the background's own middle drawn larger (soft, like a blurred copy). Only the bars are drawn.
    private void DrawBars()
    {
        if (LetterboxFill is not { } fill || Display is not { } display || CoversWindow(display.Viewport) || _boundTarget != null)
        {
            return;
        }

        RectF v = display.Viewport;
        float w = ScreenWidth;
        float h = ScreenHeight;
        float scale = MathF.Max(w / v.Width, h / v.Height);
        var picture = new RectF(v.Center.X - (v.Width * scale / 2f), v.Center.Y - (v.Height * scale / 2f), v.Width * scale, v.Height * scale);
        uint id = Get(fill.Texture).Texture.Id;
        RlColor tint = ToRaylib(LetterboxTint);
        Bar(id, fill.UvRect, picture, new RectF(0f, 0f, v.X, h), tint);
        Bar(id, fill.UvRect, picture, new RectF(v.XMax, 0f, w - v.XMax, h), tint);
        Bar(id, fill.UvRect, picture, new RectF(v.X, 0f, v.Width, v.Y), tint);
        Bar(id, fill.UvRect, picture, new RectF(v.X, v.YMax, v.Width, h - v.YMax), tint);
    }

    // One bar (window pixels, from the bottom) showing its part of the picture.
    private void Bar(uint texture, RectF uv, RectF picture, RectF bar, RlColor tint)
    {
        if (bar.Width < 1f || bar.Height < 1f)
        {
            return;
        }

        float u0 = uv.X + ((bar.X - picture.X) / picture.Width * uv.Width);
        float u1 = uv.X + ((bar.XMax - picture.X) / picture.Width * uv.Width);
        float v0 = uv.Y + ((bar.Y - picture.Y) / picture.Height * uv.Height);
        float v1 = uv.Y + ((bar.YMax - picture.Y) / picture.Height * uv.Height);
        _current.CoveredPixels += bar.Width * bar.Height;
        OpenDrawing();
        Submit(texture, Flip(new Vector2(bar.X, bar.YMax)), Flip(bar.Min), Flip(new Vector2(bar.XMax, bar.Y)), Flip(bar.Max), u0, u1, v1, v0, tint);
    }

    private void OpenDrawing()
    {
        if (!_drawingOpen)
        {
            Raylib.BeginDrawing();
            Rlgl.DisableBackfaceCulling();
            UseMainShader();
            _drawingOpen = true;
        }
    }

    /// <summary>Whether the recorded frame is the picture on show, so it need not be drawn again.</summary>
    private bool IsOnShow() =>
        _shownValid && _shownWidth == ScreenWidth && _shownHeight == ScreenHeight &&
        Raylib.GetTime() - _shownAt < REDRAW_SECONDS && _recorded.SameAs(_shown);

    private static void Submit(uint texture, Vector2 topLeft, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight,
        float uLeft, float uRight, float vTop, float vBottom, RlColor tint)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.TexCoord2f(uLeft, vTop);
        Rlgl.Vertex2f(topLeft.X, topLeft.Y);
        Rlgl.TexCoord2f(uLeft, vBottom);
        Rlgl.Vertex2f(bottomLeft.X, bottomLeft.Y);
        Rlgl.TexCoord2f(uRight, vBottom);
        Rlgl.Vertex2f(bottomRight.X, bottomRight.Y);
        Rlgl.TexCoord2f(uRight, vTop);
        Rlgl.Vertex2f(topRight.X, topRight.Y);
        Rlgl.End();
    }

    private void NoteTexture(uint id)
    {
        if (id != _lastTexture)
        {
            if (_lastTexture != uint.MaxValue)
            {
                _current.TextureChanges++;
            }

            _lastTexture = id;
        }
    }

    private static Vector2 Place(Vector2 origin, float x, float y, float cos, float sin) =>
        new(origin.X + (x * cos) - (y * sin), origin.Y + (x * sin) + (y * cos));

    private static RlColor ToRaylib(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    private Vector2 Flip(Vector2 p) => new(p.X, _targetHeight - p.Y);

    private int Add(GpuTexture gpu)
    {
        _textures.Add(gpu);
        return _textures.Count - 1;
    }

    private GpuTexture Get(Texture texture) =>
        (uint)texture.Handle < (uint)_textures.Count && _textures[texture.Handle] is { } gpu
            ? gpu
            : throw new InvalidOperationException($"Texture {texture.Name} was destroyed or is not this backend's.");

    private void BeginBound(GpuTexture gpu)
    {
        Rlgl.DrawRenderBatchActive();
        SetClip(false);
        Raylib.BeginTextureMode(gpu.Target!.Value);
        Rlgl.DisableBackfaceCulling();
        _boundTarget = gpu;
        _targetHeight = gpu.Texture.Height;
    }

    // Scissor rectangles are in the window's own pixels from the bottom-left, as the engine's are.
    private void SetClip(bool on)
    {
        bool want = on && _boundTarget == null && Display is { } display && !CoversWindow(display.Viewport);
        if (want == _clipping && !want)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        if (want)
        {
            RectF v = Display!.Viewport;
            Rlgl.EnableScissorTest();
            Rlgl.Scissor((int)v.X, (int)v.Y, (int)v.Width, (int)v.Height);
        }
        else
        {
            Rlgl.DisableScissorTest();
        }

        _clipping = want;
    }

    private bool CoversWindow(RectF viewport) =>
        viewport.X <= 0f && viewport.Y <= 0f && viewport.Width >= ScreenWidth && viewport.Height >= ScreenHeight;

    /// <summary>
    /// The texture's blurred copy, made once per change of its pixels or of the radius: a horizontal then a
    /// vertical pass, at half the texture's size (a blur loses nothing there, and the copy is a quarter of the
    /// memory); the first pass's target goes once the copy is made. Captured backgrounds never change, so they blur
    /// only once.
    /// </summary>
    private uint Blurred(GpuTexture source, float radius)
    {
        if (source.Blurred is RenderTexture2D ready && source.BlurredVersion == source.Version && source.BlurredRadius == radius)
        {
            return ready.Texture.Id;
        }

        DrawRecorded();
        OpenDrawing();
        int width = source.Texture.Width;
        int height = source.Texture.Height;
        int halfWidth = Math.Max(1, (width + 1) / 2);
        int halfHeight = Math.Max(1, (height + 1) / 2);
        RenderTexture2D pass = RaylibTextures.LoadTarget(halfWidth, halfHeight);
        source.Blurred ??= RaylibTextures.LoadTarget(halfWidth, halfHeight);

        GpuTexture? bound = _boundTarget;
        if (bound != null)
        {
            EndRenderTarget();
        }

        // The taps' step is in the source's pixels, so the radius is the same at either size.
        float step = Math.Max(0f, radius) / RaylibShaders.BLUR_TAPS;
        BlurPass(source.Texture.Id, pass, step / width, 0f);
        BlurPass(pass.Texture.Id, source.Blurred.Value, 0f, step / height);
        Raylib.UnloadRenderTexture(pass);
        source.BlurredVersion = source.Version;
        source.BlurredRadius = radius;

        if (bound != null)
        {
            BeginBound(bound);
        }
        else
        {
            _targetHeight = ScreenHeight;
            SetClip(true);
        }

        return source.Blurred.Value.Texture.Id;
    }


    private void BlurPass(uint source, RenderTexture2D into, float du, float dv)
    {
        Rlgl.DrawRenderBatchActive();
        SetClip(false);
        Raylib.BeginTextureMode(into);
        Rlgl.DisableBackfaceCulling();
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        Raylib.BeginShaderMode(_shaders.Blur);
        _shaders.SetBlurStep(du, dv);
        float w = into.Texture.Width;
        float h = into.Texture.Height;

        // Drawn in Raylib's own space: (0, 0) is the top of the target, which is texture v = 1.
        Submit(source, new Vector2(0f, 0f), new Vector2(0f, h), new Vector2(w, h), new Vector2(w, 0f), 0f, 1f, 1f, 0f, RlColor.White);
        UseMainShader();
        Raylib.EndTextureMode();
    }
}
