using System.Numerics;

namespace Timberline.Engine;

/// <summary>
/// A text label: text at a font size in UI units, coloured and aligned in its rectangle. Lines break at '\n' and,
/// with <see cref="WordWrap"/>, between words that do not fit. An optional shadow and outline are drawn below.
/// </summary>
public sealed class TextLabel : Graphic
{
    private string? _text = string.Empty;

    // Text set from characters (a number that changes every frame) lives here until someone asks for the string.
    private char[] _chars = [];
    private int _charCount;

    public TextLabel()
    {
        RaycastTarget = false;
    }

    public string Text
    {
        get => _text ??= new string(_chars, 0, _charCount);
        set => _text = value ?? string.Empty;
    }

    /// <summary>The text as characters; read without making a string.</summary>
    public ReadOnlySpan<char> TextSpan => _text != null ? _text.AsSpan() : _chars.AsSpan(0, _charCount);

    /// <summary>Sets the text from characters without allocating, once the label has held a text this long.</summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(TextSpan))
        {
            return;
        }

        if (_chars.Length < text.Length)
        {
            _chars = new char[Math.Max(text.Length, 16)];
        }

        text.CopyTo(_chars);
        _charCount = text.Length;
        _text = null;
    }

    /// <summary>The line height in UI units.</summary>
    public float FontSize { get; set; } = 32f;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    public bool WordWrap { get; set; } = true;

    /// <summary>Multiplies the distance between lines.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Drawn at <see cref="ShadowOffset"/> below the text when its alpha is above 0.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    public Vector2 ShadowOffset { get; set; } = new(2f, -2f);

    /// <summary>Drawn around the text, <see cref="OutlineWidth"/> units wide, when its alpha is above 0.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    public float OutlineWidth { get; set; } = 2f;

    /// <summary>The size of the text laid out without wrapping, in UI units.</summary>
    public Vector2 PreferredSize => Measure(float.PositiveInfinity);

    /// <summary>A nine-sliced plate drawn behind the text, fitted round it (a score on a busy background).</summary>
    public Sprite? Plaque { get; set; }

    /// <summary>The plaque's slices: left, bottom, right, top, in the sprite's pixels.</summary>
    public Vector4 PlaqueBorder { get; set; }

    public Color PlaqueColor { get; set; } = Color.White;

    /// <summary>Room round the text on the plaque, each side.</summary>
    public Vector2 PlaquePadding { get; set; } = new(16f, 8f);

    /// <summary>The plaque's rectangle in the element's space: round the text, centred where the text is.</summary>
    public RectF PlaqueRect
    {
        get
        {
            RectF rect = RectTransform?.Rect ?? default;
            Vector2 size = Measure(rect.Width) + (2f * PlaquePadding);
            return new RectF(rect.Center.X - (size.X / 2f), rect.Center.Y - (size.Y / 2f), size.X, size.Y);
        }
    }

    /// <summary>Width and height of the text wrapped into a width, in UI units.</summary>
    public Vector2 Measure(float maxWidth)
    {
        IRenderBackend backend = SceneObject.Host.Renderer.Backend;
        Font font = backend.GetFont(Math.Max(1, (int)MathF.Round(FontSize)));
        float width = 0f;
        int lines = 0;
        var cursor = new LineCursor(TextSpan, WordWrap ? maxWidth : float.PositiveInfinity);
        while (cursor.Next(backend, font, FontSize, out ReadOnlySpan<char> line, out float lineWidth))
        {
            width = MathF.Max(width, lineWidth);
            lines++;
            _ = line;
        }

        return new Vector2(width, lines == 0 ? 0f : FontSize + ((lines - 1) * FontSize * LineSpacing));
    }

    protected internal override void Draw(DrawContext context)
    {
        if (TextSpan.Length == 0 || RectTransform is not { } rectTransform)
        {
            return;
        }

        Matrix3x2 world = Transform.WorldMatrix;
        if (Plaque is { } plaque)
        {
            DrawSliced(context, plaque, PlaqueBorder, PlaqueRect, PlaqueColor);
        }

        if (OutlineColor.A > 0f && OutlineWidth > 0f)
        {
            float d = OutlineWidth;
            DrawLines(context, rectTransform.Rect, world, OutlineColor, new Vector2(-d, 0f));
            DrawLines(context, rectTransform.Rect, world, OutlineColor, new Vector2(d, 0f));
            DrawLines(context, rectTransform.Rect, world, OutlineColor, new Vector2(0f, -d));
            DrawLines(context, rectTransform.Rect, world, OutlineColor, new Vector2(0f, d));
        }

        if (ShadowColor.A > 0f)
        {
            DrawLines(context, rectTransform.Rect, world, ShadowColor, ShadowOffset);
        }

        DrawLines(context, rectTransform.Rect, world, Color, Vector2.Zero);
    }

    /// <summary>The top of the caret before character <paramref name="index"/>, in the element's local space.</summary>
    public Vector2 GetCaretLocalPosition(int index)
    {
        RectF rect = RectTransform?.Rect ?? default;
        IRenderBackend backend = SceneObject.Host.Renderer.Backend;
        Font font = LayoutFont(backend);
        float top = BlockTop(backend, font, rect);
        float step = FontSize * LineSpacing;
        index = Math.Clamp(index, 0, TextSpan.Length);
        var cursor = new LineCursor(TextSpan, WordWrap ? rect.Width : float.PositiveInfinity);
        int row = 0;
        Vector2 result = new(LineX(rect, 0f), top);
        while (cursor.Next(backend, font, FontSize, out ReadOnlySpan<char> line, out float lineWidth))
        {
            int start = cursor.LineStart;
            if (index < start)
            {
                break;
            }

            int within = Math.Min(index - start, line.Length);
            float x = LineX(rect, lineWidth) + backend.MeasureText(font, line[..within], FontSize).X;
            result = new Vector2(x, top - (row * step));
            row++;
        }

        return result;
    }

    private Font LayoutFont(IRenderBackend backend) => backend.GetFont(Math.Max(1, (int)MathF.Round(FontSize)));

    private float BlockTop(IRenderBackend backend, Font font, RectF rect)
    {
        float step = FontSize * LineSpacing;
        int lineCount = 0;
        var counter = new LineCursor(TextSpan, WordWrap ? rect.Width : float.PositiveInfinity);
        while (counter.Next(backend, font, FontSize, out _, out _))
        {
            lineCount++;
        }

        float blockHeight = FontSize + ((Math.Max(1, lineCount) - 1) * step);
        return ((int)Alignment / 3) switch
        {
            0 => rect.YMax,
            1 => rect.Y + ((rect.Height + blockHeight) / 2f),
            _ => rect.Y + blockHeight,
        };
    }

    private float LineX(RectF rect, float lineWidth) => ((int)Alignment % 3) switch
    {
        0 => rect.X,
        1 => rect.X + ((rect.Width - lineWidth) / 2f),
        _ => rect.XMax - lineWidth,
    };

    private void DrawLines(DrawContext context, RectF rect, in Matrix3x2 world, Color color, Vector2 offset)
    {
        IRenderBackend backend = context.Backend;

        // Layout is measured at the font size in units; the backend scales glyphs to the drawn pixel size.
        Font font = LayoutFont(backend);
        float top = BlockTop(backend, font, rect);
        float step = FontSize * LineSpacing;
        var cursor = new LineCursor(TextSpan, WordWrap ? rect.Width : float.PositiveInfinity);
        int index = 0;
        while (cursor.Next(backend, font, FontSize, out ReadOnlySpan<char> line, out float lineWidth))
        {
            var topLeft = new Vector2(LineX(rect, lineWidth), top - (index * step)) + offset;
            context.DrawText(line, topLeft, FontSize, world, color * StateTint);
            index++;
        }
    }

    /// <summary>Walks the lines of a text, breaking at new lines and, within a width, between words.</summary>
    private ref struct LineCursor
    {
        private readonly ReadOnlySpan<char> _text;
        private readonly float _maxWidth;
        private int _position;

        public LineCursor(ReadOnlySpan<char> text, float maxWidth)
        {
            _text = text;
            _maxWidth = maxWidth;
            _position = text.Length == 0 ? 1 : 0;
            LineStart = 0;
        }

        /// <summary>Where the line last returned starts in the text.</summary>
        public int LineStart { get; private set; }

        public bool Next(IRenderBackend backend, Font font, float size, out ReadOnlySpan<char> line, out float width)
        {
            if (_position > _text.Length)
            {
                line = default;
                width = 0f;
                return false;
            }

            LineStart = _position;
            ReadOnlySpan<char> rest = _text[_position..];
            int newLine = rest.IndexOf('\n');
            ReadOnlySpan<char> paragraph = newLine < 0 ? rest : rest[..newLine];
            int take = paragraph.Length;
            width = backend.MeasureText(font, paragraph, size).X;
            if (width > _maxWidth && paragraph.Length > 1)
            {
                take = FitWords(backend, font, size, paragraph, out width);
            }

            line = paragraph[..take].TrimEnd(' ');
            if (line.Length != take)
            {
                width = backend.MeasureText(font, line, size).X;
            }

            if (take < paragraph.Length)
            {
                // Continue after the break, skipping the spaces it fell on.
                int next = take;
                while (next < paragraph.Length && paragraph[next] == ' ')
                {
                    next++;
                }

                _position += next;
            }
            else
            {
                _position += paragraph.Length + 1;
            }

            return true;
        }

        private readonly int FitWords(IRenderBackend backend, Font font, float size, ReadOnlySpan<char> paragraph, out float width)
        {
            int best = 0;
            float bestWidth = 0f;
            for (int i = 1; i <= paragraph.Length; i++)
            {
                if (i < paragraph.Length && paragraph[i] != ' ')
                {
                    continue;
                }

                float w = backend.MeasureText(font, paragraph[..i], size).X;
                if (w > _maxWidth)
                {
                    break;
                }

                best = i;
                bestWidth = w;
            }

            if (best == 0)
            {
                // A word longer than the line: break it where it stops fitting, at least one character.
                best = 1;
                for (int i = 2; i <= paragraph.Length; i++)
                {
                    float w = backend.MeasureText(font, paragraph[..i], size).X;
                    if (w > _maxWidth)
                    {
                        break;
                    }

                    best = i;
                }

                bestWidth = backend.MeasureText(font, paragraph[..best], size).X;
            }

            width = bestWidth;
            return best;
        }
    }
}
