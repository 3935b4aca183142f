using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Timberline.BareRaylib;

/// <summary>
/// One frame of the game's, as its draw calls were saved (see the game's DrawScript), drawn the plain Raylib way:
/// a texture of the same size for each of the game's (one atlas of noise), DrawTexturePro for each quad, a font
/// loaded at each text size and DrawTextPro for each text. Everything is read and made before the first frame.
/// </summary>
internal sealed unsafe class ScriptedFrame : IDisposable
{
    private readonly List<QuadCall> _quads = [];
    private readonly List<TextCall> _texts = [];
    private readonly Dictionary<uint, Texture2D> _textures = [];
    private readonly Dictionary<int, Font> _fonts = [];
    private readonly List<(uint Game, int Width, int Height)> _wantedTextures = [];
    private readonly List<string> _lines;
    private string? _fontPath;

    private ScriptedFrame(List<string> lines)
    {
        _lines = lines;
    }

    /// <summary>The window size the game drew the frame at.</summary>
    public int Width { get; private set; }

    public int Height { get; private set; }

    public int Quads => _quads.Count;

    public int Texts => _texts.Count;

    public int Glyphs { get; private set; }

    /// <summary>How often consecutive draws change texture, counted as the game counts it.</summary>
    public int TextureChanges { get; private set; }

    /// <summary>Reads the size line only; <see cref="Load"/> makes the rest once the window is open.</summary>
    public static ScriptedFrame Read(string path)
    {
        var frame = new ScriptedFrame([.. File.ReadAllLines(path)]);
        foreach (string line in frame._lines)
        {
            string[] f = line.Split(' ', 3);
            if (f[0] == "window")
            {
                frame.Width = int.Parse(f[1], CultureInfo.InvariantCulture);
                frame.Height = int.Parse(f[2], CultureInfo.InvariantCulture);
            }
        }

        return frame;
    }

    /// <summary>Makes the textures and fonts and reads the calls; needs the window.</summary>
    public void Load()
    {
        int order = 0;
        var sequence = new List<(int Order, uint Texture)>();
        foreach (string line in _lines)
        {
            int space = line.IndexOf(' ', StringComparison.Ordinal);
            string kind = space < 0 ? line : line[..space];
            switch (kind)
            {
                case "font":
                    _fontPath = line[(space + 1)..];
                    break;
                case "texture":
                    string[] t = line.Split(' ');
                    _wantedTextures.Add((uint.Parse(t[1], CultureInfo.InvariantCulture), Int(t[2]), Int(t[3])));
                    break;
                case "quad":
                    QuadCall quad = ParseQuad(line.Split(' '));
                    _quads.Add(quad with { Order = order });
                    sequence.Add((order++, quad.GameTexture));
                    break;
                case "text":
                    TextCall text = ParseText(line);
                    _texts.Add(text with { Order = order });
                    sequence.Add((order++, uint.MaxValue - (uint)text.Size));
                    Glyphs += text.Length;
                    break;
            }
        }

        for (int i = 1; i < sequence.Count; i++)
        {
            TextureChanges += sequence[i].Texture != sequence[i - 1].Texture ? 1 : 0;
        }

        foreach ((uint game, int width, int height) in _wantedTextures)
        {
            _textures[game] = NoiseTexture(width, height);
        }

        foreach (TextCall text in _texts)
        {
            if (!_fonts.ContainsKey(text.Size))
            {
                _fonts[text.Size] = _fontPath != null && File.Exists(_fontPath) ? Raylib.LoadFontEx(_fontPath, text.Size, null, 0) : Raylib.GetFontDefault();
            }
        }
    }

    /// <summary>The frame's calls, in the game's order.</summary>
    public void Draw()
    {
        int q = 0;
        int t = 0;
        while (q < _quads.Count || t < _texts.Count)
        {
            if (t >= _texts.Count || (q < _quads.Count && _quads[q].Order < _texts[t].Order))
            {
                QuadCall c = _quads[q++];
                Raylib.DrawTexturePro(_textures[c.GameTexture], c.Source, c.Dest, Vector2.Zero, c.Rotation, c.Tint);
            }
            else
            {
                TextCall c = _texts[t++];
                Raylib.DrawTextPro(_fonts[c.Size], (sbyte*)c.Utf8, c.Position, Vector2.Zero, c.Rotation, c.Size, 0f, c.Tint);
            }
        }
    }

    public void Dispose()
    {
        foreach (Texture2D texture in _textures.Values)
        {
            Raylib.UnloadTexture(texture);
        }

        foreach (Font font in _fonts.Values)
        {
            Raylib.UnloadFont(font);
        }

        foreach (TextCall text in _texts)
        {
            NativeMemory.Free((void*)text.Utf8);
        }
    }

    private QuadCall ParseQuad(string[] f)
    {
        uint texture = uint.Parse(f[1], CultureInfo.InvariantCulture);
        var topLeft = new Vector2(Float(f[2]), Float(f[3]));
        var bottomLeft = new Vector2(Float(f[4]), Float(f[5]));
        var topRight = new Vector2(Float(f[8]), Float(f[9]));
        float u0 = Float(f[10]);
        float v0 = Float(f[11]);
        float u1 = Float(f[12]);
        float v1 = Float(f[13]);
        (int width, int height) = Size(texture);
        Vector2 across = topRight - topLeft;
        float rotation = MathF.Atan2(across.Y, across.X) * (180f / MathF.PI);
        // A negative height makes Raylib read the rows upwards from y + |height|: the top corners get v0, as in the game.
        var source = new Rectangle(u0 * width, v1 * height, (u1 - u0) * width, (v1 - v0) * height);
        var dest = new Rectangle(topLeft.X, topLeft.Y, across.Length(), Vector2.Distance(bottomLeft, topLeft));
        var tint = new Color(Byte(f[14]), Byte(f[15]), Byte(f[16]), Byte(f[17]));
        return new QuadCall(0, texture, source, dest, rotation, tint);
    }

    private static TextCall ParseText(string line)
    {
        string[] f = line.Split(' ', 10);
        byte[] utf8 = Encoding.UTF8.GetBytes(f.Length > 9 ? f[9] : string.Empty);
        nint text = (nint)NativeMemory.Alloc((nuint)utf8.Length + 1);
        utf8.CopyTo(new Span<byte>((void*)text, utf8.Length));
        ((byte*)text)[utf8.Length] = 0;
        int size = Math.Max(1, (int)MathF.Round(Float(f[1])));
        var tint = new Color(Byte(f[5]), Byte(f[6]), Byte(f[7]), Byte(f[8]));
        return new TextCall(0, size, new Vector2(Float(f[2]), Float(f[3])), Float(f[4]), tint, text, f.Length > 9 ? f[9].Length : 0);
    }

    private (int Width, int Height) Size(uint texture)
    {
        foreach ((uint game, int width, int height) in _wantedTextures)
        {
            if (game == texture)
            {
                return (width, height);
            }
        }

        return (1, 1);
    }

    // An atlas-sized texture whose texels vary, sampled as the game samples its atlas: bilinear, edges clamped.
    private static Texture2D NoiseTexture(int width, int height)
    {
        Image image = Raylib.GenImagePerlinNoise(Math.Max(1, width), Math.Max(1, height), 0, 0, 4f);
        Texture2D texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    private static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);

    private static float Float(string s) => float.Parse(s, CultureInfo.InvariantCulture);

    private static byte Byte(string s) => byte.Parse(s, CultureInfo.InvariantCulture);

    private readonly record struct QuadCall(int Order, uint GameTexture, Rectangle Source, Rectangle Dest, float Rotation, Color Tint);

    private readonly record struct TextCall(int Order, int Size, Vector2 Position, float Rotation, Color Tint, nint Utf8, int Length);
}
