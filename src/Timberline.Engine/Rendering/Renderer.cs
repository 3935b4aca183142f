namespace Timberline.Engine;

/// <summary>
/// A component that draws something. The scene renderer visits objects depth-first, a later sibling above an
/// earlier one, and calls <see cref="Draw"/> on every enabled renderer of an active object.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>Orders renderers that are not part of a UI root, for the cameras that draw them; lower first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Draws through the context, which knows the target, the view and the opacity from above.</summary>
    protected internal abstract void Draw(DrawContext context);
}
