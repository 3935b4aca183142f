/// <summary>
/// Keeps the design width in view on phones taller than 9:16: the view becomes exactly 720 units (7.2 world units)
/// wide. On other screens the camera keeps its size.
/// </summary>
public sealed class PortraitCamera : Component
{
    private const float DESIGN_ASPECT = 0.5625f;
    private const float DESIGN_WIDTH = 720f;
    private const float UNITS_PER_WORLD_UNIT = 100f;

    protected override void Awake()
    {
        if (GetComponent<Camera>() is { } camera && camera.Aspect < DESIGN_ASPECT)
        {
            camera.OrthographicSize = DESIGN_WIDTH / camera.Aspect * 0.5f / UNITS_PER_WORLD_UNIT;
        }
    }
}
