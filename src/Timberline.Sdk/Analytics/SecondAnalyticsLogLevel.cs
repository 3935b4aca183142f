/*
 * Levels that SecondAnalyticsService.Start stores and writes out by name, such as "Warning".
 */
namespace Timberline.Sdk.Analytics;

public enum SecondAnalyticsLogLevel
{
    Verbose,
    Debug,
    Info,
    Warning,
    Error,
}
