namespace Timberline.Engine;

/// <summary>The outcome of reading a record from JSON: the value, or why it could not be read.</summary>
public readonly record struct JsonResult<T>(T? Value, string? Error)
{
    public bool Ok => Error == null;
}
