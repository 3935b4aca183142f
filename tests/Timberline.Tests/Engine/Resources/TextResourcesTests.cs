/*
 * Checks where a text resource comes from and how its bytes become text. Resources embedded in a
 * registered assembly are found by name, and a file in the override folder takes precedence over
 * them. Each test has a temporary folder of its own, which it fills before pointing the override
 * at it.
 */
using System.Text;
using Timberline.Tests.Engine.Storage;

namespace Timberline.Tests.Engine.Resources;

public sealed class TextResourcesTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly TextResources _resources = new();

    public TextResourcesTests()
    {
        _resources.RegisterAssembly(typeof(TextResourcesTests).Assembly);
    }

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void AnEmbeddedResourceIsFoundByItsNameWithoutExtension()
    {
        Assert.Equal("embedded text\nsecond line\n", _resources.LoadText("sample_text"));
        Assert.True(_resources.Exists("sample_text"));
    }

    /// <summary>
    /// The file may carry an extension or not; the resource is asked for without one in both cases.
    /// </summary>
    [Theory]
    [InlineData("sample_text")]
    [InlineData("sample_text.json")]
    public void AFileInTheOverrideFolderWins(string fileName)
    {
        File.WriteAllText(_folder.File(fileName), "from the folder");
        _resources.OverrideFolder = _folder.Path;

        Assert.Equal("from the folder", _resources.LoadText("sample_text"));
    }

    /// <summary>
    /// GetBytes does not write a byte order mark, so the cases that need one put the preamble in
    /// front themselves.
    /// </summary>
    public static TheoryData<string, byte[]> Encodings => new()
    {
        { "UTF-8 without a mark", Encoding.UTF8.GetBytes("[General]\nname=木") },
        { "UTF-8 with a mark", [.. Encoding.UTF8.GetPreamble(), .. Encoding.UTF8.GetBytes("[General]\nname=木")] },
        { "UTF-16 LE with a mark", [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes("[General]\nname=木")] },
        { "UTF-16 BE with a mark", [.. Encoding.BigEndianUnicode.GetPreamble(), .. Encoding.BigEndianUnicode.GetBytes("[General]\nname=木")] },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void TextHonoursAByteOrderMarkAndBytesStayRaw(string what, byte[] bytes)
    {
        File.WriteAllBytes(_folder.File("app_configs"), bytes);
        _resources.OverrideFolder = _folder.Path;

        Assert.Equal("[General]\nname=木", _resources.LoadText("app_configs"));
        // Loading as bytes returns the file as it is, mark included, while the text above has lost
        // the mark.
        Assert.Equal(bytes, _resources.LoadBytes("app_configs"));
        Assert.NotNull(what);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("")]
    [InlineData("../secret")]
    [InlineData("sub/name")]
    [InlineData("name/")]
    [InlineData("..")]
    public void AnUnknownOrUnsafeNameIsNoResource(string name)
    {
        // The override folder is set to "sub" below, so "../secret" leads to a file that does
        // exist. A null result therefore shows that the name is refused, not that the file is
        // missing.
        File.WriteAllText(_folder.File("secret"), "outside");
        Directory.CreateDirectory(_folder.File("sub"));
        File.WriteAllText(_folder.File("sub/name"), "inside a subfolder");
        _resources.OverrideFolder = _folder.File("sub");
        using LogCapture log = Log.Capture();

        Assert.Null(_resources.LoadText(name));
        Assert.False(_resources.TryLoadBytes(name, out _));
        // A failed lookup does not throw, so the warning is what tells a maintainer which resource
        // was missing.
        Assert.Contains(log.Warnings, w => w.Message.StartsWith("[TextResources] No text resource", StringComparison.Ordinal));
    }
}
