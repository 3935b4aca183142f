/*
 * Runs an endless routine that waits, starts a fetch and idles until the callback reports back.
 * The routine and OnFetchCompleted share _remoteConfigsStatus: the routine sets Fetching, and the
 * callback moves it on to FetchedSuccess or back to ShouldFetch with a time to wait for.
 * Initialize brings back the values of an earlier launch or has the defaults applied, and Run
 * starts the routine. A successful fetch only raises a flag, which CheckApplyLastFetchedConfigs
 * later turns into one call to the app.
 */
using System.Collections;
using Timberline.Sdk;
using Timberline.Sdk.RemoteConfig;

namespace Tessra.GameOps;

/// <summary>
/// Decides when remote values are fetched, activates what was fetched, remembers across launches whether a fetch
/// ever succeeded, and tells the app when to apply the values: fetching and applying are apart, so new values
/// reach the game only at the quiet moments it calls <see cref="CheckApplyLastFetchedConfigs"/>.
/// </summary>
public sealed class RemoteConfigsManager
{
    /// <summary>Seconds to wait after the server throttled a fetch.</summary>
    public const int DURATION_THROTTLED_WAIT = 1800;
    /// <summary>
    /// Settings key of the mark kept between launches: 1 once a fetch has succeeded. Renaming it
    /// loses the mark of existing installations.
    /// </summary>
    public const string KEY_REMOTE_CONFIGS_EXISTED = "REMOTE_CONFIGS_EXISTED";

    /// <summary>
    /// Seconds, used twice: as the cache age handed to the client's Fetch and as the pause after a
    /// success.
    /// </summary>
    private readonly int _durationCacheExpired;
    /// <summary>
    /// Seconds to wait after a failure that was not caused by throttling.
    /// </summary>
    private readonly int _durationRetryNextFetch;
    private readonly IMainAppService _appService;
    private readonly RemoteConfigClient _client;
    private readonly ISettingsStore _store;
    private readonly IClock _clock;
    private bool _isRemoteConfigsExisted;
    private RemoteConfigsStatus _remoteConfigsStatus = RemoteConfigsStatus.ShouldFetch;
    /// <summary>
    /// Unix seconds before which no fetch starts. It begins at 0, so the first fetch does not wait.
    /// </summary>
    private long _shouldWaitForNextFetchTime;
    /// <summary>
    /// Raised when values are activated and lowered once they are applied, so one result is not
    /// applied twice.
    /// </summary>
    private bool _receivedNewFetchedResult;
    private bool _isFirstFetchCompleted;
    private bool _isFirstFetchSuccessful;

    public RemoteConfigsManager(int durationCacheExpired, int durationRetryNextFetch, IMainAppService appService, RemoteConfigClient? client = null)
    {
        _durationCacheExpired = durationCacheExpired;
        _durationRetryNextFetch = durationRetryNextFetch;
        _appService = appService;
        _client = client ?? appService.Host.RemoteConfig();
        EngineServices services = appService.Host.Services;
        _store = services.Settings;
        _clock = services.Clock;
        _isRemoteConfigsExisted = _store.GetInt(KEY_REMOTE_CONFIGS_EXISTED) > 0;
    }

    public bool IsInitialized { get; private set; }

    /// <summary>A fetch of this process has completed, successfully or not.</summary>
    public bool IsFirstFetchCompleted => _isFirstFetchCompleted;

    public bool IsFirstFetchSuccessful => _isFirstFetchSuccessful;

    /// <summary>Unix seconds of the last successful fetch of this process; 0 before.</summary>
    public long LastSuccessfulFetchTimeStamp { get; private set; }

    /// <summary>Unix seconds of the start of the last fetch; 0 before.</summary>
    public long LastFetchTimeStamp { get; private set; }

    public RemoteConfigsStatus Status => _remoteConfigsStatus;

    public RemoteConfigClient Client => _client;

    /// <summary>
    /// The kind is forced to UTC because DateTimeOffset takes an unspecified DateTime as local
    /// time, which would shift the result by the zone's offset.
    /// </summary>
    private long Now => new DateTimeOffset(DateTime.SpecifyKind(_clock.UtcNow, DateTimeKind.Utc)).ToUnixTimeSeconds();

    /// <summary>
    /// Expects IsFirebaseReady to be set already, as the check at the end applies the restored
    /// values only then. A second call does nothing.
    /// </summary>
    public void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        IsInitialized = true;
        if (_isRemoteConfigsExisted)
        {
            Log.Warning("[RemoteConfigs] Active last fetched configs!");
            _client.Activate();
            _receivedNewFetchedResult = true;
        }
        else
        {
            Log.Warning("[RemoteConfigs] No remote configs existed - Let apply default configs!");
            // Without a stored mark the final check below cannot pass, so the app is told here and
            // hears of the defaults once.
            _appService.ShouldApplyFetchedConfigs();
        }

        CheckApplyLastFetchedConfigs();
    }

    /// <summary>
    /// Each call starts another loop, so the caller has to make sure it runs once.
    /// </summary>
    public void Run() => _appService.StartRoutine(FetchLoop());

    public void CheckApplyLastFetchedConfigs()
    {
        if (_isRemoteConfigsExisted && _appService.IsFirebaseReady && _receivedNewFetchedResult)
        {
            Log.Info("[RemoteConfigs] Apply last fetched remote configs!");
            _appService.ShouldApplyFetchedConfigs();
            _receivedNewFetchedResult = false;
        }
    }

    private IEnumerator FetchLoop()
    {
        while (true)
        {
            switch (_remoteConfigsStatus)
            {
                case RemoteConfigsStatus.FetchedSuccess:
                    Log.Info($"[RemoteConfigs] Waiting for cached expired: {_durationCacheExpired}s");
                    yield return new WaitForSeconds(_durationCacheExpired);
                    _remoteConfigsStatus = RemoteConfigsStatus.ShouldFetch;
                    yield return null;
                    break;

                // A failure at second 1000 with a retry of 60 sets the limit to 1060; looked at in
                // second 1001, the loop waits 59 more.
                case RemoteConfigsStatus.ShouldFetch:
                    long remaining = _shouldWaitForNextFetchTime - Now;
                    if (remaining > 0)
                    {
                        Log.Info($"[RemoteConfigs] Waiting for next fetch time: {remaining}s");
                        yield return new WaitForSeconds(remaining);
                    }

                    // Set before the fetch starts: a callback that came during StartFetch would
                    // otherwise have its new status overwritten.
                    _remoteConfigsStatus = RemoteConfigsStatus.Fetching;
                    StartFetch();
                    yield return null;
                    break;

                // While a fetch is under way the loop looks again every frame, until
                // OnFetchCompleted changes the status.
                default:
                    yield return null;
                    break;
            }
        }
    }

    private void StartFetch()
    {
        Log.Info("[RemoteConfigs] FetchRemotConfigsAsync");
        LastFetchTimeStamp = Now;
        _client.Fetch(TimeSpan.FromSeconds(_durationCacheExpired), OnFetchCompleted);
    }

    /// <summary>
    /// The callback carries no arguments, so the outcome is read back from the client.
    /// </summary>
    private void OnFetchCompleted()
    {
        _isFirstFetchCompleted = true;
        LastFetchStatus status = _client.LastFetchStatus;
        FetchFailureReason reason = _client.LastFetchFailureReason;
        switch (status)
        {
            case LastFetchStatus.Success:
                Log.Info("[RemoteConfigs] FetchRemoteConfigsComplete => ActivateFetched!");
                // The mark is written and flushed on the first success alone; later ones find it
                // already set.
                if (!_isRemoteConfigsExisted)
                {
                    _isRemoteConfigsExisted = true;
                    _store.SetInt(KEY_REMOTE_CONFIGS_EXISTED, 1);
                    _store.Flush();
                }

                _isFirstFetchSuccessful = true;
                LastSuccessfulFetchTimeStamp = Now;
                _client.Activate();
                _remoteConfigsStatus = RemoteConfigsStatus.FetchedSuccess;
                _receivedNewFetchedResult = true;
                break;

            case LastFetchStatus.Failure:
                _remoteConfigsStatus = RemoteConfigsStatus.ShouldFetch;
                // A throttled fetch at second 5000 is not repeated before 6800; other failures use
                // the configured retry time.
                _shouldWaitForNextFetchTime = Now + (reason == FetchFailureReason.Throttled ? DURATION_THROTTLED_WAIT : _durationRetryNextFetch);
                Log.Info($"[RemoteConfigs] FetchRemoteConfigs failed with reason: {reason}");
                break;

            default:
                Log.Info($"[RemoteConfigs] Fetch status: {status} ({reason})");
                break;
        }
    }
}
