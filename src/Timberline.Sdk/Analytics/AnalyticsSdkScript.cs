namespace Timberline.Sdk.Analytics;

/// <summary>
/// A strict hook for tests: a call must match an allowance or the next expectation, else it is recorded and thrown;
/// <see cref="AssertNoUnexpectedCalls"/> reports it at the end even when the caller swallowed the exception.
/// </summary>
public sealed class AnalyticsSdkScript : IAnalyticsSdkHook
{
    private readonly object _gate = new();
    private readonly Queue<(SdkCall Call, SdkCallAnswer Answer)> _expected = new();
    private readonly Dictionary<SdkCall, SdkCallAnswer> _standing = [];
    private readonly HashSet<string> _allowedServices = new(StringComparer.Ordinal);
    private readonly List<SdkCall> _calls = [];
    private readonly List<string> _unexpected = [];

    public IReadOnlyList<SdkCall> Calls
    {
        get
        {
            lock (_gate)
            {
                return _calls.ToArray();
            }
        }
    }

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

    public int PendingExpectations
    {
        get
        {
            lock (_gate)
            {
                return _expected.Count;
            }
        }
    }

    /// <summary>Expects this call next (after the standing answers) and answers it once.</summary>
    public AnalyticsSdkScript Expect(string service, string operation, SdkCallAnswer? answer = null)
    {
        lock (_gate)
        {
            _expected.Enqueue((new SdkCall(service, operation), answer ?? SdkCallAnswer.Proceed));
        }

        return this;
    }

    /// <summary>Answers every call of this operation the same way, in any number and order.</summary>
    public AnalyticsSdkScript Always(string service, string operation, SdkCallAnswer? answer = null)
    {
        lock (_gate)
        {
            _standing[new SdkCall(service, operation)] = answer ?? SdkCallAnswer.Proceed;
        }

        return this;
    }

    /// <summary>Lets every call of a service through.</summary>
    public AnalyticsSdkScript AllowService(string service)
    {
        lock (_gate)
        {
            _allowedServices.Add(service);
        }

        return this;
    }

    public SdkCallAnswer Answer(SdkCall call)
    {
        lock (_gate)
        {
            _calls.Add(call);
            if (_expected.Count > 0 && _expected.Peek().Call == call)
            {
                return _expected.Dequeue().Answer;
            }

            if (_standing.TryGetValue(call, out SdkCallAnswer? answer))
            {
                return answer;
            }

            if (_allowedServices.Contains(call.Service))
            {
                return SdkCallAnswer.Proceed;
            }

            string what = _expected.Count > 0 ? $"{call} while expecting {_expected.Peek().Call}" : call.ToString();
            _unexpected.Add(what);
            throw new UnexpectedSdkCallException("Unexpected " + what);
        }
    }

    public void AssertNoUnexpectedCalls()
    {
        string[] unexpected = [.. Unexpected];
        if (unexpected.Length > 0)
        {
            throw new UnexpectedSdkCallException("Unexpected analytics SDK calls: " + string.Join("; ", unexpected));
        }
    }
}
