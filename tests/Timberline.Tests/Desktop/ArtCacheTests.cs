/*
 * Saves painted art, its atlas and the sounds to a cache folder and checks what loading gives
 * back. An intact file must return equal content; a damaged file, a link or a missing folder must
 * give null rather than an exception. The costly content comes from one shared fixture, while each
 * test writes to a folder of its own.
 */
using Timberline.Desktop;

namespace Timberline.Tests.Desktop;

public sealed class ArtCacheTests : IClassFixture<ArtCacheTests.Painted>, IDisposable
{
    /// <summary>
    /// xUnit makes a new object for each test, so each gets a fresh name. Nothing creates the
    /// folder here, which the test without a folder relies on and Dispose allows for.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tl-art-cache-" + Guid.NewGuid().ToString("N"));
    private readonly Painted _painted;

    public ArtCacheTests(Painted painted)
    {
        _painted = painted;
    }

    /// <summary>
    /// Each entry pairs a description with a function from the good file's bytes to the damaged
    /// ones. Positions are worked out from the length, so they do not depend on the art's size.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "a flipped bit in a page", b => Flip(b, b.Length / 2) },
        { "a flipped bit in the checksum", b => Flip(b, b.Length - 1) },
        { "cut short", b => b[..(b.Length / 3)] },
        { "empty", _ => [] },
        { "NUL bytes", b => new byte[b.Length] },
        { "another program's file", b => [.. "PNG"u8, .. b[3..]] },
    };

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void WhatIsSavedComesBackAsItWas()
    {
        var cache = new ArtCache(_folder);
        cache.Save(_painted.Art, _painted.Atlas, _painted.Sounds);

        ArtCache.Cached read = cache.TryLoad()!;

        Assert.NotNull(read);
        Assert.Equal(_painted.Art.Scale, read.Art.Scale);
        Assert.Equal(_painted.Art.Images.Select(i => (i.Name, i.Slice)), read.Art.Images.Select(i => (i.Name, i.Slice)));
        Assert.Equal(_painted.Atlas.Sprites, read.Atlas.Sprites);
        Assert.Equal(_painted.Atlas.Pages.Select(p => (p.Width, p.Height)), read.Atlas.Pages.Select(p => (p.Width, p.Height)));
        Assert.True(_painted.Atlas.Pages.Zip(read.Atlas.Pages).All(p => p.First.Pixels.AsSpan().SequenceEqual(p.Second.Pixels)));
        // Sorted on both sides, because the order of the clips in the dictionary is not part of
        // what must survive.
        Assert.Equal(_painted.Sounds.Clips.Keys.Order(), read.Sounds.Clips.Keys.Order());
        Assert.All(read.Sounds.Clips.Values, c => Assert.Equal(_painted.Sounds.Clips[c.Name].Samples, c.Samples));
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedFileIsNotUsedAndTheNextSaveReplacesIt(string what, Func<byte[], byte[]> damage)
    {
        var cache = new ArtCache(_folder);
        cache.Save(_painted.Art, _painted.Atlas, _painted.Sounds);
        string file = Path.Combine(_folder, ArtCache.FILE_NAME);
        File.WriteAllBytes(file, damage(File.ReadAllBytes(file)));

        Assert.True(cache.TryLoad() == null, what);

        // Saving must overwrite the bad file; if it were left because a file exists, the cache
        // would stay useless from then on.
        cache.Save(_painted.Art, _painted.Atlas, _painted.Sounds);
        Assert.NotNull(cache.TryLoad());
    }

    [Fact]
    public void ALinkInPlaceOfTheFileIsNotFollowed()
    {
        Directory.CreateDirectory(_folder);
        // Reading /dev/zero never reaches an end, so following the link would show as a hang or
        // runaway memory.
        File.CreateSymbolicLink(Path.Combine(_folder, ArtCache.FILE_NAME), "/dev/zero");

        Assert.Null(new ArtCache(_folder).TryLoad());
    }

    [Fact]
    public void NoFolderIsNoCache() => Assert.Null(new ArtCache(_folder).TryLoad());

    private static byte[] Flip(byte[] bytes, int at)
    {
        byte[] copy = [.. bytes];
        // Flips one bit in a copy, so the byte is sure to change whatever its value and the
        // caller's array stays intact.
        copy[at] ^= 0x10;
        return copy;
    }

    /// <summary>The game's art laid out at a small scale and its sounds, made once for the tests.</summary>
    public sealed class Painted
    {
        public Painted()
        {
            Art = GameArt.Paint();
            Atlas = Art.Layout(0.25f);
            Sounds = GameSounds.Build();
        }

        public GameArt Art { get; }

        public PackedAtlas Atlas { get; }

        public GameSounds Sounds { get; }
    }
}
