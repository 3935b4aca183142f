using System.Text.Json.Serialization;

namespace Timberline.Tests.Engine.Serialization;

/// <summary>The JSON contracts of the tests' own records.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(JsonObjectSerializerTests.Sample))]
internal sealed partial class TestRecords : JsonSerializerContext
{
}
