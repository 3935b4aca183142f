/*
 * Checks how TextLabel breaks text into lines, places them and sizes them. The constructor hooks
 * the backend's text callback, so every piece of text drawn is added to _texts. A test builds a
 * label with Label, then calls Draw, which runs one frame and returns what that frame recorded. Y
 * grows upwards, so lower lines have smaller Y values.
 */
using System.Numerics;

namespace Timberline.Tests.Engine.UI;

public sealed class TextLabelTests : IDisposable
{
    private readonly HeadlessGame _game;
    private readonly List<(string Text, Vector2 TopLeft, float Size)> _texts = [];

    /// <summary>
    /// xUnit uses this public constructor. The private one lets a test create a second instance
    /// with another window size.
    /// </summary>
    public TextLabelTests()
        : this(720, 1280)
    {
    }

    private TextLabelTests(int width, int height)
    {
        _game = new HeadlessGame(width: width, height: height);
        _game.Backend.OnText = (text, topLeft, size, color) => _texts.Add((text.ToString(), topLeft, size));
    }

    public void Dispose() => _game.Dispose();

    // A 300 × 200 label in the middle of the 720 × 1280 screen; font size 20, so each character is 10 wide.
    private TextLabel Label(string text, TextAnchor alignment, float width = 300f)
    {
        SceneObject obj = _game.CreateUIObject("Label", stretch: false);
        obj.RectTransform!.SizeDelta = new Vector2(width, 200f);
        TextLabel label = obj.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = 20f;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>
    /// Clearing first limits the result to this one frame, and returning a copy keeps it unchanged
    /// when Draw is called again.
    /// </summary>
    private List<(string Text, Vector2 TopLeft, float Size)> Draw()
    {
        _texts.Clear();
        _game.RunFrame();
        return [.. _texts];
    }

    /// <summary>
    /// The label covers x 210 to 510 and y 540 to 740, and "abc" is 30 wide and 20 high. Centred,
    /// it starts at 360 - 15 = 345 with its top at 640 + 10 = 650.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.MiddleCenter, 345f, 650f)]
    [InlineData(TextAnchor.UpperLeft, 210f, 740f)]
    [InlineData(TextAnchor.UpperRight, 480f, 740f)]
    [InlineData(TextAnchor.LowerRight, 480f, 560f)]
    [InlineData(TextAnchor.LowerLeft, 210f, 560f)]
    [InlineData(TextAnchor.MiddleLeft, 210f, 650f)]
    public void AlignmentPlacesTheLineInTheRectangle(TextAnchor alignment, float x, float top)
    {
        Label("abc", alignment);

        (string text, Vector2 topLeft, float size) = Assert.Single(Draw());

        Assert.Equal("abc", text);
        Assert.Equal(new Vector2(x, top), topLeft);
        Assert.Equal(20f, size, 3);
    }

    /// <summary>
    /// At 10 per character, "aaaa bbbb" takes 90 and fits in 95, but adding " cccc" would need 140.
    /// A word too long for the width is cut, spaces at a break are dropped, and an empty line draws
    /// no text.
    /// </summary>
    public static TheoryData<string, float, string[]> Wraps => new()
    {
        { "aaaa bbbb cccc", 95f, ["aaaa bbbb", "cccc"] },
        { "aaaa   bbbb", 60f, ["aaaa", "bbbb"] },
        { "abcdefghijkl", 50f, ["abcde", "fghij", "kl"] },
        { "one\ntwo", 300f, ["one", "two"] },
        { "a\n\nb", 300f, ["a", "b"] },
    };

    [Theory]
    [MemberData(nameof(Wraps))]
    public void LinesBreakAtNewLinesAndBetweenWordsThatDoNotFit(string text, float width, string[] lines)
    {
        Label(text, TextAnchor.UpperLeft, width);

        Assert.Equal(lines, Draw().Select(t => t.Text));
    }

    [Fact]
    public void LinesStepDownByTheLineHeightAndAnEmptyLineKeepsItsPlace()
    {
        TextLabel label = Label("a\n\nb", TextAnchor.UpperLeft);
        // The step between lines becomes 20 × 1.5 = 30. The empty line takes one step, so "b" is
        // 60 below "a", and the preferred height is 20 for the first line plus 30 for each of the
        // other two.
        label.LineSpacing = 1.5f;

        List<(string Text, Vector2 TopLeft, float Size)> drawn = Draw();

        Assert.Equal(740f, drawn[0].TopLeft.Y);
        Assert.Equal(740f - 60f, drawn[1].TopLeft.Y);
        Assert.Equal(new Vector2(10f, 20f + 30f + 30f), label.PreferredSize);
    }

    [Fact]
    public void TheDrawnSizeFollowsTheUIScaleAndShadowAndOutlineDrawBelow()
    {
        // The scale here is 1024 / 1280 = 0.8, so font size 20 is drawn at 16. "hi" is then 16
        // wide, and centring it on (640, 512) gives (632, 520).
        using var small = new TextLabelTests(1280, 1024);
        TextLabel label = small.Label("hi", TextAnchor.MiddleCenter);
        label.ShadowColor = Color.Black;
        label.OutlineColor = Color.Gray;

        List<(string Text, Vector2 TopLeft, float Size)> drawn = small.Draw();

        Assert.Equal(6, drawn.Count);
        Assert.All(drawn, t => Assert.Equal(16f, t.Size, 3));
        // The last draw is the text itself, so the shadow and outline drawn before it lie
        // underneath.
        Assert.Equal(new Vector2(632f, 520f), drawn[^1].TopLeft);
    }
}
