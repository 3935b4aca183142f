using Tessra.GameOps;

namespace Timberline.OpsServer.Hosting;

/// <summary>
/// What the server takes from the app_configs that ships inside the game: the development credentials (accepted
/// only on loopback) and the attribution event tokens with their event names.
/// </summary>
public sealed class ShippedAppConfigs
{
    private const string RESOURCE = "assets/" + AppConfigs.RESOURCE_NAME;

    private ShippedAppConfigs(string userName, string password, IReadOnlyDictionary<string, string> eventNamesByToken)
    {
        UserName = userName;
        Password = password;
        EventNamesByToken = eventNamesByToken;
    }

    public static ShippedAppConfigs Instance { get; } = Load();

    public string UserName { get; }

    /// <summary>The password every copy of the game carries as shipped: never good enough off loopback.</summary>
    public string Password { get; }

    public IReadOnlyDictionary<string, string> EventNamesByToken { get; }

    private static ShippedAppConfigs Load()
    {
        var configs = new AppConfigs();
        using (Stream? stream = typeof(AppConfigs).Assembly.GetManifestResourceStream(RESOURCE))
        {
            if (stream != null)
            {
                using var reader = new StreamReader(stream);
                configs.Load(reader);
            }
        }

        string Get(string key, string section) => configs.TryGetValue(key, section, out ConfigValue value) ? value.StringValue : string.Empty;

        string[] names = Get("event_names", "Adjust").Split(';', StringSplitOptions.TrimEntries);
        string[] tokens = Get("android_event_tokens", "Adjust").Split(';', StringSplitOptions.TrimEntries);
        var byToken = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < Math.Min(names.Length, tokens.Length); i++)
        {
            if (tokens[i].Length > 0)
            {
                byToken.TryAdd(tokens[i], names[i]);
            }
        }

        return new ShippedAppConfigs(Get("tgs_user_name", "TGS"), Get("tgs_password", "TGS"), byToken);
    }
}
