/*
 * Names the states through which the fetch loop of RemoteConfigsManager moves.
 */
namespace Tessra.GameOps;

public enum RemoteConfigsStatus
{
    ShouldFetch = 0,
    Fetching = 1,
    FetchedSuccess = 2,
}
