/*
 * Sets how far back OnlineBoard.Ranked looks; Week is a rolling seven days.
 */
namespace Timberline.Sdk.GameServices;

public enum LeaderboardTimeScope
{
    Today = 0,
    Week = 1,
    AllTime = 2,
}
