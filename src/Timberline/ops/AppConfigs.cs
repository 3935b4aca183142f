using System.Globalization;

namespace Tessra.GameOps;

/// <summary>
/// The app's static settings, parsed once from the INI-like text resource "app_configs": "[Section]" headers,
/// "key=value" entries, ";" comment lines. A parse error is logged with its line number and leaves the
/// configuration empty; nothing is thrown to the caller.
/// </summary>
public sealed class AppConfigs
{
    public const string RESOURCE_NAME = "app_configs";

    private const string EXPECT_BRACKET = "Parse configs failed at line {0}. Expect ']'!";
    private const string SECTION_NOT_FOUND = "Parse configs failed at line {0}. Section not found!";
    private const string KEY_VALUE_NOT_FOUND = "Parse configs failed at line {0}. Key and value not found!";

    private readonly Dictionary<string, Dictionary<string, ConfigValue>> _sections = new(StringComparer.Ordinal);

    public AppConfigs()
    {
    }

    public IEnumerable<string> Sections => _sections.Keys;

    /// <summary>Decodes the bytes (UTF-8 unless a byte-order mark says otherwise) and parses them.</summary>
    /// <returns>False when the text did not parse; the configuration is then empty.</returns>
    public bool Load(byte[] bytes)
    {
        using var reader = new StringReader(TextResources.Decode(bytes));
        return Load(reader);
    }

    /// <returns>False when the text did not parse; the configuration is then empty.</returns>
    public bool Load(TextReader reader)
    {
        _sections.Clear();
        Dictionary<string, ConfigValue>? current = null;
        string currentName = string.Empty;
        int lineNumber = 0;
        string? line;
        while ((line = reader.ReadLine()) != null)
        {
            lineNumber++;
            if (line.Length == 0)
            {
                continue;
            }

            if (IsBlank(line[0]) || IsBlank(line[^1]))
            {
                line = line.Trim();
                if (line.Length == 0)
                {
                    continue;
                }
            }

            if (line[0] == ';')
            {
                continue;
            }

            if (line[0] == '[')
            {
                if (line.Length < 2 || line[^1] != ']')
                {
                    return Fail(EXPECT_BRACKET, lineNumber);
                }

                currentName = line[1..^1];
                if (_sections.TryGetValue(currentName, out current))
                {
                    Log.Warning($"[AppConfigs] Section [{currentName}] repeated at line {lineNumber}; its entries join the earlier one.");
                }
                else
                {
                    current = new Dictionary<string, ConfigValue>(StringComparer.Ordinal);
                    _sections.Add(currentName, current);
                }

                continue;
            }

            if (current == null)
            {
                return Fail(SECTION_NOT_FOUND, lineNumber);
            }

            int separator = line.IndexOf('=', StringComparison.Ordinal);
            if (separator < 0)
            {
                return Fail(KEY_VALUE_NOT_FOUND, lineNumber);
            }

            string key = line[..separator].TrimEnd(' ', '\t');
            string value = line[(separator + 1)..].TrimStart(' ', '\t');
            if (current.ContainsKey(key))
            {
                // The value is not logged: it may be a credential.
                Log.Warning($"[AppConfigs] Key \"{key}\" repeated in section [{currentName}] at line {lineNumber}; the later value is kept.");
            }

            current[key] = new ConfigValue(value);
        }

        return true;
    }

    /// <summary>The value of <paramref name="key"/> in <paramref name="section"/>; both must exist.</summary>
    /// <exception cref="KeyNotFoundException">The section or the key does not exist.</exception>
    public ConfigValue GetValue(string key, string section) =>
        TryGetValue(key, section, out ConfigValue value)
            ? value
            : throw new KeyNotFoundException($"Config \"{key}\" not found in section [{section}].");

    public bool TryGetValue(string key, string section, out ConfigValue value)
    {
        if (_sections.TryGetValue(section, out Dictionary<string, ConfigValue>? entries)
            && entries.TryGetValue(key, out value))
        {
            return true;
        }

        value = default;
        return false;
    }

    private bool Fail(string format, int lineNumber)
    {
        _sections.Clear();
        Log.Error(string.Format(CultureInfo.InvariantCulture, format, lineNumber));
        return false;
    }

    private static bool IsBlank(char c) => c is ' ' or '\t';
}
