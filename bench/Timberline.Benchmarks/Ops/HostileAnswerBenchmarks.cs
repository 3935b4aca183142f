using System.Text;
using BenchmarkDotNet.Attributes;
using Tessra.GameOps;

namespace Timberline.Benchmarks.Ops;

/// <summary>
/// The most a hostile answer can make one frame do on the main thread: a registration answer at the size cap that
/// does not read (logged, masked, reported), and a stored rule record near the cap read at launch.
/// </summary>
[MemoryDiagnoser]
public class HostileAnswerBenchmarks
{
    private EngineHost _host = null!;
    private TessraGameService _service = null!;
    private string _garbage = string.Empty;
    private string _largeRecord = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(EngineServices.ForTests());
        Log.Enabled = false;
        _service = new TessraGameService("p", "https://ops.example.com", "api/users", "timberline", "local-password-placeholder", 3, 86400, new SilentApp(_host));
        var garbage = new StringBuilder("<html><pre>");
        while (garbage.Length < HttpRequest.MAX_RESPONSE_BYTES - 32)
        {
            garbage.Append("AUTHORIZATION: Basic dGltYmVybGluZTpsb2NhbC1wYXNzd29yZC1wbGFjZWhvbGRlcg== ");
        }

        _garbage = garbage.Append("</pre></html>").ToString();

        GameConfigs record = BuiltInGameConfigs.Create();
        record.ScoreConfigs = [.. Enumerable.Range(0, 150_000).Select(i => i % 10_000)];
        _largeRecord = JsonObjectSerializer.ToJson(record, GameRecords.Default);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Log.Enabled = true;
        _host.Dispose();
    }

    [Benchmark]
    public int RegistrationAnswerAtTheCap()
    {
        _service.HandleResponse(_garbage);
        return _garbage.Length;
    }

    [Benchmark]
    public int RuleRecordNearTheCap() => GameConfigsReader.Read(_largeRecord).ScoreConfigs.Length;

    private sealed class SilentApp(EngineHost host) : IMainAppService
    {
        public EngineHost Host => host;

        public bool IsFirebaseReady => true;

        public bool IsAdjustReady => true;

        public void RunOnMainThread(Action action) => action();

        public Routine StartRoutine(System.Collections.IEnumerator routine) => throw new NotSupportedException();

        public void StopRoutine(Routine routine)
        {
        }

        public bool ShouldMuteVideoAd() => false;

        public void SetAppInputActive(bool active)
        {
        }

        public void SubscribeAppPause(AppPaused listener)
        {
        }

        public void SubscribeAppQuit(Action listener)
        {
        }

        public void SubscribeAppDateChanged(Action listener)
        {
        }

        public void ShouldApplyFetchedConfigs()
        {
        }
    }
}
