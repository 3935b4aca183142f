using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Timberline.Engine;

/// <summary>
/// Records to and from JSON the way the game's saved files expect: public fields only, in declaration order, as
/// keys; enums as integers; a missing key keeps the field's default; unknown keys are ignored; input nested deeper
/// than <see cref="MAX_DEPTH"/> is refused. Reading never throws: a failure comes back as a result.
/// </summary>
public static class JsonObjectSerializer
{
    public const int MAX_DEPTH = 32;

    private static readonly JsonSerializerOptions _options = new()
    {
        IncludeFields = true,
        MaxDepth = MAX_DEPTH,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsOnly } },
    };

    private static readonly JsonSerializerOptions _indentedOptions = new(_options) { WriteIndented = true };

    public static string ToJson(object value) => JsonSerializer.Serialize(value, value.GetType(), _options);

    /// <summary>The same text laid out over lines, for people to read.</summary>
    public static string ToJson(object value, bool prettyPrint) =>
        JsonSerializer.Serialize(value, value.GetType(), prettyPrint ? _indentedOptions : _options);

    public static JsonResult<T> FromJson<T>(string? json)
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            return new JsonResult<T>(default, "empty text");
        }

        try
        {
            T? value = JsonSerializer.Deserialize<T>(json, _options);
            return value == null ? new JsonResult<T>(default, "null record") : new JsonResult<T>(value, null);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            return new JsonResult<T>(default, e.Message);
        }
    }

    public static bool TryFromJson<T>(string? json, out T value, out string error)
    {
        JsonResult<T> result = FromJson<T>(json);
        value = result.Value!;
        error = result.Error ?? string.Empty;
        return result.Ok;
    }

    private static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }

        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            if (info.Properties[i].AttributeProvider is not FieldInfo { IsPublic: true, IsStatic: false })
            {
                info.Properties.RemoveAt(i);
            }
        }
    }
}
