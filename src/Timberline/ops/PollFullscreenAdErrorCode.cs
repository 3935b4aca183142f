/*
 * Gives the outcomes of polling a full-screen ad, with zero as success.
 */
namespace Tessra.GameOps;

public enum PollFullscreenAdErrorCode
{
    Success = 0,
    NotRequested = 1,
    Failed = 2,
    Timeout = 3,
}
