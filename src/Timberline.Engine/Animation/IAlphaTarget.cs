namespace Timberline.Engine;

/// <summary>A component whose opacity an animation's alpha track drives (an image, an opacity group).</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}
