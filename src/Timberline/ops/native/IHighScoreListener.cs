namespace Tessra.Common.Native;

/// <summary>A screen that shows a best score and wants to hear when a sync changes it.</summary>
public interface IHighScoreListener
{
    void RefreshLeaderboardScore(string leaderboardId, int score);
}
