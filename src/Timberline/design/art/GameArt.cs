using System.Numerics;

/// <summary>
/// Every picture of the game, painted once at start-up and packed into the game's atlas, by name and by what it
/// shows. Pictures are painted at <see cref="PIXELS_PER_UNIT"/> pixels per UI unit, so they stay crisp on a
/// 1080 × 1920 window; their sprites know it, so native sizes and slice borders come out in UI units.
/// </summary>
public sealed class GameArt
{
    /// <summary>Painted pixels per unit of the 720 × 1280 UI.</summary>
    public const float PIXELS_PER_UNIT = 1.5f;

    /// <summary>The share of a cell picture's side that the tile itself takes; the rest is its shadow or glow.</summary>
    public const float CELL_BODY_SHARE = CellPainter.BODY / (float)CellPainter.SIZE;

    public const string BACKGROUND = "background";
    public const string AIM_LINE = "play/aim_line";
    public const string AIM_CELL = "play/aim_cell";
    public const string COLUMN_HIGHLIGHT = "play/column";
    public const string HAND_SLOT = "play/hand_slot";
    public const string LIMIT_LINE = "play/limit_line";
    public const string WARNING_LINE = "play/warning_line";
    public const string PANEL = "ui/panel";
    public const string POPUP = "ui/popup";
    public const string BUTTON = "ui/button";
    public const string BUTTON_PRESSED = "ui/button_pressed";
    public const string BUTTON_ORANGE = "ui/button_orange";
    public const string BUTTON_ORANGE_PRESSED = "ui/button_orange_pressed";
    public const string ROUND_BUTTON = "ui/round_button";
    public const string ROUND_BUTTON_PRESSED = "ui/round_button_pressed";
    public const string TOGGLE_ON = "ui/toggle_on";
    public const string TOGGLE_OFF = "ui/toggle_off";
    public const string STAR = "ui/star";
    public const string STAR_EMPTY = "ui/star_empty";
    public const string GLOW = "ui/glow";
    public const string SHADOW = "ui/shadow";
    public const string FOCUS_RING = "ui/focus_ring";

    /// <summary>A small white block: plain-colour quads draw it, so they batch with the sprites around them.</summary>
    public const string WHITE = "white";

    /// <summary>The switch buttons of the pause and settings screens, each a set of states.</summary>
    public const string SOUND_ON = "sound_on";
    public const string SOUND_OFF = "sound_off";
    public const string VIBRATION_ON = "vibration";
    public const string VIBRATION_OFF = "vibration_off";
    public const string MUSIC_ON = "music_on";
    public const string MUSIC_OFF = "music_off";

    /// <summary>
    /// The streak badge list repeats its loudest badge: a streak picks entry streak − 2, but never one of the last
    /// two entries, so the two repeats let the loudest badge be reached.
    /// </summary>
    private const int BADGE_REPEATS = 2;

    private const float SPRITE_PIXELS_PER_UNIT = Sprite.DEFAULT_PIXELS_PER_UNIT * PIXELS_PER_UNIT;

    private const string ATLAS_NAME = "GameArt";

    private static readonly string[] _colorNames = ["none", "red", "green", "blue", "purple", "yellow", "black", "rainbow"];

    private readonly Dictionary<string, ArtImage> _byName;

    private GameArt(IEnumerable<ArtImage> images)
    {
        _byName = images.ToDictionary(i => i.Name, StringComparer.Ordinal);
        Images = [.. _byName.Values.OrderBy(i => i.Name, StringComparer.Ordinal)];
        CellImages = Table(c => _byName[CellName(c)]);
        HighlightImages = Table(c => _byName[HighlightName(c)]);
        var badges = new List<ArtImage>();
        for (int tier = 0; tier < BadgePainter.TierCount; tier++)
        {
            badges.Add(_byName[BadgeName(tier)]);
        }

        for (int i = 0; i < BADGE_REPEATS; i++)
        {
            badges.Add(badges[^1]);
        }

        StreakBadges = badges;
        Digits = [.. Enumerable.Range(0, 10).Select(d => _byName[DigitName((char)('0' + d))])];
    }

    /// <summary>Every picture once, in name order.</summary>
    public IReadOnlyList<ArtImage> Images { get; }

    /// <summary>The cell pictures indexed by cell colour value, 0 (none, no picture) to 7 (rainbow).</summary>
    public IReadOnlyList<ArtImage?> CellImages { get; }

    /// <summary>The highlighted cell pictures, indexed like <see cref="CellImages"/>.</summary>
    public IReadOnlyList<ArtImage?> HighlightImages { get; }

    /// <summary>The streak badges in the order a streak picks them (entry streak − 2).</summary>
    public IReadOnlyList<ArtImage> StreakBadges { get; }

    /// <summary>The digits 0 to 9 for numbers drawn from pictures.</summary>
    public IReadOnlyList<ArtImage> Digits { get; }

    public ArtImage DigitSign => _byName[DigitName('x')];

    /// <summary>The atlas the pictures were packed into; none before <see cref="Pack"/>.</summary>
    public SpriteAtlas? Atlas { get; private set; }

    public ArtImage this[string name] => _byName[name];

    /// <summary>Paints everything and packs it into an atlas made by the backend: the start-up entry point.</summary>
    public static GameArt Build(IRenderBackend backend)
    {
        GameArt art = Paint();
        art.Pack(backend);
        return art;
    }

    /// <summary>Paints everything, without textures.</summary>
    public static GameArt Paint()
    {
        var jobs = new List<Func<ArtImage>>();
        for (int c = 1; c <= 7; c++)
        {
            int color = c;
            jobs.Add(() => new ArtImage(CellName(color), CellPainter.Paint(color, false)));
            jobs.Add(() => new ArtImage(HighlightName(color), CellPainter.Paint(color, true)));
            for (int v = 0; v < ChipPainter.VARIANTS; v++)
            {
                int variant = v;
                jobs.Add(() => new ArtImage(ChipName(color, variant), ChipPainter.Paint(color, variant)));
            }
        }

        for (int t = 0; t < BadgePainter.TierCount; t++)
        {
            int tier = t;
            jobs.Add(() => new ArtImage(BadgeName(tier), BadgePainter.Paint(tier)));
        }

        foreach (char ch in "0123456789x")
        {
            char digit = ch;
            jobs.Add(() => new ArtImage(DigitName(digit), DigitPainter.Paint(digit)));
        }

        foreach (string icon in IconPainter.Names)
        {
            jobs.Add(() => new ArtImage(IconName(icon), IconPainter.Paint(icon)));
        }

        foreach ((string icon, bool on) in (ReadOnlySpan<(string, bool)>)[(SOUND_ON, true), (SOUND_OFF, false), (MUSIC_ON, true), (MUSIC_OFF, false), (VIBRATION_ON, true), (VIBRATION_OFF, false)])
        {
            string name = icon;
            Vector3 colour = on ? UiPainter.Orange : UiPainter.Dull;
            jobs.Add(() => new ArtImage(IconButtonName(name, ButtonState.Normal), UiPainter.PaintRoundButton(colour, false, name)));
            jobs.Add(() => new ArtImage(IconButtonName(name, ButtonState.Pressed), UiPainter.PaintRoundButton(colour, true, name)));
        }

        jobs.AddRange(
        [
            () => new ArtImage(BACKGROUND, BackgroundPainter.Paint()),
            () => new ArtImage(AIM_LINE, PlayfieldPainter.PaintAimLine()),
            () => new ArtImage(AIM_CELL, CellPainter.PaintAimGhost()),
            () => new ArtImage(COLUMN_HIGHLIGHT, PlayfieldPainter.PaintColumnHighlight()),
            () => new ArtImage(HAND_SLOT, PlayfieldPainter.PaintHandSlot()),
            () => new ArtImage(LIMIT_LINE, PlayfieldPainter.PaintLimitLine()),
            () => new ArtImage(WARNING_LINE, PlayfieldPainter.PaintWarningLine()),
            () => new ArtImage(PANEL, UiPainter.PaintPanel(), UiPainter.PANEL_SLICE),
            () => new ArtImage(POPUP, UiPainter.PaintPopupFrame(), UiPainter.POPUP_SLICE),
            () => new ArtImage(BUTTON, UiPainter.PaintButton(UiPainter.Green, false), UiPainter.BUTTON_SLICE),
            () => new ArtImage(BUTTON_PRESSED, UiPainter.PaintButton(UiPainter.Green, true), UiPainter.BUTTON_SLICE),
            () => new ArtImage(BUTTON_ORANGE, UiPainter.PaintButton(UiPainter.Orange, false), UiPainter.BUTTON_SLICE),
            () => new ArtImage(BUTTON_ORANGE_PRESSED, UiPainter.PaintButton(UiPainter.Orange, true), UiPainter.BUTTON_SLICE),
            () => new ArtImage(ROUND_BUTTON, UiPainter.PaintRoundButton(UiPainter.Orange, false)),
            () => new ArtImage(ROUND_BUTTON_PRESSED, UiPainter.PaintRoundButton(UiPainter.Orange, true)),
            () => new ArtImage(TOGGLE_ON, UiPainter.PaintToggle(true)),
            () => new ArtImage(TOGGLE_OFF, UiPainter.PaintToggle(false)),
            () => new ArtImage(STAR, UiPainter.PaintStar(true)),
            () => new ArtImage(STAR_EMPTY, UiPainter.PaintStar(false)),
            () => new ArtImage(GLOW, UiPainter.PaintSoftSpot(false)),
            () => new ArtImage(SHADOW, UiPainter.PaintSoftSpot(true)),
            () => new ArtImage(FOCUS_RING, UiPainter.PaintFocusRing(), UiPainter.FOCUS_SLICE),
            () => new ArtImage(HintHandPainter.HAND, HintHandPainter.PaintHand(false)),
            () => new ArtImage(HintHandPainter.HAND_PRESSED, HintHandPainter.PaintHand(true)),
            () => new ArtImage(WHITE, White()),
        ]);

        // One picture after another: each paints its rows in parallel, and nesting a second level of parallel
        // work only makes the thread pool wait for threads on small machines.
        List<ArtImage> images = [.. jobs.Select(job => job())];
        foreach (string icon in (ReadOnlySpan<string>)[SOUND_ON, SOUND_OFF, MUSIC_ON, MUSIC_OFF, VIBRATION_ON, VIBRATION_OFF])
        {
            RgbaImage normal = images.Find(i => i.Name == IconButtonName(icon, ButtonState.Normal))!.Image!;
            images.Add(new ArtImage(IconButtonName(icon, ButtonState.Disabled), UiPainter.Disabled(normal)));
        }

        return new GameArt(images);
    }

    // Wide enough that bilinear filtering at its centre never reaches a neighbour in the atlas.
    private static RgbaImage White()
    {
        var white = new RgbaImage(8, 8);
        white.Fill(Color.White);
        return white;
    }

    public static string ColorName(int color) => _colorNames[color is >= 0 and <= 7 ? color : 0];

    public static string ColorName(CellColor color) => ColorName((int)color);

    public static string CellName(CellColor color) => CellName((int)color);

    public static string HighlightName(CellColor color) => HighlightName((int)color);

    public static string ChipName(CellColor color, int variant) => ChipName((int)color, variant);

    public static string CellName(int color) => "cell/" + ColorName(color);

    public static string HighlightName(int color) => "cell_highlight/" + ColorName(color);

    public static string ChipName(int color, int variant) => $"chip/{ColorName(color)}/{variant}";

    public static string BadgeName(int tier) => $"streak/{tier}";

    public static string DigitName(char digit) => $"digit/{digit}";

    public static string IconName(string icon) => "icon/" + icon;

    /// <summary>A round button with an icon on it, in one of its states.</summary>
    public static string IconButtonName(string icon, ButtonState state) => $"button/{icon}/{state.ToString().ToLowerInvariant()}";

    /// <summary>The aim line's tint per piece colour, red first.</summary>
    public static Color[] AimColors() => ArtPalette.AimColors();

    /// <summary>The colour of a chain's points per cell colour, red first.</summary>
    public static Color[] ScoreColors() => ArtPalette.ScoreColors();

    /// <summary>
    /// The share of the painted size the atlas keeps: below 1 when no window on this screen can show the pictures at
    /// <see cref="PIXELS_PER_UNIT"/>, so the atlas holds no more pixels than are drawn.
    /// </summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The art of an atlas laid out before (by <see cref="Layout"/>, kept in a cache), each picture by name and slice.</summary>
    public static GameArt FromLayout(IEnumerable<(string Name, int Slice)> images, float scale) =>
        new(images.Select(i => new ArtImage(i.Name, i.Slice))) { Scale = scale };

    /// <summary>The art's scale for a screen whose game area is at most <paramref name="pixelsPerUnit"/> pixels per UI unit, in steps of an eighth.</summary>
    public static float ScaleFor(float pixelsPerUnit) => Math.Clamp(MathF.Ceiling(pixelsPerUnit / PIXELS_PER_UNIT * 8f) / 8f, 0.25f, 1f);

    /// <summary>Puts every picture into one atlas (a page or two) and gives each its sprite.</summary>
    public void Pack(IRenderBackend backend) => Load(Layout(), backend);

    /// <summary>
    /// Lays the painted pictures out on the atlas's pages, shrunk to <paramref name="scale"/> of their painted size;
    /// the pictures' own pixels are given up.
    /// </summary>
    public PackedAtlas Layout(float scale = 1f)
    {
        if (Atlas is not null)
        {
            throw new InvalidOperationException("The art is already packed.");
        }

        Scale = Math.Clamp(scale, 0.05f, 1f);
        ArtImage[] images = [.. Images];
        var shrunk = new RgbaImage[images.Length];
        Parallel.For(0, images.Length, i =>
        {
            RgbaImage painted = images[i].Image ?? throw new InvalidOperationException($"{images[i].Name} was not painted.");
            shrunk[i] = ImageScaler.Shrink(painted, Scale);
            if (shrunk[i] != painted)
            {
                PixelPainter.BleedEdges(shrunk[i]);
            }
        });

        var atlas = new SpriteAtlas(ATLAS_NAME);
        for (int i = 0; i < images.Length; i++)
        {
            atlas.Add(images[i].Name, shrunk[i], null, SPRITE_PIXELS_PER_UNIT * Scale);
            images[i].Laid();
        }

        return atlas.Layout();
    }

    /// <summary>Makes the laid-out pages textures of the backend and gives every picture its sprite.</summary>
    public void Load(PackedAtlas packed, IRenderBackend backend)
    {
        if (Atlas is not null)
        {
            throw new InvalidOperationException("The art is already packed.");
        }

        var atlas = new SpriteAtlas(ATLAS_NAME);
        atlas.Load(packed, backend);
        foreach (ArtImage image in Images)
        {
            image.Packed(atlas[image.Name]);
        }

        Atlas = atlas;
    }

    public ArtImage Cell(CellColor color) => Cell((int)color);

    public ArtImage Highlight(CellColor color) => Highlight((int)color);

    public IReadOnlyList<ArtImage> Chips(CellColor color) => Chips((int)color);

    public ArtImage Cell(int color) => CellImages[color] ?? throw new ArgumentOutOfRangeException(nameof(color), color, "no cell picture");

    public ArtImage Highlight(int color) => HighlightImages[color] ?? throw new ArgumentOutOfRangeException(nameof(color), color, "no highlight picture");

    /// <summary>The thrown pieces of a colour.</summary>
    public IReadOnlyList<ArtImage> Chips(int color) =>
        [.. Enumerable.Range(0, ChipPainter.VARIANTS).Select(v => _byName[ChipName(color, v)])];

    public ArtImage Icon(string icon) => _byName[IconName(icon)];

    /// <summary>The sprite of a picture by name; the art must be packed.</summary>
    public Sprite GetSprite(string name) => _byName[name].Sprite ?? throw new InvalidOperationException("The art is not packed yet.");

    /// <summary>Sprites by cell colour value (0 has none), for the flow's cell and highlight tables.</summary>
    public Sprite?[] CellSprites() => [.. CellImages.Select(i => i is null ? null : GetSprite(i.Name))];

    public Sprite?[] HighlightSprites() => [.. HighlightImages.Select(i => i is null ? null : GetSprite(i.Name))];

    public Sprite[] StreakBadgeSprites() => [.. StreakBadges.Select(i => GetSprite(i.Name))];

    public Sprite[] DigitSprites() => [.. Digits.Select(i => GetSprite(i.Name))];

    /// <summary>
    /// The state images of a switch button (<see cref="SOUND_ON"/>, <see cref="SOUND_OFF"/>,
    /// <see cref="VIBRATION_ON"/>, <see cref="VIBRATION_OFF"/>): highlighted is the normal look.
    /// </summary>
    public SpriteState ButtonStates(string icon) => new(
        GetSprite(IconButtonName(icon, ButtonState.Normal)),
        GetSprite(IconButtonName(icon, ButtonState.Pressed)),
        GetSprite(IconButtonName(icon, ButtonState.Disabled)));

    /// <summary>An image's slice border as left, bottom, right, top, in the sprite's pixels.</summary>
    public Vector4 SliceBorder(string name) => new(_byName[name].Slice * Scale);

    private static ArtImage?[] Table(Func<int, ArtImage> pick)
    {
        var table = new ArtImage?[8];
        for (int c = 1; c <= 7; c++)
        {
            table[c] = pick(c);
        }

        return table;
    }
}
