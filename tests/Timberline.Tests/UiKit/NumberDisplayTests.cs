/*
 * Tests numbers shown as rows of digit images or sprites, and values that count up or down over
 * time on a text label or on such digits. The constructor makes sprites of known widths, so the
 * expected positions can be worked out by hand. The image row tests read the display back through
 * Shown, for the characters in their order, and RowX, for the centring. The run tests advance the
 * frames themselves, some of them through Watch, which collects the texts a label goes through.
 */
using System.Numerics;
using Tessra.Common.UI;

namespace Timberline.Tests.UiKit;

[Collection(TestCollections.SHARED_STATICS)]
public sealed class NumberDisplayTests : IDisposable
{
    private const float SPACING = 2f;
    private const float SIGN_WIDTH = 24f;

    private readonly HeadlessGame _game = new();
    private readonly Sprite[] _digits;
    private readonly Sprite _sign;

    public NumberDisplayTests()
    {
        // Every digit 30 wide except the narrow one, so the layout shows whose width it used.
        _digits = new Sprite[10];
        for (int d = 0; d < 10; d++)
        {
            _digits[d] = MakeSprite(d == 1 ? 20 : 30, 40, $"digit{d}");
        }

        _sign = MakeSprite((int)SIGN_WIDTH, 40, "sign");
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// A number with too many digits for its slots turns into nines instead of being cut: 1234 in
    /// three slots shows 999. Zero still takes one digit.
    /// </summary>
    [Theory]
    [InlineData(3, 1234, "999")]
    [InlineData(3, 999, "999")]
    [InlineData(3, 7, "7")]
    [InlineData(4, 1234, "1234")]
    [InlineData(1, 0, "0")]
    public void A_display_shows_what_fits_its_slots(int slots, int number, string shown)
    {
        BitmapNumberUI display = CreateUI(slots);
        display.ShowNumber(number);
        Assert.Equal(shown, Shown(display));
    }

    [Fact]
    public void A_shorter_number_hides_the_spare_slots_and_centres_again()
    {
        BitmapNumberUI display = CreateUI(3);
        display.ShowNumber(123);

        // 1 (20 wide), 2 and 3 (30 wide), each after a gap of 2: at 12, 39 and 71, the row 86 wide.
        Assert.Equal([12f, 39f, 71f], display.NumberImages.Select(s => s.RectTransform!.AnchoredPosition.X));
        Assert.Equal(-43f, RowX(display));

        display.ShowNumber(7);
        Assert.Equal([true, false, false], display.NumberImages.Select(s => s.SceneObject.ActiveSelf));
        // The 7 is 30 wide after a gap of 2, so its centre is at 2 + 15 = 17; the row is 32 wide
        // and starts at -16. The spare slots are switched off but stay in NumberImages.
        Assert.Equal(17f, display.NumberImages[0].RectTransform!.AnchoredPosition.X);
        Assert.Equal(-16f, RowX(display));
    }

    /// <summary>
    /// The number takes its slots first and the streak gets what is left: 456 leaves one of four,
    /// so 23 is cut to its 2, and 4567 leaves none, so the sign goes too. A streak of 0 or 1 is not
    /// shown. A digit takes 32 with its gap, the narrow 1 takes 22 and the sign 24 without a gap:
    /// 45+12 is 64 + 24 + 22 + 32 = 142 wide, which puts the row at -71.
    /// </summary>
    [Theory]
    [InlineData(45, 1, "45", false, -32f)]
    [InlineData(45, 0, "45", false, -32f)]
    [InlineData(45, 3, "45+3", true, -60f)]
    [InlineData(45, 12, "45+12", true, -71f)]
    [InlineData(456, 23, "456+2", true, -76f)]
    [InlineData(4567, 3, "4567", false, -64f)]
    public void A_streak_follows_the_number_after_its_sign_in_one_row(int number, int streak, string shown, bool sign, float rowX)
    {
        BitmapNumberUI display = CreateUI(4);
        // Leaves the sign and three slots switched on, so the next call has to clear what it does
        // not use.
        display.ShowStreakNumber(99, 5);
        display.ShowStreakNumber(number, streak);

        Assert.Equal(shown, Shown(display));
        Assert.Equal(sign, display.StreakSignImage!.SceneObject.ActiveSelf);
        Assert.Equal(rowX, RowX(display));
    }

    [Fact]
    public void The_sign_sits_between_number_and_streak_without_a_gap_before_it()
    {
        BitmapNumberUI display = CreateUI(4);
        display.ShowStreakNumber(45, 3);

        // 4 at 17, 5 at 49, the sign right after at 76, then 3 after a gap at 105: 120 wide.
        Assert.Equal([17f, 49f, 105f], display.NumberImages.Take(3).Select(s => s.RectTransform!.AnchoredPosition.X));
        Assert.Equal(76f, display.StreakSignImage!.RectTransform!.AnchoredPosition.X);
    }

    [Fact]
    public void Alpha_and_colour_reach_the_whole_display()
    {
        BitmapNumberUI display = CreateUI(3);
        display.SetAlpha(0.4f);
        Assert.Equal(0.4f, display.GetAlpha());
        // CreateUI switched the sign's object off and no number has been shown since; the colour
        // must reach the sign all the same.
        display.SetColor(Color.Red);
        Assert.All(display.NumberImages, s => Assert.Equal(Color.Red, s.Color));
        Assert.Equal(Color.Red, display.StreakSignImage!.Color);
    }

    [Fact]
    public void A_sprite_number_starts_after_its_sign_and_takes_its_alpha_every_frame()
    {
        var root = new SceneObject(_game.Host, "Count");
        var row = new SceneObject("Row", parent: root);
        var sample = new SceneObject("Sample", parent: row);
        SpriteRenderer sampleRenderer = sample.AddComponent<SpriteRenderer>();
        sample.SetActive(false);
        var signObject = new SceneObject("Sign", parent: row);
        SpriteRenderer sign = signObject.AddComponent<SpriteRenderer>();
        sign.Sprite = _sign;
        BitmapNumberSprite display = root.AddComponent(new BitmapNumberSprite
        {
            NumberSprites = _digits,
            SignImage = sign,
            NumberImageSample = sampleRenderer,
            Spacing = 0.02f,
            DigitCount = 2,
            Alpha = 0.5f,
        });

        // Three digits do not fit a DigitCount of 2, so the display shows 99.
        display.ShowNumber(345);
        Assert.Equal(2, display.CurrentCount);
        // Sizes are in world units here, 100 pixels to one: the sign is 0.24 wide with its centre
        // at 0.12, and a digit takes 0.32 with its gap. The digits' centres are then at 0.41 and
        // 0.73, and the row, 0.88 wide, starts at -0.44.
        Assert.Equal(0.12f, sign.Transform.LocalPosition.X, 1e-5f);
        Assert.Equal([0.24f + 0.02f + 0.15f, 0.24f + 0.32f + 0.02f + 0.15f], display.NumberImages.Select(s => MathF.Round(s.Transform.LocalPosition.X, 4)));
        Assert.Equal(-(0.24f + 0.64f) / 2f, row.Transform.LocalPosition.X, 1e-5f);
        Assert.Equal([_digits[9], _digits[9]], display.NumberImages.Select(s => s.Sprite));

        display.SetAlpha(0.25f);
        // SetAlpha does not touch the colours itself; they take the new alpha when frames run, so
        // the sign is still opaque here.
        Assert.Equal(1f, sign.Color.A);
        _game.RunFrames(2);
        Assert.Equal(0.25f, sign.Color.A);
        Assert.All(display.NumberImages, s => Assert.Equal(Color.White.WithAlpha(0.25f), s.Color));
    }

    /// <summary>
    /// 999 and 1000 lie on either side of the first comma, and the minus sign must not count as a
    /// digit.
    /// </summary>
    public static TheoryData<int, string> Formats => new()
    {
        { 0, "0" },
        { 7, "7" },
        { 999, "999" },
        { 1000, "1,000" },
        { 1234567, "1,234,567" },
        { -1234, "-1,234" },
        { int.MaxValue, "2,147,483,647" },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Scores_group_their_digits_in_threes(int value, string text)
    {
        Assert.Equal(text, NumberRunText.Format(value));
    }

    [Fact]
    public void A_run_up_shows_each_rising_whole_number_once_and_ends_exactly()
    {
        (NumberRunText run, TextLabel label) = CreateRun(0.5f);
        run.SetCurrentValue(0);
        run.Run(10);
        List<string> shown = Watch(label, () => !run.IsRunning);

        Assert.Equal("10", shown[^1]);
        int[] values = [.. shown.Select(int.Parse)];
        // Removing repeats and sorting must change nothing, so no value comes twice and none is
        // lower than the one before.
        Assert.Equal(values.Distinct().Order(), values);
        Assert.Equal(10, run.CurrentValue);
    }

    [Fact]
    public void A_run_down_rounds_up_and_reaches_zero_only_at_its_end()
    {
        (NumberRunText run, TextLabel label) = CreateRun(0.5f);
        run.SetCurrentValue(10);
        run.Run(0);
        List<string> shown = Watch(label, () => !run.IsRunning);

        Assert.Equal("0", shown[^1]);
        // Anything above 0 is rounded up to 1, so 1 is the last text before the end.
        Assert.Equal("1", shown[^2]);
        Assert.Single(shown, "0");
    }

    /// <summary>
    /// The value is from + (to - from) * f, rounded up, with f held between 0 and 1. From 10 to 0
    /// at 0.95 is 0.5 and gives 1; from -10 to 0 at 0.55 is -4.5 and gives -4, not -5. The target
    /// of two thousand million must be reached exactly.
    /// </summary>
    public static TheoryData<int, int, float, int> RoundUps => new()
    {
        { 0, 10, 0f, 0 },
        { 0, 10, 0.01f, 1 },
        { 0, 10, 0.5f, 5 },
        { 10, 0, 0.95f, 1 },
        { 10, 0, 1f, 0 },
        { -10, 0, 0.55f, -4 },
        { 5, 5, 0.3f, 5 },
        { 0, 2_000_000_000, 1f, 2_000_000_000 },
        { 0, 100, 1.5f, 100 },
        { 0, 100, -0.5f, 0 },
    };

    [Theory]
    [MemberData(nameof(RoundUps))]
    public void Run_values_are_clamped_and_rounded_towards_positive_infinity(int from, int to, float f, int value)
    {
        Assert.Equal(value, NumberRun.ValueAt(from, to, f));
    }

    [Fact]
    public void A_new_run_during_a_run_continues_from_the_shown_value_over_a_whole_duration()
    {
        (NumberRunText run, TextLabel label) = CreateRun(0.5f);
        run.Run(100);
        _game.RunFrames(10);
        int middle = run.CurrentValue;
        Assert.InRange(middle, 1, 99);

        run.Run(500);
        List<string> shown = Watch(label, () => !run.IsRunning);

        Assert.Equal(NumberRunText.Format(500), shown[^1]);
        Assert.True(int.Parse(shown[0], System.Globalization.NumberStyles.AllowThousands) >= middle);
        // With 400 or more to go in about 30 frames, the value rises by 13 or more a frame, so the
        // number of texts measures the length of the run: a whole half second, not what was left
        // of the first one.
        Assert.InRange(shown.Count + 1, 29, 32);
    }

    [Fact]
    public void Setting_the_value_during_a_run_stops_it()
    {
        (NumberRunText run, TextLabel label) = CreateRun(0.5f);
        run.Run(1000);
        _game.RunFrames(5);

        run.SetCurrentValue(0);
        // Longer than the 30 frames of a whole run, so a run that was still alive would have
        // written over the zero.
        _game.RunFrames(40);

        Assert.Equal("0", label.Text);
        Assert.False(run.IsRunning);
    }

    [Fact]
    public void A_run_asked_for_just_as_the_last_one_ran_out_takes_its_own_full_duration()
    {
        (NumberRunText run, TextLabel label) = CreateRun(0.5f);
        run.Run(100);

        // The time is up after this frame, but the run shows its last value only on the next one.
        _game.RunFrames(30);
        run.Run(200);
        int frames = 0;
        while (run.IsRunning && frames < 100)
        {
            _game.RunFrame();
            frames++;
        }

        Assert.Equal("200", label.Text);
        // A second run that took over the spent time of the first would end almost at once
        // instead.
        Assert.InRange(frames, 30, 32);
    }

    [Fact]
    public void A_bitmap_run_counts_on_the_digits_and_overwrites_a_value_set_meanwhile()
    {
        BitmapNumberUI display = CreateUI(4);
        NumberRunBitmapText run = display.SceneObject.AddComponent(new NumberRunBitmapText { Duration = 0.25f });
        run.SetCurrentValue(5);
        Assert.Equal("5", Shown(display));

        run.Run(120);
        _game.RunFrames(3);
        // Unlike in NumberRunText, setting a value does not stop the run: the 7 shows at once,
        // then the following frames write over it until the run ends at 120.
        run.SetCurrentValue(7);
        Assert.Equal("7", Shown(display));
        _game.RunFrames(30);

        Assert.Equal("120", Shown(display));
        Assert.Equal(120, run.CurrentValue);
    }

    private BitmapNumberUI CreateUI(int slots)
    {
        var root = new SceneObject("Number", _game.UIRoot.SceneObject, isRect: true);
        var row = new SceneObject("Row", root, isRect: true);
        row.RectTransform!.SizeDelta = Vector2.Zero;
        // The sample must stay a direct child of the row, because RowX finds the row as the
        // sample's parent.
        var sample = new SceneObject("Sample", row, isRect: true);
        Image sampleImage = sample.AddComponent<Image>();
        sample.SetActive(false);
        var signObject = new SceneObject("Sign", row, isRect: true);
        Image sign = signObject.AddComponent<Image>();
        sign.Sprite = _sign;
        // Gives the sign the 24 of its sprite, a width the expected positions count on.
        sign.SetNativeSize();
        signObject.SetActive(false);
        OpacityGroup group = root.AddComponent<OpacityGroup>();
        return root.AddComponent(new BitmapNumberUI
        {
            NumberSprites = _digits,
            StreakSignImage = sign,
            NumberImageSample = sampleImage,
            CanvasGroup = group,
            Spacing = SPACING,
            DigitCount = slots,
        });
    }

    private (NumberRunText Run, TextLabel Label) CreateRun(float duration)
    {
        var obj = new SceneObject("Score", _game.UIRoot.SceneObject, isRect: true);
        TextLabel label = obj.AddComponent<TextLabel>();
        // The run is handed no label; being on the same object is what ties the two together.
        NumberRunText run = obj.AddComponent(new NumberRunText { Duration = duration });
        return (run, label);
    }

    /// <summary>Every text the label shows, once per change, until the condition holds.</summary>
    private List<string> Watch(TextLabel label, Func<bool> done)
    {
        var shown = new List<string>();
        // The condition is tested before each frame, so the text of the frame that ends the run is
        // still recorded. After 200 frames the list is returned as it is, so a run that never ends
        // fails a test instead of hanging it.
        for (int i = 0; i < 200 && !done(); i++)
        {
            _game.RunFrame();
            if (shown.Count == 0 || shown[^1] != label.Text)
            {
                shown.Add(label.Text);
            }
        }

        return shown;
    }

    /// <summary>
    /// Turns the display back into text from what is switched on: a slot's digit is the index of
    /// its sprite in _digits, and the sign is a plus. Sorting by X gives the order in the row and
    /// not that of the slots: for 45+3 the 3 is in the third slot, and the sign, which is no slot
    /// at all, must land before it.
    /// </summary>
    private string Shown(BitmapNumberUI display)
    {
        var text = new System.Text.StringBuilder();
        var items = new List<(float X, char C)>();
        foreach (Image slot in display.NumberImages.Where(s => s.SceneObject.ActiveSelf))
        {
            items.Add((slot.RectTransform!.AnchoredPosition.X, (char)('0' + Array.IndexOf(_digits, slot.Sprite))));
        }

        if (display.StreakSignImage is { } sign && sign.SceneObject.ActiveSelf)
        {
            items.Add((sign.RectTransform!.AnchoredPosition.X, '+'));
        }

        foreach ((float _, char c) in items.OrderBy(i => i.X))
        {
            text.Append(c);
        }

        return text.ToString();
    }

    /// <summary>
    /// A centred row stands at minus half its width, so 86 wide gives -43.
    /// </summary>
    private static float RowX(BitmapNumberUI display) => display.NumberImageSample!.SceneObject.Parent!.Transform.LocalPosition.X;

    /// <summary>
    /// The picture is plain white, since the tests only need a sprite's size and its identity, by
    /// which Shown tells the digits apart.
    /// </summary>
    private Sprite MakeSprite(int width, int height, string name)
    {
        var image = new RgbaImage(width, height);
        image.Fill(Color.White);
        Texture texture = _game.Backend.CreateTexture(width, height, image.Pixels, name);
        return Sprite.Whole(texture, name);
    }
}
