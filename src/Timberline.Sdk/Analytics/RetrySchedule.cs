using System.Net.Http.Headers;
using Timberline.Engine;

namespace Timberline.Sdk.Analytics;

/// <summary>
/// Exponential back-off with jitter: the n-th failure in a row waits between half and all of first × 2^(n-1),
/// never more than the longest wait; a Retry-After from the server is waited at least (up to an hour).
/// </summary>
public sealed class RetrySchedule(TimeSpan first, TimeSpan longest, IRandomSource random)
{
    private static readonly TimeSpan _longestRetryAfter = TimeSpan.FromHours(1);

    public int Failures { get; private set; }

    public void Succeeded() => Failures = 0;

    /// <summary>Counts one more failure and returns how long to wait before the next try.</summary>
    public TimeSpan Failed(RetryConditionHeaderValue? retryAfter, DateTime utcNow)
    {
        Failures++;
        double full = Math.Min(longest.TotalSeconds, first.TotalSeconds * Math.Pow(2, Math.Min(Failures - 1, 30)));
        TimeSpan wait = TimeSpan.FromSeconds(full * random.Range(0.5f, 1f));
        TimeSpan? asked = retryAfter?.Delta ?? (retryAfter?.Date is DateTimeOffset date ? date.UtcDateTime - utcNow : null);
        if (asked is TimeSpan server && server > wait)
        {
            wait = server < _longestRetryAfter ? server : _longestRetryAfter;
        }

        return wait;
    }
}
