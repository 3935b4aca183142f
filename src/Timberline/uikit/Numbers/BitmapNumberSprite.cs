using System.Numerics;

namespace Tessra.Common.UI;

/// <summary>
/// A whole number drawn with ten digit sprites in the world, after a sign, centred as a row, at an alpha applied
/// every frame.
/// </summary>
public sealed class BitmapNumberSprite : Component
{
    private readonly List<SpriteRenderer> _numberImages = [];
    private Sprite[] _numberSprites = [];
    private SpriteRenderer? _signImage;
    private SpriteRenderer? _numberImageSample;
    private float _spacing;
    private float _alpha = 1f;
    private int _digitCount = 3;
    private int _maxNumber;
    private int _currentCount;

    public Sprite[] NumberSprites
    {
        get => _numberSprites;
        init => _numberSprites = value;
    }

    /// <summary>Drawn before the digits.</summary>
    public SpriteRenderer? SignImage
    {
        get => _signImage;
        init => _signImage = value;
    }

    /// <summary>The template of one digit; copied under its parent, never shown itself.</summary>
    public SpriteRenderer? NumberImageSample
    {
        get => _numberImageSample;
        init => _numberImageSample = value;
    }

    /// <summary>The gap before every digit, in world units.</summary>
    public float Spacing
    {
        get => _spacing;
        init => _spacing = value;
    }

    public float Alpha
    {
        get => _alpha;
        init => _alpha = value;
    }

    public int DigitCount
    {
        get => _digitCount;
        init => _digitCount = value;
    }

    public IReadOnlyList<SpriteRenderer> NumberImages => _numberImages;

    /// <summary>How many slots the number in view uses.</summary>
    public int CurrentCount => _currentCount;

    public void ShowNumber(int number)
    {
        string s = DigitRow.Text(Math.Min(number, _maxNumber));
        float width = 0f;
        if (_signImage is { } sign)
        {
            width = DrawnWidth(sign);
            sign.Transform.LocalPosition = new Vector2(width / 2f, 0f);
        }

        _currentCount = 0;
        for (int i = 0; i < _numberImages.Count; i++)
        {
            SpriteRenderer slot = _numberImages[i];
            bool active = i < s.Length;
            slot.SceneObject.SetActive(active);
            if (!active)
            {
                continue;
            }

            slot.Sprite = _numberSprites[s[i] - '0'];
            float x = DigitRow.Place(ref width, DrawnWidth(slot), _spacing);
            slot.Transform.LocalPosition = new Vector2(x, 0f);
            _currentCount++;
        }

        _numberImageSample?.SceneObject.Parent?.Transform.LocalPosition = new Vector2(-width / 2f, 0f);
    }

    /// <summary>Kept for the next frame, which applies it.</summary>
    public void SetAlpha(float alpha) => _alpha = alpha;

    protected override void Awake()
    {
        _maxNumber = DigitRow.MaxNumber(_digitCount);
        if (_numberImageSample is not { } sample)
        {
            return;
        }

        for (int i = 0; i < _digitCount; i++)
        {
            SpriteRenderer slot = SceneCloner.Clone(sample, sample.SceneObject.Parent);
            slot.SceneObject.Name = $"Digit{i}";
            _numberImages.Add(slot);
        }
    }

    protected override void Update()
    {
        Color color = Color.White.WithAlpha(_alpha);
        _signImage?.Color = color;
        for (int i = 0; i < _currentCount && i < _numberImages.Count; i++)
        {
            _numberImages[i].Color = color;
        }
    }

    private static float DrawnWidth(SpriteRenderer renderer) => renderer.Size.X * MathF.Abs(renderer.Transform.LocalScale.X);
}
