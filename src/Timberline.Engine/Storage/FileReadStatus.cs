namespace Timberline.Engine;

/// <summary>How reading a stored file went.</summary>
public enum FileReadStatus
{
    /// <summary>The bytes were read.</summary>
    Read,

    /// <summary>There is no such file.</summary>
    Missing,

    /// <summary>Something is there but the game will not read it: not a regular file, or too large.</summary>
    Refused,

    /// <summary>The file could not be read (no permission, an I/O error).</summary>
    Failed,
}
