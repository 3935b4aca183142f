namespace Timberline.Engine;

public enum InputFieldLineType
{
    /// <summary>Enter submits and ends the editing.</summary>
    SingleLine = 0,

    /// <summary>Enter starts a new line.</summary>
    MultiLine = 1,
}
