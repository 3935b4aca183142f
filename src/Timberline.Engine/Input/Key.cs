namespace Timberline.Engine;

/// <summary>The keys the game reads. Escape is the device's back key.</summary>
public enum Key
{
    None = 0,
    Escape,
    Enter,
    Space,
    Backspace,
    Delete,
    Tab,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    P,
    F11,
}
