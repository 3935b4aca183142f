using Microsoft.Extensions.Configuration.CommandLine;
using Microsoft.Extensions.Configuration.EnvironmentVariables;
using Microsoft.Extensions.Configuration.Json;

namespace Timberline.OpsServer.Hosting;

/// <summary>
/// A password the operator sets: from a file readable by its owner only ("Ops:PasswordFile"), or the setting
/// "Ops:Password" from the environment, appsettings.json or the command line. Where it came from is logged; the
/// value never is.
/// </summary>
public readonly record struct OperatorSecret(string Value, string Source, bool FromPrivatePlace)
{
    public const int MAX_FILE_BYTES = 4096;

    public static OperatorSecret None => new(string.Empty, "nowhere", false);

    /// <summary>
    /// Reads the secret named <paramref name="key"/>; a "<paramref name="key"/>File" setting wins over the value.
    /// A file that is not a small regular file readable by its owner only is an error.
    /// </summary>
    public static OperatorSecret Read(IConfiguration configuration, string key)
    {
        string section = OpsServerOptions.SECTION;
        string? file = configuration[$"{section}:{key}File"];
        if (!string.IsNullOrWhiteSpace(file))
        {
            string path = Path.GetFullPath(file);
            if (!BoundedFile.TryReadText(path, MAX_FILE_BYTES, out string text, out string error))
            {
                throw new StartRefusedException($"{section}:{key}File {path}: {error}.");
            }

            if (!BoundedFile.IsOwnerOnly(path))
            {
                throw new StartRefusedException($"{section}:{key}File {path} may be read by others: make it readable by its owner only (chmod 600).");
            }

            return new OperatorSecret(text.TrimEnd('\r', '\n'), "the file " + path, FromPrivatePlace: true);
        }

        string name = $"{section}:{key}";
        string? value = configuration[name];
        if (string.IsNullOrEmpty(value))
        {
            return None;
        }

        return configuration is IConfigurationRoot root ? new OperatorSecret(value, SourceOf(root, name), FromEnvironment(root, name)) : new OperatorSecret(value, "the configuration", false);
    }

    // The last provider that has the key is the one whose value counts.
    private static IConfigurationProvider? Winner(IConfigurationRoot root, string name) =>
        root.Providers.LastOrDefault(p => p.TryGet(name, out string? v) && !string.IsNullOrEmpty(v));

    private static bool FromEnvironment(IConfigurationRoot root, string name) => Winner(root, name) is EnvironmentVariablesConfigurationProvider;

    private static string SourceOf(IConfigurationRoot root, string name) => Winner(root, name) switch
    {
        EnvironmentVariablesConfigurationProvider => "the environment variable " + name.Replace(":", "__", StringComparison.Ordinal),
        CommandLineConfigurationProvider => "the command line",
        JsonConfigurationProvider json => json.Source.Path ?? "a JSON settings file",
        _ => "the configuration",
    };
}
