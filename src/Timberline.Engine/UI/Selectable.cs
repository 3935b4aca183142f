namespace Timberline.Engine;

/// <summary>
/// A control the player presses: interactable unless switched off on itself or by an opacity group above, shown
/// pressed while the pointer that went down on it is held, tinting or swapping the image of its target graphic.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    private Graphic? _targetGraphic;

    public bool Interactable { get; set; } = true;

    public SelectionTransition Transition { get; set; } = SelectionTransition.ColorTint;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public SpriteState SpriteState { get; set; }

    /// <summary>The graphic that shows the state; the graphic on the same object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic ??= GetComponent<Graphic>();
        set => _targetGraphic = value;
    }

    /// <summary>The image of <see cref="TargetGraphic"/>, if it is one.</summary>
    public Image? Image => TargetGraphic as Image;

    public bool IsPointerDown { get; private set; }

    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : IsPointerDown ? SelectionState.Pressed
        : SelectionState.Normal;

    public bool IsInteractable() => Interactable && OpacityGroup.AllowsInteraction(SceneObject);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            IsPointerDown = true;
            ApplyState();
        }
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        IsPointerDown = false;
        ApplyState();
    }

    protected internal override void Update() => ApplyState();

    protected internal override void OnDisable()
    {
        IsPointerDown = false;
        ApplyState();
    }

    /// <summary>Shows the current state on the target graphic.</summary>
    protected void ApplyState()
    {
        if (TargetGraphic is not { } graphic)
        {
            return;
        }

        SelectionState state = CurrentState;
        switch (Transition)
        {
            case SelectionTransition.ColorTint:
                graphic.StateTint = state switch
                {
                    SelectionState.Pressed => Colors.Pressed,
                    SelectionState.Highlighted => Colors.Highlighted,
                    SelectionState.Disabled => Colors.Disabled,
                    _ => Colors.Normal,
                };
                break;
            case SelectionTransition.SpriteSwap when graphic is Image image:
                image.OverrideSprite = state switch
                {
                    SelectionState.Pressed => SpriteState.PressedSprite,
                    SelectionState.Highlighted => SpriteState.HighlightedSprite,
                    SelectionState.Disabled => SpriteState.DisabledSprite,
                    _ => null,
                };
                break;
        }
    }
}
