namespace Timberline.Tests.Reliability;

/// <summary>What reading a file led to.</summary>
internal enum FileOutcome
{
    /// <summary>The record that was written, unchanged.</summary>
    Good,

    /// <summary>The built-in or empty state: the file was set aside.</summary>
    BuiltIn,

    /// <summary>A different record that passed every check the game makes (a damaged digit, a lost comment).</summary>
    OtherValid,
}
