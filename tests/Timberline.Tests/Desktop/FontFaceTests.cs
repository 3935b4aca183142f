/*
 * Checks how a FontFace turns text into a width: it adds up the last number of each character's
 * Glyph and puts '?' in place of a character it does not have. Measure must take a surrogate pair
 * as one character and half a pair as an unknown one.
 */
using Timberline.Desktop;

namespace Timberline.Tests.Desktop;

public sealed class FontFaceTests
{
    private static FontFace SampleFace()
    {
        var face = new FontFace(20, () => (1u, 64, 64));
        face.Add('A', new Glyph(0, 0, 10, 14, 1f, 3f, 12f));
        face.Add('?', new Glyph(10, 0, 8, 14, 1f, 3f, 9f));
        face.Add(' ', new Glyph(0, 0, 0, 0, 0f, 0f, 5f));
        face.Add(0x2192, new Glyph(20, 0, 12, 8, 0f, 6f, 14f));
        face.Add(0x1F332, new Glyph(40, 0, 16, 16, 0f, 2f, 18f));
        return face;
    }

    [Theory]
    [InlineData("", 0f)]
    [InlineData("A", 12f)]
    [InlineData("A A", 29f)]
    [InlineData("\u2192", 14f)]
    [InlineData("\U0001F332", 18f)]
    [InlineData("Z", 9f)]
    public void MeasuresWithFallbackAndSurrogatePairs(string text, float width)
    {
        Assert.Equal(width, SampleFace().Measure(text));
    }

    [Fact]
    public void ALoneSurrogateIsAnUnknownCharacter()
    {
        // Kept out of the table above: test case names cannot carry a lone surrogate intact.
        FontFace face = SampleFace();

        Assert.Equal(9f, face.Measure(new string('\uD83C', 1)));
        // The half pair counts as '?': 12 + 9 + 12 = 33.
        Assert.Equal(33f, face.Measure("A" + '\uDF32' + "A"));
        Assert.Equal(33f, face.Measure("A" + '\uD83C' + "A"));
    }

    [Fact]
    public void AFaceWithoutTheFallbackSkipsUnknownCharacters()
    {
        // With no '?' glyph to fall back on, 'y' adds nothing, so "xyx" is 5 + 5 = 10.
        var face = new FontFace(10, () => (1u, 8, 8));
        face.Add('x', new Glyph(0, 0, 4, 4, 0f, 0f, 5f));

        Assert.False(face.TryGet('y', out _));
        Assert.Equal(10f, face.Measure("xyx"));
    }
}
