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

    /// <summary>Either shift key; held with Tab it walks the focus backwards.</summary>
    Shift,
}
