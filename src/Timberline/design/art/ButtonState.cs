/// <summary>The looks of a painted button.</summary>
public enum ButtonState
{
    Normal = 0,
    Pressed = 1,
    Disabled = 2,
}
