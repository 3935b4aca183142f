namespace Timberline.Engine;

/// <summary>Sees one quad the headless backend was asked to draw.</summary>
public delegate void QuadObserver(Texture? texture, RectF uv, in Quad corners, Color tint, Material? material);
