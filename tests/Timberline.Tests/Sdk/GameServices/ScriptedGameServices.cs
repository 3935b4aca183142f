/*
 * Keeps each call in a list, in call order, and answers from settings a test may change between
 * calls.
 */
using Timberline.Sdk.GameServices;

namespace Timberline.Tests.Sdk.GameServices;

/// <summary>Records every call the game-services stand-in makes to its hook and answers as told.</summary>
public sealed class ScriptedGameServices : IGameServicesHook
{
    public List<SignInInteractivity> SignIns { get; } = [];

    public List<(string Id, long Score)> Reports { get; } = [];

    public List<string> Loads { get; } = [];

    /// <summary>Null: the stand-in's own answer.</summary>
    public SignInStatus? SignInAnswer { get; set; }

    /// <summary>
    /// Ids match by exact case and are looked up at each call, so removing one lets a later load
    /// through.
    /// </summary>
    public HashSet<string> FailLoads { get; } = new(StringComparer.Ordinal);

    public HashSet<string> FailReports { get; } = new(StringComparer.Ordinal);

    public SignInStatus? AnswerSignIn(SignInInteractivity interactivity)
    {
        SignIns.Add(interactivity);
        return SignInAnswer;
    }

    public bool? AnswerReport(string leaderboardId, long score)
    {
        Reports.Add((leaderboardId, score));
        return FailReports.Contains(leaderboardId) ? false : null;
    }

    public bool? AnswerLoad(string leaderboardId)
    {
        Loads.Add(leaderboardId);
        return FailLoads.Contains(leaderboardId) ? false : null;
    }
}
