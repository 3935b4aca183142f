using Tessra.Common.UI;
using Tessra.GameOps;

/// <summary>
/// The rating prompt. It is looked at only in the main menu, after the player has finished a game there since the
/// last visit: the first-day prompt when one of those games reached <see cref="HIGHSCORE_FIRST_DAY_RATING"/>,
/// otherwise the schedule's prompt when it is due. Five stars lead to the store, fewer to the feedback form,
/// whose e-mail address and message go to the operator through the feedback sender.
/// </summary>
public sealed partial class GameFlow : IRatingState
{
    public const int HIGHSCORE_FIRST_DAY_RATING = RatingSchedule.HIGHSCORE_FIRST_DAY_RATING;
    public const long MIN_DURATION_ASK_FOR_RATING = RatingSchedule.MIN_DURATION_ASK_FOR_RATING;
    public const long DURATION_NEXT_SCHEDULED_RATING = RatingSchedule.DURATION_NEXT_SCHEDULED_RATING;
    public const string DEFAULT_STORE_URL = "https://play.google.com/store/apps/details?id=com.tessra.timberline";

    private RatingSchedule? _ratingSchedule;
    private string _storeURL = DEFAULT_STORE_URL;
    private bool _finishedGameSinceMenu;
    private int _bestFinishedScoreSinceMenu;

    /// <summary>The store page the five-star path opens.</summary>
    public string StoreURL
    {
        get => _storeURL;
        init => _storeURL = value;
    }

    /// <summary>The version a feedback message carries: the version the player sees and the build.</summary>
    public static string FeedbackVersion => GameVersion.Text;

    public RatingSchedule RatingSchedule => _ratingSchedule ??= new RatingSchedule(this, SceneObject.Host.Services.Clock);

    public void ScheduleRatingTime() => RatingSchedule.ScheduleRatingTime();

    public bool ShouldShowFirstDayRatingForScore(int score) => RatingSchedule.ShouldShowFirstDayRatingForScore(score);

    public void DoneRating() => RatingSchedule.DoneRating();

    public void ScheduleForNextRating() => RatingSchedule.ScheduleForNextRating();

    /// <summary>Opens the prompt when <paramref name="force"/> says so or the schedule found it due.</summary>
    public void CheckShowRatingUI(bool force)
    {
        if (!RatingSchedule.TakeShowRatingUI(force))
        {
            return;
        }

        RatingUI rating = ShowUI<RatingUI>(RatingUI.NAME, false);
        rating.Show(
            onClose: () =>
            {
                ScheduleForNextRating();
                UIManager.Instance?.ReleaseUI(rating, true);
            },
            onRate: star =>
            {
                rating.Hide(() => UIManager.Instance?.ReleaseUI(rating, true), false, 0f);
                if (star >= RatingUI.STAR_COUNT)
                {
                    ShowStoreRating();
                }
                else
                {
                    ShowFeedbackForm();
                }
            });
    }

    /// <summary>Sends what the player wrote as one JSON message; an undelivered one waits for the next start.</summary>
    public void SendFeedback(string email, string message)
    {
        if (message.Length == 0)
        {
            return;
        }

        string json = FeedbackMessage.Compose(email, message, FeedbackVersion, SceneObject.Host.Services.Clock.UtcNow);
        FeedbackManager? sender = _tessraApp?.FeedbackManager;
        if (sender != null)
        {
            StartRoutine(sender.SendFeedback(json));
            return;
        }

        // Without a sender (its settings are broken) the message still waits where the next start looks for it.
        Log.Warning("[GameFlow] No feedback sender; the feedback waits for the next start");
        ISettingsStore settings = SceneObject.Host.Services.Settings;
        settings.SetString(FeedbackManager.KEY_PENDING_FEEDBACK, json);
        settings.Flush();
    }

    /// <summary>Loads the rated flag and schedules the prompt; once per launch, before the first state.</summary>
    private void PrepareRating()
    {
        LoadRatingData();
        ScheduleRatingTime();
    }

    /// <summary>A game ended at the limit line; the main menu may ask for a rating afterwards.</summary>
    internal void NoteFinishedGameForRating(bool isRestart, int score)
    {
        if (isRestart)
        {
            return;
        }

        _finishedGameSinceMenu = true;
        _bestFinishedScoreSinceMenu = Math.Max(_bestFinishedScoreSinceMenu, score);
    }

    /// <summary>The main menu is up: the moment a player can be asked without being in the middle of a game.</summary>
    internal void CheckRatingAtMainMenu()
    {
        if (!_finishedGameSinceMenu)
        {
            return;
        }

        _finishedGameSinceMenu = false;
        int score = _bestFinishedScoreSinceMenu;
        _bestFinishedScoreSinceMenu = 0;
        if (ShouldShowFirstDayRatingForScore(score))
        {
            CheckShowRatingUI(force: true);
            return;
        }

        ScheduleRatingTime();
        CheckShowRatingUI(force: false);
    }

    /// <summary>Opens one of the prompt's dialogs by its resource name, on the path the prompt would take to it.</summary>
    internal void OpenRatingDialog(string name)
    {
        switch (name)
        {
            case RatingUI.NAME:
                CheckShowRatingUI(force: true);
                break;
            case StoreRatingUI.NAME:
                ShowStoreRating();
                break;
            case UserFeedbackUI.NAME:
                ShowFeedbackForm();
                break;
            case FeedbackResultUI.NAME:
                ShowFeedbackThanks();
                break;
            default:
                Log.Warning($"[GameFlow] No rating dialog named \"{name}\"");
                break;
        }
    }

    private void ShowFeedbackThanks()
    {
        FeedbackResultUI thanks = ShowUI<FeedbackResultUI>(FeedbackResultUI.NAME, false);
        thanks.Show(() => UIManager.Instance?.ReleaseUI(thanks, true));
    }

    private void ShowStoreRating()
    {
        StoreRatingUI store = ShowUI<StoreRatingUI>(StoreRatingUI.NAME, false);
        store.Show(
            onLater: () =>
            {
                ScheduleForNextRating();
                UIManager.Instance?.ReleaseUI(store, true);
            },
            onOK: () =>
            {
                IsRated = true;
                UIManager.Instance?.ReleaseUI(store, true);
                SceneObject.Host.Services.App.OpenUrl(_storeURL);
            },
            fadeIn: false,
            delay: 0f);
    }

    private void ShowFeedbackForm()
    {
        UserFeedbackUI form = ShowUI<UserFeedbackUI>(UserFeedbackUI.NAME, false);
        form.Show(
            onSend: (email, message) =>
            {
                ScheduleForNextRating();
                UIManager.Instance?.ReleaseUI(form, true);
                SendFeedback(email, message);
                ShowFeedbackThanks();
            },
            onClose: () =>
            {
                ScheduleForNextRating();
                UIManager.Instance?.ReleaseUI(form, true);
            },
            fadeIn: false,
            delay: 0f);
    }
}
