namespace Timberline.Engine;

/// <summary>
/// A control the player presses: interactable unless switched off on itself or by an opacity group above, shown
/// pressed while the pointer that went down on it is held, tinting or swapping the image of its target graphic.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    private Graphic? _targetGraphic;

    public bool Interactable { get; set; } = true;

    /// <summary>Whether the keys and the gamepad can move the focus onto it (a screen's own key may stand in instead).</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>Where the focus lands first on its screen.</summary>
    public bool DefaultFocus { get; set; }

    /// <summary>Takes the focus as soon as it can be reached, even while the game plays on the arrows (a dialog's one button).</summary>
    public bool TakesFocus { get; set; }

    /// <summary>Whether the keyboard focus is on it.</summary>
    public bool HasFocus => SceneObject.Host.Input.Focus.Current == this;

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

    /// <summary>Enter, Space or the gamepad's A on the focused control.</summary>
    public virtual void Submit()
    {
    }

    protected internal override void Update() => ApplyState();

    protected internal override void OnEnable() => SceneObject.Host.Input.Focus.Register(this);

    protected internal override void OnDisable()
    {
        SceneObject.Host.Input.Focus.Unregister(this);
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
