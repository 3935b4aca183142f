using System.Collections;
using System.Text;
using Timberline.Sdk.Analytics;

namespace Tessra.GameOps;

/// <summary>
/// Registers the installation with the game service: posts the project id and the advertising id, stores the user
/// id it gets back and reports it. A success is remembered for <see cref="TimeToNextRegister"/> seconds; failed
/// requests are retried <see cref="MaxRetryCount"/> times, 3 seconds apart, while the device is online.
/// </summary>
public sealed class TessraGameService
{
    public const string KEY_LAST_SUCCESS_TIME = "TGSLastSuccessTime";
    public const string KEY_USER_ID = "TGSUserId";
    public const string LOG_TAG = "[Analytics][TessraGameService]";
    public const float REQUEST_TIMEOUT_SECONDS = 30f;
    public const float RETRY_DELAY_SECONDS = 3f;

    // The request's own limit stays behind ours, so ours is the one that normally ends a silent request.
    private const float TRANSPORT_TIMEOUT_SECONDS = REQUEST_TIMEOUT_SECONDS + 15f;

    private readonly string _password;

    // A server or a proxy may copy the request into its answer; what the answer says is logged and reported.
    private readonly SecretRedactor _ownCredentials = new();
    private readonly IMainAppService _appService;
    private readonly EngineServices _services;
    private int _currentRetryCount;
    private Routine? _registerRoutine;
    private Routine? _timeoutRoutine;
    private bool _timeoutArmed;

    public TessraGameService(
        string projectId,
        string rootAPI,
        string usersAPI,
        string username,
        string password,
        int maxRetryCount,
        int timeToNextRegister,
        IMainAppService appService)
    {
        FirebaseProjectId = projectId ?? string.Empty;
        TGSRootAPI = rootAPI ?? string.Empty;
        TGSUsersAPI = usersAPI ?? string.Empty;
        TGSUsername = username ?? string.Empty;
        _password = password ?? string.Empty;
        MaxRetryCount = maxRetryCount;
        TimeToNextRegister = timeToNextRegister;
        _appService = appService;
        _services = appService.Host.Services;
        _ownCredentials.AddBasicCredentials(TGSUsername, _password);
    }

    /// <summary>The codes reported with a failure.</summary>
    public enum ErrorCode
    {
        BodyEmpty = 1,
        PlatformNotSupport = 2,
        iOSMissingIDFAorIDFV = 3,
        AndroidMissingAID = 4,
        EmailInvalid = 5,
        MissingFirebaseId = 6,
        ParseJsonException = 50,
        NoInternet = 51,
        RequestTimeOut = 52,
        NetworkError = 53,
        HttpError = 54,
        UnknownError = 99,
        MissingSomeFields = 9999,
    }

    public event Action<string>? OnRegisterSuccessEvent;

    public event Action<string>? OnRegisterIgnoreByCache;

    public event Action<ErrorCode, string>? OnRegisterFailedEvent;

    public string FirebaseProjectId { get; }

    public string TGSRootAPI { get; }

    public string TGSUsersAPI { get; }

    public string TGSUsername { get; }

    public int MaxRetryCount { get; }

    public int TimeToNextRegister { get; }

    /// <summary>Retries used since the last success.</summary>
    public int CurrentRetryCount => _currentRetryCount;

    public bool IsRegistering => _registerRoutine is { IsDone: false };

    /// <summary>The registration address: the root and the users path joined with a "/".</summary>
    public string UsersUrl => JoinPath(TGSRootAPI, TGSUsersAPI);

    private ISettingsStore Settings => _services.Settings;

    /// <summary>Starts a registration when one is due; called at start-up and at every resume.</summary>
    public void RegisterUser()
    {
        if (IsRegistering)
        {
            return;
        }

        // A stored time that is no time at all (a damaged store) counts as none, or it would hold off every registration.
        long now = UnixNow();
        float lastSuccess = Settings.GetFloat(KEY_LAST_SUCCESS_TIME, 0f);
        if (now - (float.IsFinite(lastSuccess) ? lastSuccess : 0.0) < TimeToNextRegister)
        {
            OnRegisterIgnoreByCache?.Invoke(Settings.GetString(KEY_USER_ID, string.Empty));
            return;
        }

        string url = UsersUrl;
        if (!MayCarryCredentials(url, out string where))
        {
            // A configuration fault: retrying cannot help, and the credentials must not cross the network in clear.
            Log.Error($"{LOG_TAG} Refused to register at {where}: Basic authorization goes only over https or to a loopback address!");
            OnRegisterFailedEvent?.Invoke(ErrorCode.NetworkError, "NetworkError_Insecure address");
            return;
        }

        if (!_services.Device.IsInternetReachable)
        {
            Log.Info($"{LOG_TAG} No internet!");
            OnRegisterFailedEvent?.Invoke(ErrorCode.NoInternet, "NoInternet");
            return;
        }

        Log.Info($"{LOG_TAG} Registering user ...");
        Routine routine = _appService.StartRoutine(RegisterRoutine(url));
        _registerRoutine = routine.IsDone ? null : routine;
    }

    /// <summary>"a" + "/" + "b", unless "a" already ends with "/"; an empty part gives the other; a rooted "b" wins.</summary>
    public static string JoinPath(string first, string second)
    {
        if (second.Length == 0)
        {
            return first;
        }

        if (first.Length == 0 || second[0] == '/')
        {
            return second;
        }

        return first[^1] == '/' ? first + second : first + "/" + second;
    }

    /// <summary>Https anywhere, plain http only to this machine; <paramref name="where"/> names the place without any user info.</summary>
    internal static bool MayCarryCredentials(string url, out string where)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri))
        {
            where = "an address that is not absolute";
            return false;
        }

        where = $"{uri.Scheme}://{uri.Authority}";
        return uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback);
    }

    /// <summary>Reads a body that arrived with a non-error status and reports what it says.</summary>
    internal void HandleResponse(string body)
    {
        if (!TryReadResponse(body, out TGSResponse response, out string error))
        {
            Log.Warning($"{LOG_TAG}JSON exception: {_ownCredentials.Redact(error)}");
            Log.Error($"{LOG_TAG}TGS Parse Json Error: {_ownCredentials.Redact(body)}");
            OnRegisterFailedEvent?.Invoke(ErrorCode.ParseJsonException, "ParseJsonException");
            return;
        }

        if (response.Success)
        {
            string userId = response.Result!.TessraId!;
            Log.Info($"{LOG_TAG}Success with tessra id: {userId}");
            _currentRetryCount = 0;
            Settings.SetFloat(KEY_LAST_SUCCESS_TIME, UnixNow());
            Settings.SetString(KEY_USER_ID, userId);
            Settings.Flush();
            OnRegisterSuccessEvent?.Invoke(userId);
            return;
        }

        TGSError err = response.Err!;
        string message = _ownCredentials.Redact(err.Message ?? string.Empty);
        Log.Info($"{LOG_TAG}Failed with error: {message}({err.ErrCode})!");
        OnRegisterFailedEvent?.Invoke(ErrorCode.MissingSomeFields, err.ErrCode.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_" + message);
    }

    /// <summary>
    /// A usable answer: a success with a user id, or a refusal with an error object. Anything else, a success
    /// without an id included, is unreadable.
    /// </summary>
    internal static bool TryReadResponse(string body, out TGSResponse response, out string error)
    {
        if (!JsonObjectSerializer.TryFromJson(body, GameRecords.Default, out response, out error))
        {
            return false;
        }

        if (response.Success && string.IsNullOrEmpty(response.Result?.TessraId))
        {
            error = "a success without \"result\".\"tessra_id\"";
            return false;
        }

        if (!response.Success && response.Err == null)
        {
            error = "a refusal without \"err\"";
            return false;
        }

        return true;
    }

    private IEnumerator RegisterRoutine(string url)
    {
        var body = new TGSRequest { ProjectId = FirebaseProjectId };
        bool answered = false;
        _services.Device.RequestAdvertisingId(answer =>
        {
            if (string.IsNullOrEmpty(answer.Error))
            {
                body.AndroidAdvertisingId = answer.Id ?? string.Empty;
            }

            answered = true;
        });
        while (!answered)
        {
            yield return null;
        }

        HttpRequest request = HttpRequest.Post(url, JsonObjectSerializer.ToJson(body, GameRecords.Default));
        request.SetHeader("AUTHORIZATION", "Basic " + Convert.ToBase64String(Encoding.Latin1.GetBytes(TGSUsername + ":" + _password)));
        request.TimeoutSeconds = TRANSPORT_TIMEOUT_SECONDS;
        yield return RequestStep(request);
        _registerRoutine = null;
    }

    private IEnumerator RequestStep(HttpRequest request)
    {
        _timeoutArmed = true;
        _timeoutRoutine = _appService.StartRoutine(TimeoutRoutine(request));
        request.Send(_services.Http);

        // A fired time-out ends the wait at once: the aborted request may take a while to say so.
        yield return new WaitUntil(() => request.IsDone || !_timeoutArmed);
        if (!_timeoutArmed)
        {
            yield break;
        }

        _timeoutArmed = false;
        if (_timeoutRoutine != null)
        {
            _appService.StopRoutine(_timeoutRoutine);
            _timeoutRoutine = null;
        }

        if (request.IsNetworkError || request.IsHttpError)
        {
            OnRequestFailed(request);
        }
        else
        {
            HandleResponse(request.Text);
        }
    }

    private IEnumerator TimeoutRoutine(HttpRequest request)
    {
        yield return new WaitForSeconds(REQUEST_TIMEOUT_SECONDS);
        if (!_timeoutArmed || request.IsDone)
        {
            // The request step sees the answer on its next look.
            yield break;
        }

        _timeoutArmed = false;
        _timeoutRoutine = null;
        Log.Warning($"{LOG_TAG} Register user has been timeout!");

        // Without this the silent request would hold the registration routine, and the retry would find it busy.
        request.Abort();
        OnRequestFailed(null);
    }

    /// <summary>A network error, an error status, or no answer in time (<paramref name="request"/> null).</summary>
    private void OnRequestFailed(HttpRequest? request)
    {
        (ErrorCode code, string message) = Describe(request);
        message = _ownCredentials.Redact(message);
        if (_services.Device.IsInternetReachable)
        {
            _appService.StartRoutine(RetryRoutine(code, message));
        }
        else
        {
            // Gone offline: no retry, and the failure is reported now since nothing else will come of it.
            OnRegisterFailedEvent?.Invoke(code, message);
        }
    }

    private IEnumerator RetryRoutine(ErrorCode code, string message)
    {
        if (_currentRetryCount >= MaxRetryCount)
        {
            Log.Warning($"{LOG_TAG}No more chances to retry!");
            OnRegisterFailedEvent?.Invoke(code, message);
            yield break;
        }

        _currentRetryCount++;
        yield return new WaitForSeconds(RETRY_DELAY_SECONDS);
        RegisterUser();
    }

    private static (ErrorCode Code, string Message) Describe(HttpRequest? request)
    {
        if (request == null || request.TimedOut)
        {
            return (ErrorCode.RequestTimeOut, "RequestTimeOut");
        }

        return request.IsHttpError
            ? (ErrorCode.HttpError, "HttpError_" + request.Error)
            : (ErrorCode.NetworkError, "NetworkError_" + request.Error);
    }

    private long UnixNow() => (long)Math.Floor((_services.Clock.UtcNow - DateTime.UnixEpoch).TotalSeconds);
}
