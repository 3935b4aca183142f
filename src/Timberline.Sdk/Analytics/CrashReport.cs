namespace Timberline.Sdk.Analytics;

/// <summary>One report as the crash reporter wrote it.</summary>
public sealed record CrashReport(string UserId, string ExceptionType, string Message, string StackTrace, bool Fatal);
