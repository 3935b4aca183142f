namespace Timberline.Engine;

/// <summary>The images a control shows in its states; the normal one is its image's own sprite.</summary>
public readonly record struct SpriteState(Sprite? HighlightedSprite, Sprite? PressedSprite, Sprite? DisabledSprite);
