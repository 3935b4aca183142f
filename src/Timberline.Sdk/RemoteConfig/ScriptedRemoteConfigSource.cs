using Timberline.Engine;

namespace Timberline.Sdk.RemoteConfig;

/// <summary>
/// A source for tests: each fetch takes the next scripted response (or the standing one), answered on the next
/// frame. A fetch nobody expected is recorded and thrown; <see cref="AssertNoUnexpectedCalls"/> reports it.
/// </summary>
public sealed class ScriptedRemoteConfigSource : IRemoteConfigSource
{
    private readonly Queue<RemoteFetchResponse> _responses = new();
    private readonly List<string> _unexpected = [];
    private Func<RemoteFetchResponse>? _always;

    public int FetchCount { get; private set; }

    public IReadOnlyList<string> Unexpected => _unexpected;

    public int Pending => _responses.Count;

    public ScriptedRemoteConfigSource Respond(RemoteFetchResponse response)
    {
        _responses.Enqueue(response);
        return this;
    }

    public ScriptedRemoteConfigSource RespondOk(string body) => Respond(RemoteFetchResponse.Ok(body));

    public ScriptedRemoteConfigSource RespondAlways(Func<RemoteFetchResponse> response)
    {
        _always = response;
        return this;
    }

    public void Fetch(EngineHost host, Action<RemoteFetchResponse> done)
    {
        FetchCount++;
        RemoteFetchResponse? response = _responses.Count > 0 ? _responses.Dequeue() : _always?.Invoke();
        if (response == null)
        {
            string what = $"remote-values fetch #{FetchCount}";
            _unexpected.Add(what);
            throw new InvalidOperationException("Unexpected " + what);
        }

        host.RunOnMainThread(() => done(response));
    }

    public void AssertNoUnexpectedCalls()
    {
        if (_unexpected.Count > 0)
        {
            throw new InvalidOperationException("Unexpected calls: " + string.Join("; ", _unexpected));
        }
    }
}
