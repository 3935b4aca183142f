/*
 * Plays the ad network in tests from a script of prepared answers. A test queues expectations or
 * sets standing answers, then AnswerLoad and AnswerShow log each call and either answer it or
 * throw. Loads and shows have separate queues, so their order relative to each other is not
 * checked. One lock guards the queues and logs, and AssertNoUnexpectedCalls belongs at the end of
 * the test.
 */
namespace Timberline.Sdk.Ads;

/// <summary>
/// A strict hook for tests: every load and show must have been expected, in order, or be covered by a standing
/// answer. Anything else is recorded and thrown, and <see cref="AssertNoUnexpectedCalls"/> reports it at the end of
/// the test even when the thrower's caller swallowed the exception.
/// </summary>
public sealed class AdNetworkScript : IAdNetworkHook
{
    private readonly object _gate = new();
    /// <summary>
    /// A null format or ad unit id in an entry matches any value.
    /// </summary>
    private readonly Queue<(AdFormat? Format, string? AdUnitId, AdLoadAnswer Answer)> _loads = new();
    private readonly Queue<(string? AdUnitId, AdShowAnswer Answer)> _shows = new();
    private readonly List<string> _unexpected = [];
    private readonly List<(AdFormat Format, string AdUnitId)> _loadCalls = [];
    private readonly List<(AdFormat Format, string AdUnitId)> _showCalls = [];
    private Func<AdFormat, string, AdLoadAnswer>? _everyLoad;
    private Func<AdFormat, string, AdShowAnswer>? _everyShow;

    /// <summary>
    /// Returns a copy taken under the lock, so a test can walk it while other threads still make
    /// calls.
    /// </summary>
    public IReadOnlyList<string> Unexpected
    {
        get
        {
            lock (_gate)
            {
                return _unexpected.ToArray();
            }
        }
    }

    public IReadOnlyList<(AdFormat Format, string AdUnitId)> LoadCalls
    {
        get
        {
            lock (_gate)
            {
                return _loadCalls.ToArray();
            }
        }
    }

    public IReadOnlyList<(AdFormat Format, string AdUnitId)> ShowCalls
    {
        get
        {
            lock (_gate)
            {
                return _showCalls.ToArray();
            }
        }
    }

    /// <summary>
    /// Above zero at the end of a test means that expected calls never came;
    /// AssertNoUnexpectedCalls does not look at this.
    /// </summary>
    public int PendingExpectations
    {
        get
        {
            lock (_gate)
            {
                return _loads.Count + _shows.Count;
            }
        }
    }

    /// <summary>Expects one load (of this ad unit when given) and answers it.</summary>
    public AdNetworkScript ExpectLoad(AdLoadAnswer answer, string? adUnitId = null, AdFormat? format = null)
    {
        lock (_gate)
        {
            _loads.Enqueue((format, adUnitId, answer));
        }

        return this;
    }

    /// <summary>Answers every load not covered by an expectation.</summary>
    public AdNetworkScript AnswerEveryLoad(Func<AdFormat, string, AdLoadAnswer> answer)
    {
        _everyLoad = answer;
        return this;
    }

    /// <summary>
    /// Unlike ExpectLoad this takes no format, so a show is matched by its ad unit id alone.
    /// </summary>
    public AdNetworkScript ExpectShow(AdShowAnswer answer, string? adUnitId = null)
    {
        lock (_gate)
        {
            _shows.Enqueue((adUnitId, answer));
        }

        return this;
    }

    public AdNetworkScript AnswerEveryShow(Func<AdFormat, string, AdShowAnswer> answer)
    {
        _everyShow = answer;
        return this;
    }

    public AdLoadAnswer AnswerLoad(AdFormat format, string adUnitId)
    {
        lock (_gate)
        {
            // Logged before matching, so LoadCalls also contains loads that are then refused.
            _loadCalls.Add((format, adUnitId));
            if (_loads.Count > 0)
            {
                // Only the head of the queue is compared, and it is removed only on a match. With
                // "a" and "b" expected in that order, a load of "b" throws and leaves both queued.
                var next = _loads.Peek();
                if ((next.AdUnitId == null || next.AdUnitId == adUnitId) && (next.Format == null || next.Format == format))
                {
                    return _loads.Dequeue().Answer;
                }

                return Unexpect($"load of {format} \"{adUnitId}\" while expecting {next.Format?.ToString() ?? "any"} \"{next.AdUnitId ?? "any"}\"");
            }

            // Reached only when no load expectation is queued; a mismatch with the head has
            // already thrown.
            if (_everyLoad != null)
            {
                // The callback runs while the lock is held, so it should return quickly and not
                // wait for another thread that uses this script.
                return _everyLoad(format, adUnitId);
            }

            return Unexpect($"load of {format} \"{adUnitId}\"");
        }
    }

    public AdShowAnswer AnswerShow(AdFormat format, string adUnitId)
    {
        lock (_gate)
        {
            _showCalls.Add((format, adUnitId));
            // A show that does not match the head leaves it queued and goes on to the standing
            // answer, throwing only when there is none.
            if (_shows.Count > 0 && (_shows.Peek().AdUnitId == null || _shows.Peek().AdUnitId == adUnitId))
            {
                return _shows.Dequeue().Answer;
            }

            if (_everyShow != null)
            {
                return _everyShow(format, adUnitId);
            }

            throw Record($"show of {format} \"{adUnitId}\"");
        }
    }

    public void AssertNoUnexpectedCalls()
    {
        string[] unexpected = Unexpected.ToArray();
        if (unexpected.Length > 0)
        {
            throw new UnexpectedAdCallException("Unexpected ad network calls: " + string.Join("; ", unexpected));
        }
    }

    /// <summary>
    /// Has a return type only so that AnswerLoad can use it in a return statement; it always
    /// throws.
    /// </summary>
    private AdLoadAnswer Unexpect(string what) => throw Record(what);

    /// <summary>
    /// Call with the lock held, since it adds to the shared list. It returns the exception for the
    /// caller to throw.
    /// </summary>
    private UnexpectedAdCallException Record(string what)
    {
        _unexpected.Add(what);
        return new UnexpectedAdCallException("Unexpected " + what);
    }
}
