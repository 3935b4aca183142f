using System.Numerics;

namespace Tessra.Common.UI;

/// <summary>
/// A whole number drawn with ten digit images in a row of slots, centred; optionally followed by a sign and a
/// streak number in the same row. Numbers beyond the slots show as all nines.
/// </summary>
public sealed class BitmapNumberUI : Component
{
    private readonly List<Image> _numberImages = [];
    private Sprite[] _numberSprites = [];
    private Image? _streakSignImage;
    private Image? _numberImageSample;
    private OpacityGroup? _canvasGroup;
    private float _spacing;
    private int _digitCount = 3;
    private int _maxNumber;

    /// <summary>The images of the digits 0 to 9.</summary>
    public Sprite[] NumberSprites
    {
        get => _numberSprites;
        init => _numberSprites = value;
    }

    /// <summary>Drawn between a number and its streak; under the same parent as the slots.</summary>
    public Image? StreakSignImage
    {
        get => _streakSignImage;
        init => _streakSignImage = value;
    }

    /// <summary>The template of one digit slot; copied under its parent, never shown itself.</summary>
    public Image? NumberImageSample
    {
        get => _numberImageSample;
        init => _numberImageSample = value;
    }

    public OpacityGroup? CanvasGroup
    {
        get => _canvasGroup;
        init => _canvasGroup = value;
    }

    /// <summary>The gap before every digit, in UI units.</summary>
    public float Spacing
    {
        get => _spacing;
        init => _spacing = value;
    }

    public int DigitCount
    {
        get => _digitCount;
        init => _digitCount = value;
    }

    public IReadOnlyList<Image> NumberImages => _numberImages;

    public void ShowNumber(int number) => ShowStreakNumber(number, 0);

    /// <summary>The number, then with a streak of 2 or more the sign and the streak's digits, all as one centred row.</summary>
    public void ShowStreakNumber(int number, int streak)
    {
        // Digits go into stack buffers: a countdown or a chain score shown in steady play makes no string.
        Span<char> numberDigits = stackalloc char[11];
        Span<char> streakDigits = stackalloc char[11];
        ReadOnlySpan<char> s = DigitRow.Format(Math.Min(number, _maxNumber), numberDigits);
        ReadOnlySpan<char> t = streak >= 2 ? DigitRow.Format(streak, streakDigits) : [];
        float width = 0f;
        bool signPlaced = false;
        for (int i = 0; i < _numberImages.Count; i++)
        {
            Image slot = _numberImages[i];
            bool active = i < s.Length + t.Length;
            slot.SceneObject.SetActive(active);
            if (!active)
            {
                continue;
            }

            if (i < s.Length)
            {
                PlaceDigit(slot, s[i], ref width);
                continue;
            }

            if (i == s.Length && _streakSignImage is { } sign)
            {
                // No gap before the sign.
                sign.SceneObject.SetActive(true);
                signPlaced = true;
                float signWidth = sign.RectTransform!.Rect.Width;
                sign.RectTransform.AnchoredPosition = new Vector2(width + (signWidth / 2f), 0f);
                width += signWidth;
            }

            PlaceDigit(slot, t[i - s.Length], ref width);
        }

        // Also when the streak found no slot: a sign left over from an earlier streak would stand alone.
        if (streak <= 1 || !signPlaced)
        {
            _streakSignImage?.SceneObject.SetActive(false);
        }

        if (Parent() is { } parent)
        {
            parent.LocalPosition = new Vector2(-width / 2f, 0f);
        }
    }

    public void SetAlpha(float alpha) => _canvasGroup?.Alpha = alpha;

    public float GetAlpha() => _canvasGroup?.Alpha ?? 1f;

    public void SetColor(Color color)
    {
        _streakSignImage?.Color = color;
        foreach (Image slot in _numberImages)
        {
            slot.Color = color;
        }
    }

    protected override void Awake()
    {
        _maxNumber = DigitRow.MaxNumber(_digitCount);
        if (_numberImageSample is not { } sample)
        {
            return;
        }

        for (int i = 0; i < _digitCount; i++)
        {
            Image slot = SceneCloner.Clone(sample, sample.SceneObject.Parent);
            slot.SceneObject.Name = $"Digit{i}";
            _numberImages.Add(slot);
        }
    }

    private Transform? Parent() => _numberImageSample?.SceneObject.Parent?.Transform;

    private void PlaceDigit(Image slot, char digit, ref float width)
    {
        Sprite sprite = _numberSprites[digit - '0'];
        slot.Sprite = sprite;
        slot.SetNativeSize();
        float x = DigitRow.Place(ref width, sprite.Size.X, _spacing);
        slot.RectTransform!.AnchoredPosition = new Vector2(x, 0f);
    }
}
