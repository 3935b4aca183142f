using Timberline.Engine;

namespace Timberline.Sdk.GameServices;

/// <summary>
/// Stands in for the platform's game-services client: the player signs in as the user of this computer (silently
/// once they have agreed, else through the prompt), scores go to an <see cref="OnlineBoard"/> that keeps each
/// player's best, queries read it back, and the leaderboard screen is drawn by the game's presenter. Every answer
/// arrives later on the main thread, as a real client's would.
/// </summary>
public sealed class GameServicesClient : IHostedStandIn
{
    public const string USER_ID_PREFIX = "local:";

    private static readonly SystemClock _systemClock = new();

    private readonly GameServicesOptions _options;
    private readonly List<string> _shownLeaderboards = [];
    private LeaderboardScreen? _screen;
    private bool _signingIn;

    public GameServicesClient(GameServicesOptions? options = null)
    {
        _options = options ?? new GameServicesOptions();
        Board = _options.DataFolder is { } folder ? new OnlineBoard(folder) : new OnlineBoard();
        string name = string.IsNullOrWhiteSpace(_options.LocalUserName) ? "player" : _options.LocalUserName.Trim();
        LocalUserName = name;
        LocalUserId = USER_ID_PREFIX + name;
    }

    public GameServicesOptions Options => _options;

    /// <summary>The host whose clock and main thread the client uses and whose scene its screen is drawn in.</summary>
    public EngineHost? Host { get; private set; }

    public void Attach(EngineHost host) => Host = host;

    public OnlineBoard Board { get; }

    public bool IsInitialized { get; private set; }

    /// <summary>Made the platform's social client (the one the engine's leaderboard calls go to).</summary>
    public bool IsActivated { get; private set; }

    public bool DebugLogEnabled { get; set; }

    public bool IsAuthenticated { get; private set; }

    /// <summary>The signed-in player's id; empty while nobody is signed in.</summary>
    public string UserId => IsAuthenticated ? LocalUserId : string.Empty;

    public string LocalUserId { get; }

    public string LocalUserName { get; }

    /// <summary>The name shown for the player's scores; blank falls back to the default.</summary>
    public string PlayerName
    {
        get => _options.PlayerName;
        set => _options.PlayerName = string.IsNullOrWhiteSpace(value) ? GameServicesOptions.DEFAULT_PLAYER_NAME : value.Trim();
    }

    /// <summary>The game's own leaderboard screen, once shown, when no other presenter was given.</summary>
    public LeaderboardScreen? Screen => _screen;

    /// <summary>The leaderboard ids whose screen was asked for, in order.</summary>
    public IReadOnlyList<string> ShownLeaderboards => _shownLeaderboards;

    public void Initialize() => IsInitialized = true;

    public void Activate()
    {
        RequireInitialized(nameof(Activate));
        IsActivated = true;
    }

    /// <summary>Signs in within the interactivity allowed; the status comes on a later frame.</summary>
    public void Authenticate(SignInInteractivity interactivity, Action<SignInStatus> callback)
    {
        RequireInitialized(nameof(Authenticate));
        if (_signingIn)
        {
            Deliver(() => callback(SignInStatus.AlreadyInProgress));
            return;
        }

        _signingIn = true;
        SignInStatus status = _options.Hook?.AnswerSignIn(interactivity) ?? DefaultSignIn(interactivity);
        Debug($"sign-in ({interactivity}): {status}");
        Deliver(() =>
        {
            _signingIn = false;
            if (status == SignInStatus.Success)
            {
                IsAuthenticated = true;
                Board.RememberSignIn(LocalUserId);
            }

            callback(status);
        });
    }

    /// <summary>The interactive sign-in that answers with success and a message.</summary>
    public void Authenticate(Action<bool, string> callback) =>
        Authenticate(SignInInteractivity.CanPromptAlways, status => callback(status == SignInStatus.Success, status == SignInStatus.Success ? string.Empty : status.ToString()));

    public void SignOut()
    {
        IsAuthenticated = false;
        Board.ForgetSignIn(LocalUserId);
    }

    public void ShowLeaderboardUI(string leaderboardId)
    {
        if (!IsAuthenticated)
        {
            throw new UnexpectedGameServicesCallException("The leaderboard screen was asked for with nobody signed in.");
        }

        _shownLeaderboards.Add(leaderboardId);
        // The player's rows carry the name chosen now, also on scores kept from before it was chosen.
        LeaderboardScore[] ranked = [.. Board.Ranked(leaderboardId, LeaderboardTimeScope.AllTime, Now()).Select(s => s.UserId == LocalUserId ? s with { UserName = PlayerName } : s)];
        var page = new LeaderboardPage(leaderboardId, ranked.Take(Math.Max(1, _options.TopCount)).ToArray(), ranked.FirstOrDefault(s => s.UserId == LocalUserId));
        if (_options.Presenter is { } presenter)
        {
            presenter.ShowLeaderboard(page);
        }
        else if (Host is { } host)
        {
            if (_screen == null || _screen.IsDestroyed)
            {
                _screen = LeaderboardScreen.Create(host);
            }

            _screen.ShowLeaderboard(page);
        }
        else
        {
            Debug($"leaderboard {leaderboardId}: {page.Top.Count} scores (no screen to draw them on)");
        }
    }

    /// <summary>Sends a score; the board keeps the player's best. The answer comes on a later frame.</summary>
    public void ReportScore(long score, string leaderboardId, Action<bool>? callback)
    {
        bool ok = IsAuthenticated && !string.IsNullOrEmpty(leaderboardId) && (_options.Hook?.AnswerReport(leaderboardId, score) ?? true);
        if (ok)
        {
            Board.Submit(leaderboardId, LocalUserId, PlayerName, score, Now());
        }

        Debug($"report {score} to {leaderboardId}: {ok}");
        Deliver(() => callback?.Invoke(ok));
    }

    public LeaderboardQuery CreateLeaderboard() => new(this);

    internal void Load(LeaderboardQuery query, Action<bool> done)
    {
        bool ok = IsAuthenticated && !string.IsNullOrEmpty(query.Id) && (_options.Hook?.AnswerLoad(query.Id) ?? true);
        IReadOnlyList<LeaderboardScore> ranked = ok ? Board.Ranked(query.Id, query.TimeScope, Now()) : [];
        Deliver(() =>
        {
            if (ok)
            {
                query.Fill(ranked, LocalUserId);
            }

            done(ok);
        });
    }

    private SignInStatus DefaultSignIn(SignInInteractivity interactivity) =>
        interactivity == SignInInteractivity.CanPromptAlways || Board.HasAgreedToSignIn(LocalUserId)
            ? SignInStatus.Success
            : SignInStatus.UiSignInRequired;

    private void RequireInitialized(string call)
    {
        if (!IsInitialized)
        {
            throw new UnexpectedGameServicesCallException($"{call} before the client was initialized.");
        }
    }

    private void Debug(string message)
    {
        if (DebugLogEnabled)
        {
            Log.Info("[GameServices] " + message);
        }
    }

    private DateTime Now() => (Options.Clock ?? Host?.Clock ?? _systemClock).UtcNow;

    private void Deliver(Action answer)
    {
        if (Host is { } host)
        {
            host.RunOnMainThread(answer);
        }
        else
        {
            answer();
        }
    }
}
