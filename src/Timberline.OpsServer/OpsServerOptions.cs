namespace Timberline.OpsServer;

/// <summary>
/// What the operator sets in the "Ops" section (appsettings.json, environment variables "Ops__Key" or the
/// command line "--Ops:Key=value"): where to listen, where to keep data, and the game service's credentials.
/// </summary>
public sealed record OpsServerOptions
{
    public const string SECTION = "Ops";
    public const string DEFAULT_URLS = "http://127.0.0.1:5280";
    public const string DATABASE_FILE = "ops.db";
    public const string REMOTE_VALUES_FILE = "remote-values.json";

    /// <summary>Loopback only unless the operator says otherwise.</summary>
    public string Urls { get; init; } = DEFAULT_URLS;

    public string DataDir { get; init; } = DefaultDataDir();

    public string UserName { get; init; } = string.Empty;

    public string Password { get; init; } = string.Empty;

    public string DatabasePath => Path.Combine(DataDir, DATABASE_FILE);

    public string RemoteValuesPath => Path.Combine(DataDir, REMOTE_VALUES_FILE);

    public static OpsServerOptions From(IConfiguration configuration)
    {
        IConfigurationSection section = configuration.GetSection(SECTION);
        string? dataDir = section["DataDir"];
        return new OpsServerOptions
        {
            Urls = string.IsNullOrWhiteSpace(section["Urls"]) ? DEFAULT_URLS : section["Urls"]!,
            DataDir = string.IsNullOrWhiteSpace(dataDir) ? DefaultDataDir() : Path.GetFullPath(dataDir),
            UserName = section["UserName"] ?? string.Empty,
            Password = section["Password"] ?? string.Empty,
        };
    }

    /// <summary>~/.local/share/timberline-ops on Linux, the local application-data folder elsewhere.</summary>
    public static string DefaultDataDir()
    {
        string baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return Path.Combine(string.IsNullOrEmpty(baseDir) ? Path.GetTempPath() : baseDir, "timberline-ops");
    }

    // The password stays out of anything that prints the options.
    public override string ToString() => $"Urls = {Urls}, DataDir = {DataDir}, UserName = {UserName}";
}
