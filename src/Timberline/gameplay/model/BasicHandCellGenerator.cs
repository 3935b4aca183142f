/// <summary>Deals pieces from a shuffled bag, so that every colour comes up once in each cycle of the bag.</summary>
public sealed class BasicHandCellGenerator : IHandCellGenerator
{
    private readonly IRandomSource _random;
    // Room for every colour, so a colour joining in the middle of a game allocates nothing.
    private readonly List<CellColor> _availableColor = new((int)CellColor.RainBow + 1);
    private readonly List<CellColor> _randomedColors = new((int)CellColor.RainBow + 1);

    public BasicHandCellGenerator(IRandomSource random)
    {
        _random = random;
    }

    /// <summary>The colours not yet dealt in the current cycle.</summary>
    public IReadOnlyList<CellColor> Bag => _randomedColors;

    public IReadOnlyList<CellColor> AvailableColors => _availableColor;

    public void Init(IReadOnlyList<CellColor> colors)
    {
        if (ReferenceEquals(colors, _availableColor))
        {
            return;
        }

        _availableColor.Clear();
        _availableColor.AddRange(colors);
    }

    public CellColor RandomCell()
    {
        if (_randomedColors.Count == 0)
        {
            _randomedColors.AddRange(_availableColor);
        }

        // Only a hand without colours has nothing to deal.
        if (_randomedColors.Count == 0)
        {
            return CellColor.None;
        }

        CellColor color = _randomedColors[_random.Range(0, _randomedColors.Count)];
        _randomedColors.Remove(color);
        return color;
    }

    public void AddColor(CellColor color)
    {
        if (!_availableColor.Contains(color))
        {
            _availableColor.Add(color);
        }
    }

    public void RemoveColor(CellColor color) => _availableColor.Remove(color);

    public void Reset(IReadOnlyList<CellColor> colors)
    {
        Init(colors);
        _randomedColors.Clear();
        _randomedColors.AddRange(_availableColor);
    }
}
