/// <summary>
/// A piece outside the board: a hand slot, the flying copy of the piece, or the ghost at its landing place. The
/// piece's object carries the opacity group; its sample child carries the image.
/// </summary>
public class HandCell : Component
{
    public const float NOT_MOVABLE_ALPHA = 0.5f;

    private SceneObject? _cellSample;
    private Image? _image;
    private OpacityGroup? _group;

    /// <summary>The child whose image shows the piece's colour.</summary>
    public SceneObject? CellSample
    {
        get => _cellSample;
        set
        {
            _cellSample = value;
            _image = null;
        }
    }

    /// <summary>Opacity of a movable piece.</summary>
    public float MaxAlpha { get; set; } = 1f;

    public CellColor Color { get; private set; }

    public float GroupAlpha => Group.Alpha;

    private OpacityGroup Group => _group ??= GetComponent<OpacityGroup>() ?? SceneObject.AddComponent<OpacityGroup>();

    private Image? CellImage => _image ??= _cellSample?.GetComponent<Image>() ?? GetComponent<Image>();

    public virtual void RefreshMovable(bool movable) => Group.Alpha = movable ? MaxAlpha : NOT_MOVABLE_ALPHA;

    public void Show(CellColor color, bool movable)
    {
        RefreshMovable(movable);
        Color = color;
        if (CellImage is { } image && GameFlow.Instance is { } flow)
        {
            image.Sprite = flow.GetCellSprite(color);
        }
    }

    /// <summary>Invisible and out of the pointer's way; <see cref="Active"/> shows it again without making it interactable.</summary>
    public void InActive()
    {
        OpacityGroup group = Group;
        group.Alpha = 0f;
        group.Interactable = false;
        group.HitTesting = false;
    }

    public void Active(bool movable) => RefreshMovable(movable);
}
