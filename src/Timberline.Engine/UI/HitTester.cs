namespace Timberline.Engine;

/// <summary>
/// The hit-test component: routes the pointer to the graphics below it. A graphic takes part in hit testing only
/// when the nearest hit tester above it (up to its top-level UI root) is enabled; disabling one shuts a whole
/// screen off from input.
/// </summary>
public sealed class HitTester : Component
{
}
