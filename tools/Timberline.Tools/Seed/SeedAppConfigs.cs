/*
 * Produces the game's configuration text with the back end's addresses and credentials swapped for
 * the caller's. For builds a table of new values keyed by section and key, Shipped reads the text
 * embedded in the game's assembly, and With walks that text and replaces the lines the table
 * names. Only lines already present change; a key the text lacks is not added.
 */
using System.Text;
using Tessra.GameOps;

namespace Timberline.Tools;

/// <summary>
/// The game's own app_configs with every address of the back end moved to another one and the game's credentials
/// replaced, line by line, so that every other key stays as shipped.
/// </summary>
public static class SeedAppConfigs
{
    public static string For(string baseUrl, string userName, string password)
    {
        // Trailing slashes go first because each path below starts with its own, which would
        // otherwise be doubled.
        string root = baseUrl.TrimEnd('/');
        var values = new Dictionary<(string Section, string Key), string>
        {
            [(AppConfigsCheck.TGS, "tgs_root_api")] = root,
            [(AppConfigsCheck.TGS, "tgs_user_name")] = userName,
            [(AppConfigsCheck.TGS, "tgs_password")] = password,
            [(AppConfigsCheck.FEEDBACK, "api_endpoint")] = root + "/api/feedback",
            [(SdkStandIns.REMOTE_VALUES, "url")] = root + "/api/remote-values",
            [(SdkStandIns.ANALYTICS_SDK, "collector_url")] = root + "/api/events",
        };
        return With(Shipped(), values);
    }

    public static string Shipped()
    {
        using Stream stream = typeof(AppConfigs).Assembly.GetManifestResourceStream("assets/" + AppConfigs.RESOURCE_NAME)
            ?? throw new InvalidOperationException("The game carries no app_configs");
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }

    private static string With(string text, Dictionary<(string Section, string Key), string> values)
    {
        var lines = text.Split('\n').ToList();
        string section = string.Empty;
        for (int i = 0; i < lines.Count; i++)
        {
            string line = lines[i].Trim();
            if (line.StartsWith('[') && line.EndsWith(']'))
            {
                section = line[1..^1];
                continue;
            }

            int equals = line.IndexOf('=', StringComparison.Ordinal);
            // An index of 0 or -1 means no key or no equals sign. Only the first one splits, so
            // "url = a=b" has the key "url". The section must match too, since a bare name such as
            // "url" could occur in several.
            if (equals > 0 && !line.StartsWith(';') && values.TryGetValue((section, line[..equals].TrimEnd()), out string? value))
            {
                lines[i] = line[..equals].TrimEnd() + "=" + value;
            }
        }

        return string.Join('\n', lines);
    }
}
