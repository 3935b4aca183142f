using System.Text.Json.Serialization;

namespace Timberline.Desktop;

/// <summary>The JSON contracts of the desktop program's own files, generated at compile time.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(WindowPlacement))]
internal sealed partial class DesktopRecords : JsonSerializerContext
{
}
