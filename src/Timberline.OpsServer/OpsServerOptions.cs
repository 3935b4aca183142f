using Timberline.OpsServer.Hosting;

namespace Timberline.OpsServer;

/// <summary>
/// What the operator sets in the "Ops" section (appsettings.json, environment variables "Ops__Key" or the
/// command line "--Ops:Key=value"): where to listen, where to keep data, the credentials and the limits.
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

    /// <summary>Empty for SQLite in the data folder; "postgres://user:password@host:port/db" or an Npgsql connection string.</summary>
    public string Database { get; init; } = string.Empty;

    public string UserName { get; init; } = string.Empty;

    /// <summary>The game's Basic password and, unless a console password is set, the console's.</summary>
    public string Password { get; init; } = string.Empty;

    public string PasswordSource { get; init; } = "the host's options";

    /// <summary>Whether the password came from the environment or an owner-only file, not from the command line or a shipped file.</summary>
    public bool PasswordFromPrivatePlace { get; init; }

    /// <summary>The console's own password, when the operator wants it to differ from the one every game carries.</summary>
    public string ConsolePassword { get; init; } = string.Empty;

    public string ConsolePasswordSource { get; init; } = "the host's options";

    public bool ConsolePasswordFromPrivatePlace { get; init; }

    /// <summary>Requests per client address and minute on every endpoint (a token bucket that refills each second).</summary>
    public int RequestsPerMinute { get; init; } = 1200;

    /// <summary>Requests a client address may make at once before the bucket makes it wait.</summary>
    public int RequestBurst { get; init; } = 200;

    /// <summary>Failed logins (console or Basic) from one address before each further try waits, doubling up to a quarter of an hour.</summary>
    public int FailedLoginsBeforeBackOff { get; init; } = 5;

    public int MaxFeedbackBytes { get; init; } = 16 * 1024;

    /// <summary>Daily games a client address may submit per minute (each one is replayed), after a burst of <see cref="DailySubmissionBurst"/>.</summary>
    public int DailySubmissionsPerMinute { get; init; } = 20;

    public int DailySubmissionBurst { get; init; } = 10;

    /// <summary>Feedback messages kept per client address and UTC day; more are refused with 429.</summary>
    public int MaxFeedbackPerClientPerDay { get; init; } = 20;

    public string DatabasePath => Path.Combine(DataDir, DATABASE_FILE);

    public string RemoteValuesPath => Path.Combine(DataDir, REMOTE_VALUES_FILE);

    public string EffectiveConsolePassword => ConsolePassword.Length > 0 ? ConsolePassword : Password;

    public static OpsServerOptions From(IConfiguration configuration)
    {
        IConfigurationSection section = configuration.GetSection(SECTION);
        string? dataDir = section["DataDir"];
        OperatorSecret password = OperatorSecret.Read(configuration, "Password");
        OperatorSecret console = OperatorSecret.Read(configuration, "ConsolePassword");
        var defaults = new OpsServerOptions();
        return new OpsServerOptions
        {
            Urls = string.IsNullOrWhiteSpace(section["Urls"]) ? DEFAULT_URLS : section["Urls"]!,
            DataDir = string.IsNullOrWhiteSpace(dataDir) ? DefaultDataDir() : Path.GetFullPath(dataDir),
            Database = OperatorSecret.Read(configuration, "Database").Value,
            UserName = section["UserName"] ?? string.Empty,
            Password = password.Value,
            PasswordSource = password.Source,
            PasswordFromPrivatePlace = password.FromPrivatePlace,
            ConsolePassword = console.Value,
            ConsolePasswordSource = console.Source,
            ConsolePasswordFromPrivatePlace = console.FromPrivatePlace,
            RequestsPerMinute = Int(section, nameof(RequestsPerMinute), defaults.RequestsPerMinute),
            RequestBurst = Int(section, nameof(RequestBurst), defaults.RequestBurst),
            FailedLoginsBeforeBackOff = Int(section, nameof(FailedLoginsBeforeBackOff), defaults.FailedLoginsBeforeBackOff),
            MaxFeedbackBytes = Int(section, nameof(MaxFeedbackBytes), defaults.MaxFeedbackBytes),
            DailySubmissionsPerMinute = Int(section, nameof(DailySubmissionsPerMinute), defaults.DailySubmissionsPerMinute),
            DailySubmissionBurst = Int(section, nameof(DailySubmissionBurst), defaults.DailySubmissionBurst),
            MaxFeedbackPerClientPerDay = Int(section, nameof(MaxFeedbackPerClientPerDay), defaults.MaxFeedbackPerClientPerDay),
        };
    }

    /// <summary>~/.local/share/timberline-ops on Linux, the local application-data folder elsewhere.</summary>
    public static string DefaultDataDir()
    {
        string baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return Path.Combine(string.IsNullOrEmpty(baseDir) ? Path.GetTempPath() : baseDir, "timberline-ops");
    }

    /// <summary>Why the server must not start with these options; null when it may.</summary>
    public string? FindStartProblem()
    {
        if (UserName.Length == 0 || Password.Length == 0)
        {
            return "Set Ops:UserName and Ops:Password (or Ops:PasswordFile): the game's endpoints need their credentials.";
        }

        if (ListenAddresses.AllLoopback(Urls))
        {
            return null;
        }

        if (Password == ShippedAppConfigs.Instance.Password || (ConsolePassword.Length > 0 && ConsolePassword == ShippedAppConfigs.Instance.Password))
        {
            return $"Listening on {Urls} beyond this machine with the development password that every copy of the game carries: set a password of your own (Ops__Password in the environment, or Ops:PasswordFile).";
        }

        if (!PasswordFromPrivatePlace)
        {
            return $"Listening on {Urls} beyond this machine with a password from {PasswordSource}: give it in the environment (Ops__Password) or in a file readable by its owner only (Ops:PasswordFile); a command line is visible to every user of the machine.";
        }

        // The game's password ships inside every copy of the game, so beyond loopback it cannot also open the console.
        if (ConsolePassword.Length == 0 || ConsolePassword == Password)
        {
            return $"Listening on {Urls} beyond this machine, the console needs a password of its own, not the one the game carries: set Ops__ConsolePassword in the environment or Ops:ConsolePasswordFile.";
        }

        if (!ConsolePasswordFromPrivatePlace)
        {
            return $"Listening on {Urls} beyond this machine with a console password from {ConsolePasswordSource}: give it in the environment (Ops__ConsolePassword) or in a file readable by its owner only (Ops:ConsolePasswordFile).";
        }

        return null;
    }

    private static int Int(IConfigurationSection section, string key, int fallback) =>
        int.TryParse(section[key], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int value) && value > 0 ? value : fallback;

    // The passwords stay out of anything that prints the options.
    public override string ToString() => $"Urls = {Urls}, DataDir = {DataDir}, UserName = {UserName}, password from {PasswordSource}";
}
