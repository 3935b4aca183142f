/*
 * Selects which value of its target an AnimationTrack writes.
 */
namespace Timberline.Engine;

public enum AnimatedProperty
{
    Position = 0,
    Scale = 1,
    Rotation = 2,
    Alpha = 3,
}
