using Tessra.GameOps;
using Timberline.Sdk.RemoteConfig;

namespace Timberline.Tools;

/// <summary>
/// What every launch of the seed shares: the painted art and the sounds, the game's app_configs pointed at the back
/// end (kept in a resource folder that wins over the shipped one), the game's network and the collector's, and the
/// folder that holds each player's data.
/// </summary>
public sealed class SeedStage : IDisposable
{
    public const string ACTIVE_LOG_DIFFICULT = "{\"active_log_difficult\":true}";

    private readonly bool _ownsRoot;
    private readonly SocketsHttpHandler _gameNetwork = new() { AllowAutoRedirect = false };
    private readonly SocketsHttpHandler _collectorNetwork = new() { AllowAutoRedirect = false };

    public SeedStage(SeedOptions options, GameArt? art = null)
    {
        Options = options;
        _ownsRoot = options.DataRoot == null;
        Root = options.DataRoot ?? Directory.CreateTempSubdirectory("timberline-seed-").FullName;
        Directory.CreateDirectory(Root);
        ResourceFolder = Path.Combine(Root, "resources");
        Directory.CreateDirectory(ResourceFolder);

        var shipped = new AppConfigs();
        shipped.Load(System.Text.Encoding.UTF8.GetBytes(SeedAppConfigs.Shipped()));
        string user = options.UserName ?? shipped.GetValue("tgs_user_name", AppConfigsCheck.TGS).StringValue;
        string password = options.Password ?? shipped.GetValue("tgs_password", AppConfigsCheck.TGS).StringValue;
        string text = SeedAppConfigs.For(options.BaseUrl, user, password);
        string path = Path.Combine(ResourceFolder, AppConfigs.RESOURCE_NAME);
        File.WriteAllText(path, text);
        if (!OperatingSystem.IsWindows())
        {
            // It holds the game's password.
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }

        Configs = new AppConfigs();
        Configs.Load(System.Text.Encoding.UTF8.GetBytes(text));
        Art = art ?? GameArt.Build(new HeadlessRenderBackend());
        Sounds = GameSounds.Build();
        GameTransport = new HttpTransport(_gameNetwork);
        CollectorTransport = new HttpTransport(_collectorNetwork);
    }

    public SeedOptions Options { get; }

    public string Root { get; }

    public string ResourceFolder { get; }

    /// <summary>The app_configs the launches read.</summary>
    public AppConfigs Configs { get; }

    public GameArt Art { get; }

    public GameSounds Sounds { get; }

    /// <summary>Registration and remote values: a frame waits for what is on it, so a seed plays the same way every time.</summary>
    public HttpTransport GameTransport { get; }

    /// <summary>Delivery, which no frame waits for.</summary>
    public HttpTransport CollectorTransport { get; }

    /// <summary>The remote values of a seeded launch: the game then sends its per-turn samples, which give games their length.</summary>
    public static IRemoteConfigSource SeededRemoteValues() =>
        new ScriptedRemoteConfigSource().RespondAlways(static () => RemoteFetchResponse.Ok(ACTIVE_LOG_DIFFICULT));

    /// <summary>The back end's own remote values, as a game in a player's hands fetches them.</summary>
    public IRemoteConfigSource BackEndRemoteValues() => RemoteConfigClient.SourceFor(Options.BaseUrl.TrimEnd('/') + "/api/remote-values");

    public string PlayerFolder(PlannedPlayer player) => Path.Combine(Root, player.Folder);

    public void Dispose()
    {
        _gameNetwork.Dispose();
        _collectorNetwork.Dispose();
        if (_ownsRoot)
        {
            try
            {
                Directory.Delete(Root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
