/*
 * Selects texture sampling; Bilinear, being zero, applies when Texture.Filter is unset.
 */
namespace Timberline.Engine;

public enum TextureFilter
{
    Bilinear = 0,
    Point = 1,
}
