namespace Tessra.Common.UI;

/// <summary>An invisible graphic that still catches touches over its rectangle.</summary>
public class UIGraphicsRaycastEmpty : Graphic
{
    protected override void Draw(DrawContext context)
    {
    }
}
