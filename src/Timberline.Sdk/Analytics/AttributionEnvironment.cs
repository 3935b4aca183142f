/*
 * The attribution start line writes these names as text, so renaming one changes it.
 */
namespace Timberline.Sdk.Analytics;

public enum AttributionEnvironment
{
    Sandbox,
    Production,
}
