/*
 * Selects which value field of a parameter is read and written.
 */
namespace Timberline.Sdk.Analytics;

public enum AnalyticsParameterKind
{
    Long,
    Double,
    String,
}
