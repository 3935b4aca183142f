using System.Collections;

namespace Tessra.GameOps;

/// <summary>
/// Posts feedback messages (JSON texts made by the caller) to the feedback endpoint. One that cannot be delivered
/// is kept under "PENDING_FEEDBACK" and posted again at the next start. The kept message is removed only once it
/// has been delivered or refused for good, so an app closed during the resend still has it.
/// </summary>
public sealed class FeedbackManager
{
    public const string KEY_PENDING_FEEDBACK = "PENDING_FEEDBACK";

    private readonly string _feedbackEndPoint;
    private readonly IMainAppService _appService;
    private readonly ISettingsStore _settings;

    public FeedbackManager(string endPoint, IMainAppService appService)
    {
        _feedbackEndPoint = endPoint ?? string.Empty;
        _appService = appService;
        _settings = appService.Host.Services.Settings;

        string pending = _settings.GetString(KEY_PENDING_FEEDBACK, string.Empty);
        if (pending.Length == 0)
        {
            return;
        }

        Log.Info("Sending pending feedback...");
        _appService.StartRoutine(SendFeedback(pending));
    }

    public IEnumerator SendFeedback(string jsonString)
    {
        jsonString ??= string.Empty;
        using HttpRequest request = HttpRequest.Post(_feedbackEndPoint, jsonString);
        request.Send(_appService.Host.Services.Http);
        yield return request.Wait();

        if (request.StatusCode == 200)
        {
            Log.Info("Send feedback finished!");
            ForgetIfPending(jsonString);
        }
        else if (request.IsNetworkError || request.IsHttpError)
        {
            SavePendingFeedback(jsonString);
        }
        else
        {
            Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Send feedback error with response code: {0}", request.StatusCode));
            ForgetIfPending(jsonString);
        }
    }

    public void SavePendingFeedback(string feedback)
    {
        _settings.SetString(KEY_PENDING_FEEDBACK, feedback ?? string.Empty);
        _settings.Flush();
    }

    public void ClearPendingFeedback()
    {
        _settings.DeleteKey(KEY_PENDING_FEEDBACK);
        _settings.Flush();
    }

    // Only this message: a newer one saved in the meantime still waits for its own delivery.
    private void ForgetIfPending(string jsonString)
    {
        if (_settings.GetString(KEY_PENDING_FEEDBACK, string.Empty) == jsonString)
        {
            ClearPendingFeedback();
        }
    }
}
