using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Timberline.Engine;

/// <summary>
/// Records to and from JSON the way the game's saved files expect: public fields only, in declaration order, as
/// keys; enums as integers; a missing key keeps the field's default; unknown keys are ignored; input nested deeper
/// than <see cref="MAX_DEPTH"/> is refused. Reading never throws: a failure comes back as a result.
/// <para>
/// The records' contracts come from a source-generated context of the caller's (declared with
/// <c>[JsonSourceGenerationOptions(IncludeFields = true)]</c>), so nothing is discovered by reflection at run time;
/// the rules above are laid over whatever context is given.
/// </para>
/// </summary>
public static class JsonObjectSerializer
{
    public const int MAX_DEPTH = 32;

    private static readonly ConcurrentDictionary<JsonSerializerContext, Options> _options = new(ReferenceEqualityComparer.Instance);

    public static string ToJson(object value, JsonSerializerContext records, bool prettyPrint = false)
    {
        Options options = OptionsFor(records);
        return JsonSerializer.Serialize(value, (prettyPrint ? options.Indented : options.Plain).GetTypeInfo(value.GetType()));
    }

    public static JsonResult<T> FromJson<T>(string? json, JsonSerializerContext records)
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            return new JsonResult<T>(default, "empty text");
        }

        try
        {
            var info = (JsonTypeInfo<T>)OptionsFor(records).Plain.GetTypeInfo(typeof(T));
            T? value = JsonSerializer.Deserialize(json, info);
            return value == null ? new JsonResult<T>(default, "null record") : new JsonResult<T>(value, null);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            return new JsonResult<T>(default, e.Message);
        }
    }

    public static bool TryFromJson<T>(string? json, JsonSerializerContext records, out T value, out string error)
    {
        JsonResult<T> result = FromJson<T>(json, records);
        value = result.Value!;
        error = result.Error ?? string.Empty;
        return result.Ok;
    }

    private static Options OptionsFor(JsonSerializerContext records) => _options.GetOrAdd(records, static r =>
    {
        var plain = new JsonSerializerOptions
        {
            IncludeFields = true,
            MaxDepth = MAX_DEPTH,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            TypeInfoResolver = r.WithAddedModifier(FieldsOnly),
        };
        return new Options(plain, new JsonSerializerOptions(plain) { WriteIndented = true });
    });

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

    private sealed record Options(JsonSerializerOptions Plain, JsonSerializerOptions Indented);
}
