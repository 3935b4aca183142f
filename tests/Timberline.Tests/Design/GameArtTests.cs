/*
 * Checks the painted art twice over: as raw pixels, and after packing into atlas pages. One
 * fixture paints the pictures once for the whole class, and the pixel tests boil them down to
 * masks, grey levels, opaque counts or checksums with the helpers at the end, then compare those
 * with limits or with each other. The packing test builds art of its own on a headless backend,
 * because packed art no longer carries its pixels. The streak animation is tested apart from the
 * art, in a headless game stepped frame by frame.
 */
using System.Numerics;

namespace Timberline.Tests.Design;

/// <summary>
/// xUnit makes a new test object for each test but one fixture for the class, so the painting is
/// paid for once. The tests share these pictures and must only read them.
/// </summary>
public sealed class GameArtFixture
{
    public GameArt Art { get; } = GameArt.Paint();
}

/// <summary>
/// The packing and animation tests create a headless backend and a headless game, so this class
/// must not run beside the other classes of the collection.
/// </summary>
[Collection(TestCollections.SHARED_STATICS)]
public sealed class GameArtTests(GameArtFixture fixture) : IClassFixture<GameArtFixture>
{
    /// <summary>
    /// Colour numbers run from 1 to 7. Number 0 is no colour and its table entries are null, so a
    /// loop that started at 0 would fail on a missing picture.
    /// </summary>
    private static readonly int[] _colors = [1, 2, 3, 4, 5, 6, 7];

    // Pictures meant to be stretched or to fill the screen run to their edges.
    private static readonly string[] _edgeToEdge =
    [
        GameArt.BACKGROUND, GameArt.LIMIT_LINE, GameArt.WARNING_LINE, GameArt.AIM_LINE, GameArt.COLUMN_HIGHLIGHT, GameArt.WHITE,
    ];

    private GameArt Art => fixture.Art;

    [Fact]
    public void EveryEmblemIsItsOwnShape()
    {
        // Colour-blind players tell cells apart by the carving alone: no two emblems may overlap mostly.
        var masks = _colors.ToDictionary(c => c, EmblemMask);
        foreach (int a in _colors)
        {
            int area = masks[a].Count(m => m);
            // The share of the 64 × 64 samples inside the shape: between 492 and 2457 of 4096
            // pass. This also keeps the union below from being zero.
            Assert.InRange(area / (float)masks[a].Length, 0.12f, 0.6f);
            // Taking only b > a visits each pair once and never compares an emblem with itself.
            foreach (int b in _colors.Where(b => b > a))
            {
                int both = masks[a].Zip(masks[b]).Count(p => p.First && p.Second);
                // Overlap is the shared samples over the samples in either shape. Two emblems of
                // 1000 samples sharing 800 give 800 / 1200 = 0.67 and pass; sharing 900 gives 900
                // / 1100 = 0.82 and fails.
                int either = masks[a].Zip(masks[b]).Count(p => p.First || p.Second);
                Assert.True(both / (float)either < 0.75f, $"{CellEmblems.Name(a)} and {CellEmblems.Name(b)} are nearly the same shape");
            }
        }
    }

    [Fact]
    public void CellsDifferInGreyAsWellAsInColour()
    {
        // In grey, as a player who sees no colour would, every pair of cells still looks different.
        var greys = _colors.ToDictionary(c => c, c => Grey(Art.Cell(c).Image!));
        foreach (int a in _colors)
        {
            foreach (int b in _colors.Where(b => b > a))
            {
                // The mean difference per pixel on a scale of 0 to 1, so 0.04 is about 10 of 255
                // levels. Pixels that are clear in both cells count as equal and pull the mean
                // down.
                float difference = greys[a].Zip(greys[b]).Average(p => MathF.Abs(p.First - p.Second));
                Assert.True(difference > 0.04f, $"{GameArt.ColorName(a)} and {GameArt.ColorName(b)} differ by only {difference:F3} in grey");
            }
        }
    }

    [Fact]
    public void CellTablesHoldEveryColourAndNothingForNone()
    {
        // Seven colours plus the empty entry 0, so that a colour's number is its index.
        Assert.Equal(8, Art.CellImages.Count);
        Assert.Null(Art.CellImages[0]);
        Assert.Null(Art.HighlightImages[0]);
        foreach (int c in _colors)
        {
            RgbaImage cell = Art.Cell(c).Image!;
            RgbaImage lit = Art.Highlight(c).Image!;
            Assert.Equal((CellPainter.SIZE, CellPainter.SIZE), (cell.Width, cell.Height));
            Assert.Equal((cell.Width, cell.Height), (lit.Width, lit.Height));
            Assert.Equal(255, cell.GetPixel(CellPainter.SIZE / 2, CellPainter.SIZE / 2).A8);
            float change = Grey(cell).Zip(Grey(lit)).Average(p => MathF.Abs(p.First - p.Second));
            Assert.True(change > 0.05f, $"the {GameArt.ColorName(c)} highlight hardly differs from the cell");
            Assert.Equal(ChipPainter.VARIANTS, Art.Chips(c).Count);
        }

        // Compares pixels rather than objects: two colours painted alike would share a checksum
        // and bring the count below seven.
        Assert.Equal(7, Art.Images.Where(i => i.Name.StartsWith("cell/", StringComparison.Ordinal)).Select(i => Checksum(i.Image!)).Distinct().Count());
        // Looking up by number and by enum value must give the very same object, which ties the
        // numbers 5 and 7 to the enum.
        Assert.Same(Art.Cell(5), Art.Cell(CellColor.Yellow));
        Assert.Same(Art.Highlight(7), Art.Highlight(CellColor.RainBow));
        Assert.Equal("cell/rainbow", GameArt.CellName(CellColor.RainBow));
    }

    [Fact]
    public void EveryPictureHasSomethingInItAndSoftEdges()
    {
        foreach (ArtImage art in Art.Images)
        {
            RgbaImage image = art.Image!;
            // More than a fiftieth of the pixels must have an alpha of 32 or higher. For a 64 × 64
            // picture the limit is 4096 / 50 = 81 after integer division, so 82 pixels are enough.
            Assert.True(CountOpaque(image, 32) > image.Width * image.Height / 50, $"{art} is nearly empty");
            if (_edgeToEdge.Contains(art.Name))
            {
                continue;
            }

            // A shadow or glow cut off by the picture's edge shows as a hard line once the sprite is drawn.
            int hardest = 0;
            // Top and bottom rows first, then the left and right columns; the highest alpha found
            // on the four sides decides.
            for (int x = 0; x < image.Width; x++)
            {
                hardest = Math.Max(hardest, Math.Max(image.GetPixel(x, 0).A8, image.GetPixel(x, image.Height - 1).A8));
            }

            for (int y = 0; y < image.Height; y++)
            {
                hardest = Math.Max(hardest, Math.Max(image.GetPixel(0, y).A8, image.GetPixel(image.Width - 1, y).A8));
            }

            // An alpha of up to 15 of 255 is let through, so a glow may fade out at the border
            // without having to reach zero exactly.
            Assert.True(hardest < 16, $"{art} reaches its edge (alpha {hardest})");
        }
    }

    [Fact]
    public void SlicedPicturesLeaveRoomBetweenTheirBorders()
    {
        foreach (ArtImage art in Art.Images.Where(i => i.Slice > 0))
        {
            // The comparison is strict so that at least one pixel is left in the middle to
            // stretch: a slice of 20 needs a shorter side of 41 or more.
            Assert.True(2 * art.Slice < Math.Min(art.Image!.Width, art.Image.Height), $"{art}'s borders meet");
        }
    }

    [Theory]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(6, 4)]
    [InlineData(7, 4)]
    [InlineData(30, 4)]
    public void StreaksClimbThroughDistinctBadgesToTheLoudest(int streak, int tier)
    {
        // A streak shows entry streak − 2, with the streak lowered to one less than the number of badges.
        IReadOnlyList<ArtImage> badges = Art.StreakBadges;
        // A streak of 3 reads entry 1. A streak of 30 is lowered to Count − 1 and reads entry
        // Count − 3, which must still be the tier 4 badge.
        int s = Math.Min(streak, badges.Count - 1);

        Assert.Same(Art[GameArt.BadgeName(tier)], badges[s - 2]);
        // The list may hold a badge more than once, so only the distinct ones have to match the
        // number of tiers.
        Assert.Equal(BadgePainter.TierCount, badges.Distinct().Count());
        Assert.True(BadgePainter.TierCount >= 3);
    }

    [Fact]
    public void PaintingIsRepeatable()
    {
        // Rows are painted in parallel; a shader keeping state between pixels would show up here.
        Assert.Equal(Checksum(Art.Cell(7).Image!), Checksum(CellPainter.Paint(7, false)));
        Assert.Equal(Checksum(Art[GameArt.BadgeName(3)].Image!), Checksum(BadgePainter.Paint(3)));
        Assert.Equal(Checksum(Art[GameArt.BACKGROUND].Image!), Checksum(BackgroundPainter.Paint()));
    }

    [Fact]
    public void EverythingPacksIntoOneOrTwoPagesWithSizesInUnits()
    {
        var backend = new HeadlessRenderBackend();
        // Building, unlike painting, packs the pictures and leaves each Image null, so the
        // fixture's art cannot serve here and this result cannot serve the pixel tests.
        GameArt art = GameArt.Build(backend);

        Assert.InRange(art.Atlas!.Pages.Count, 1, 2);
        Assert.All(art.Images, i => Assert.Null(i.Image));
        Sprite?[] cells = art.CellSprites();
        Assert.Null(cells[0]);
        // The native size is in units, not pixels: the painted size divided by PIXELS_PER_UNIT.
        Assert.Equal(new Vector2(CellPainter.SIZE / GameArt.PIXELS_PER_UNIT), cells[1]!.NativeSize);
        Assert.Equal(7, cells.Skip(1).Distinct().Count());
        Assert.Equal(art.StreakBadges.Count, art.StreakBadgeSprites().Length);
        Assert.Equal(10, art.DigitSprites().Length);
        Assert.Equal(new Vector4(UiPainter.PANEL_SLICE), art.SliceBorder(GameArt.PANEL));
        SpriteState soundOn = art.ButtonStates(GameArt.SOUND_ON);
        SpriteState soundOff = art.ButtonStates(GameArt.SOUND_OFF);
        Sprite?[] switches = [soundOn.HighlightedSprite, soundOn.PressedSprite, soundOn.DisabledSprite, soundOff.HighlightedSprite, art.ButtonStates(GameArt.VIBRATION_OFF).HighlightedSprite];
        // Five states taken from three buttons: a sprite shared between two of them would make the
        // distinct count smaller than five.
        Assert.Equal(switches.Length, switches.Distinct().Count());
        // These two tables have seven entries, without the empty entry 0 that the cell tables
        // have.
        Assert.Equal(7, GameArt.AimColors().Length);
        Assert.Equal(7, GameArt.ScoreColors().Length);
    }

    [Fact]
    public void TheStreakAnimationPopsUpAndEndsAtRest()
    {
        using var game = new HeadlessGame();
        SceneObject badge = game.CreateUIObject("badge", stretch: false);
        Image image = badge.AddComponent<Image>();
        Animator animator = badge.AddComponent<Animator>().AddClip(StreakAnimation.Create());
        bool ended = false;

        Assert.True(animator.Play("Streak", 0f, () => ended = true));
        // No frame has run yet, so Play itself must apply the first pose; otherwise the badge
        // would show at full size for a moment.
        Assert.True(image.Alpha < 0.1f && badge.Transform.LocalScale.X < 0.5f);
        // Turns 40% of the duration into whole frames, rounded down; the overshoot has to be
        // visible at that point.
        game.RunFrames((int)(StreakAnimation.DURATION * 0.4f / HeadlessGame.FRAME_STEP));
        Assert.True(badge.Transform.LocalScale.X > 1.1f, "the badge should overshoot its size");

        Assert.True(game.RunUntil(() => ended, 120));
        // Compared exactly, without a tolerance: the animation must land on its resting values and
        // not merely come near them.
        Assert.Equal(Vector2.One, badge.Transform.LocalScale);
        Assert.Equal(0f, badge.Transform.LocalRotation);
        Assert.Equal(1f, image.Alpha);
    }

    private static bool[] EmblemMask(int color)
    {
        const int n = 64;
        var mask = new bool[n * n];
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                // Maps the centre of each sample to the square from −1.2 to 1.2: x = 0 gives
                // −1.18125 and x = 63 gives 1.18125. A negative distance means the point is inside
                // the emblem.
                var q = new Vector2(((x + 0.5f) / n * 2.4f) - 1.2f, ((y + 0.5f) / n * 2.4f) - 1.2f);
                mask[(y * n) + x] = CellEmblems.Distance(color, q) < 0f;
            }
        }

        return mask;
    }

    private static float[] Grey(RgbaImage image)
    {
        var grey = new float[image.Width * image.Height];
        for (int i = 0; i < grey.Length; i++)
        {
            int at = i * 4;
            float a = image.Pixels[at + 3] / 255f;
            // The weights add up to 1 and the result is multiplied by alpha, so opaque white gives
            // 1, half-clear white about 0.5, and a clear pixel 0, the same as black.
            grey[i] = a * ((0.299f * image.Pixels[at]) + (0.587f * image.Pixels[at + 1]) + (0.114f * image.Pixels[at + 2])) / 255f;
        }

        return grey;
    }

    private static int CountOpaque(RgbaImage image, byte minAlpha)
    {
        int count = 0;
        // Alpha is the fourth byte of each pixel, hence the start at 3 and the step of 4.
        for (int i = 3; i < image.Pixels.Length; i += 4)
        {
            count += image.Pixels[i] >= minAlpha ? 1 : 0;
        }

        return count;
    }

    private static long Checksum(RgbaImage image)
    {
        long sum = 17;
        foreach (byte b in image.Pixels)
        {
            // Multiplying before each addition makes the order of the bytes count: 1, 2 gives
            // 16370 while 2, 1 gives 16400.
            sum = (sum * 31) + b;
        }

        return sum;
    }
}
