/*
 * Checks how RemoteConfigClient takes in remote documents: good ones, damaged ones, failed
 * requests and random text. Most tests script an answer in the source, start a fetch, tick a
 * headless host until the completion callback runs, and then activate and read values. Fetching
 * and activating are separate steps, and a refused document must leave the values in force
 * untouched. Tests of HTTP and file sources build their own client, and the HTTP ones also their
 * own host, whose requests are answered by a hook.
 */
using CsCheck;
using Timberline.Sdk.RemoteConfig;

namespace Timberline.Tests.Ops;

public sealed class RemoteConfigClientTests : IDisposable
{
    /// <summary>
    /// Each value differs from the default set in the constructor (12 against 4, true against
    /// false), so a reading shows which layer it came from.
    /// </summary>
    private const string GOOD = """{"banner_ad_id":"good-banner","use_adaptive_banner":true,"padding_banner_x_value":12,"ratio":0.5}""";

    private readonly MemorySettingsStore _store = new();
    private readonly ScriptedRemoteConfigSource _source = new();
    private readonly EngineHost _host;
    private readonly RemoteConfigClient _client;

    public RemoteConfigClientTests()
    {
        _host = new HeadlessStage { Clock = new ManualClock(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc)), Settings = _store }.Host();
        _client = RemoteConfigClient.ForHost(_host, _source);
        // These defaults belong to this client only. Clients that tests create later with ForHost
        // have none and fall back to empty or zero values.
        _client.SetDefaults(
        [
            new("banner_ad_id", "default-banner"),
            new("use_adaptive_banner", false),
            new("padding_banner_x_value", 4L),
            new("ratio", 0.25f),
        ]);
    }

    public void Dispose()
    {
        _host.Dispose();
        // An exception here fails the test, so a fetch the test did not script cannot go
        // unnoticed.
        _source.AssertNoUnexpectedCalls();
    }

    /// <summary>
    /// Pairs of a label and a document that must be refused as a whole, even where a readable
    /// "banner_ad_id" comes before the damage.
    /// </summary>
    public static TheoryData<string, string> HostilePayloads
    {
        get
        {
            // Two entries depend on size. "deep object" nests 65 objects, the outer one plus 64
            // repeats, hence the 65 closing braces. "huge" has a value of MAX_CHARS characters, so
            // the quotes, key and braces around it push the document over that length.
            var data = new TheoryData<string, string>
            {
                { "garbage", "\u0001\u0002 not json at all" },
                { "html", "<!DOCTYPE html><html><head><title>502</title></head><body>Bad Gateway</body></html>" },
                { "empty", string.Empty },
                { "blank", " \r\n\t " },
                { "array", """["banner_ad_id","evil"]""" },
                { "number", "42" },
                { "string", "\"banner_ad_id\"" },
                { "null", "null" },
                { "truncated", """{"banner_ad_id":"ev""" },
                { "trailing garbage", """{"banner_ad_id":"evil"} trailing""" },
                { "nul bytes", "\0\0\0\0\0\0" },
                { "too deep", new string('[', 100_000) + new string(']', 100_000) },
                { "deep object", "{\"banner_ad_id\":" + string.Concat(Enumerable.Repeat("{\"a\":", 64)) + "1" + new string('}', 65) },
                { "huge", "{\"banner_ad_id\":\"" + new string('x', RemoteValuesPayload.MAX_CHARS) + "\"}" },
                { "lone surrogate", "{\"banner_ad_id\":\"\\ud800\"}" },
            };
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(HostilePayloads))]
    public void AHostileDocumentKeepsTheLastGoodValuesWithAWarning(string name, string body)
    {
        // The label only names the case in the test output; this check gives the parameter a use.
        Assert.NotEmpty(name);
        // A good document goes first, so that keeping the last good values can be told apart from
        // falling back to the defaults.
        FetchAndActivate(RemoteFetchResponse.Ok(GOOD));
        Assert.Equal("good-banner", _client.GetValue("banner_ad_id").StringValue);

        using LogCapture log = Log.Capture();
        // This also calls Activate, so the unchanged values below show that a refused document
        // leaves nothing behind to be activated.
        FetchAndActivate(RemoteFetchResponse.Ok(body));

        Assert.Equal(LastFetchStatus.Failure, _client.LastFetchStatus);
        Assert.Equal(FetchFailureReason.Error, _client.LastFetchFailureReason);
        Assert.Contains(log.Warnings, w => w.Message.StartsWith("[RemoteValues] The fetched document was refused", StringComparison.Ordinal));
        Assert.Equal("good-banner", _client.GetValue("banner_ad_id").StringValue);
        Assert.True(_client.GetValue("use_adaptive_banner").BooleanValue);
    }

    [Fact]
    public void AHostileFirstDocumentLeavesTheDefaults()
    {
        FetchAndActivate(RemoteFetchResponse.Ok("<html>oops</html>"));

        Assert.Equal("default-banner", _client.GetValue("banner_ad_id").StringValue);
        // With no earlier good document there is nothing to keep, and the source confirms that the
        // value comes from the defaults.
        Assert.Equal(ValueSource.DefaultValue, _client.GetValue("banner_ad_id").Source);
        Assert.Equal(4, _client.GetValue("padding_banner_x_value").LongValue);
    }

    [Fact]
    public void WrongTypesReadAsTheDefaultWithAWarning()
    {
        FetchAndActivate(RemoteFetchResponse.Ok("""
            {"padding_banner_x_value":"twelve","use_adaptive_banner":"maybe","ratio":{"not":"a number"},
             "banner_ad_id":["an","array"],"game_config":{"BoardSize":9},"big":1e400,"gone":null,"":"empty key"}
            """));
        using LogCapture log = Log.Capture();

        // The document itself is accepted; each value is judged only when it is read as a type.
        // The capture starts after the fetch, so it holds only warnings from these reads.
        Assert.Equal(4, _client.GetValue("padding_banner_x_value").LongValue);
        Assert.False(_client.GetValue("use_adaptive_banner").BooleanValue);
        Assert.Equal(0.25, _client.GetValue("ratio").DoubleValue, 6);
        // 1e400 is beyond the range of a double and this key has no default, so the reading is 0.
        Assert.Equal(0, _client.GetValue("big").DoubleValue);
        // One warning for each of the four reads above. The count is taken before the reads below.
        Assert.Equal(4, log.Warnings.Count());

        // Structured values come through as their JSON text, for keys that hold a whole record.
        Assert.Equal("""["an","array"]""", _client.GetValue("banner_ad_id").StringValue);
        Assert.Equal("""{"BoardSize":9}""", _client.GetValue("game_config").StringValue);
        // A JSON null counts as no value at all. With no default for the key either, the reading
        // comes from the static fallback, as it does for a key that was never sent.
        Assert.Equal(ValueSource.StaticValue, _client.GetValue("gone").Source);
        Assert.Equal(0, _client.GetValue("nothing").LongValue);
        Assert.Equal(string.Empty, _client.GetValue("nothing").StringValue);
    }

    [Fact]
    public void TypedReadingsOfGoodValues()
    {
        // The values may also sit inside a "values" object. All of them are strings here, so the
        // typed readings must convert them: "0" is false, "Yes" is true and "2.5e1" is 25.
        FetchAndActivate(RemoteFetchResponse.Ok("""{"values":{"a":"true","b":"0","c":"-17","d":"2.5e1","e":"Yes"}}"""));

        Assert.True(_client.GetValue("a").BooleanValue);
        Assert.False(_client.GetValue("b").BooleanValue);
        Assert.Equal(-17, _client.GetValue("c").LongValue);
        Assert.Equal(25, _client.GetValue("d").DoubleValue);
        Assert.True(_client.GetValue("e").BooleanValue);
        Assert.Equal(ValueSource.RemoteValue, _client.GetValue("a").Source);
    }

    [Fact]
    public void FetchedValuesApplyOnlyOnceActivated()
    {
        bool done = false;
        // The answer is scripted before the fetch starts, so the source has it ready when it is
        // asked.
        _source.RespondOk(GOOD);
        _client.Fetch(TimeSpan.Zero, () => done = true);
        RunUntil(() => done);

        // The fetch has completed, yet the default still shows until Activate is called.
        Assert.Equal("default-banner", _client.GetValue("banner_ad_id").StringValue);
        Assert.True(_client.Activate());
        // The second call returns false because no newly fetched values are waiting any more.
        Assert.False(_client.Activate());
        Assert.Equal("good-banner", _client.GetValue("banner_ad_id").StringValue);
    }

    [Fact]
    public void FetchedAndActiveValuesSurviveARestartAndCorruptOnesAreDropped()
    {
        FetchAndActivate(RemoteFetchResponse.Ok(GOOD));
        // A second client on the same host and store plays the restart: it reads the saved active
        // values without fetching.
        var again = RemoteConfigClient.ForHost(_host, _source);
        Assert.Equal("good-banner", again.GetValue("banner_ad_id").StringValue);
        Assert.Equal(_client.FetchTime, again.FetchTime);

        // Only the active record is damaged, by JSON that breaks off early. The separately stored
        // fetched record stays intact, which is what lets Activate bring the values back below.
        _store.SetString(RemoteConfigClient.KEY_ACTIVE, "{\"id\":\"x\",\"time\":\"soon\"");
        using LogCapture log = Log.Capture();
        var corrupt = RemoteConfigClient.ForHost(_host, _source);

        Assert.Single(log.Warnings);
        // The damaged record was dropped and this client has no defaults, so the reading is empty.
        Assert.Equal(string.Empty, corrupt.GetValue("banner_ad_id").StringValue);
        Assert.True(corrupt.Activate());
        Assert.Equal("good-banner", corrupt.GetValue("banner_ad_id").StringValue);
    }

    public static TheoryData<int, FetchFailureReason> HttpStatuses => new()
    {
        { 429, FetchFailureReason.Throttled },
        { 401, FetchFailureReason.Error },
        { 500, FetchFailureReason.Error },
        { 503, FetchFailureReason.Error },
    };

    [Theory]
    [MemberData(nameof(HttpStatuses))]
    public void HttpErrorsFailWithTheirReason(int status, FetchFailureReason reason)
    {
        // The body is a valid values document on purpose: only the status can cause the failure,
        // and the values must not be taken from it.
        var hook = new HttpHook(_ => HttpHook.Respond(status, "{\"banner_ad_id\":\"from an error page\"}"));
        using var host = HostWith(hook);
        // The hook answers in place of the network, so nothing has to listen at this address.
        RemoteConfigClient client = RemoteConfigClient.ForHost(host, new HttpRemoteConfigSource("http://127.0.0.1:5280/api/remote-values"));
        bool done = false;
        client.Fetch(TimeSpan.Zero, () => done = true);
        RunUntil(host, () => done, realWait: true);

        Assert.Equal(LastFetchStatus.Failure, client.LastFetchStatus);
        Assert.Equal(reason, client.LastFetchFailureReason);
        // False means that the error page left nothing to activate.
        Assert.False(client.Activate());
    }

    [Fact]
    public void AnHttpDocumentIsFetchedWithAGet()
    {
        var hook = new HttpHook(_ => HttpHook.Respond(200, GOOD));
        using var host = HostWith(hook);
        // Uses SourceFor instead of naming the source type, so choosing a source from an http
        // address is covered too.
        RemoteConfigClient client = RemoteConfigClient.ForHost(host, RemoteConfigClient.SourceFor("http://127.0.0.1:5280/api/remote-values"));
        bool done = false;
        client.Fetch(TimeSpan.Zero, () => done = true);
        RunUntil(host, () => done, realWait: true);
        client.Activate();

        // Also checks that a single fetch sends exactly one request.
        HttpHookRequest request = Assert.Single(hook.Requests);
        Assert.Equal("GET", request.Method);
        Assert.Equal("good-banner", client.GetValue("banner_ad_id").StringValue);
    }

    [Fact]
    public void ARefusedConnectionIsAFailure()
    {
        // A null answer from the hook plays the part of a connection that was refused, with no
        // status or body to look at.
        using var host = HostWith(new HttpHook(_ => null));
        RemoteConfigClient client = RemoteConfigClient.ForHost(host, new HttpRemoteConfigSource("http://127.0.0.1:1/none"));
        bool done = false;
        client.Fetch(TimeSpan.Zero, () => done = true);
        RunUntil(host, () => done, realWait: true);

        Assert.Equal(FetchFailureReason.Error, client.LastFetchFailureReason);
    }

    [Fact]
    public void AFileAddressIsReadFromDisk()
    {
        // The random part keeps test runs on the same machine from sharing a file.
        string path = Path.Combine(Path.GetTempPath(), $"remote-values-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, GOOD);
        try
        {
            IRemoteConfigSource source = RemoteConfigClient.SourceFor(new Uri(path).AbsoluteUri);
            Assert.IsType<FileRemoteConfigSource>(source);
            var client = RemoteConfigClient.ForHost(_host, source);
            bool done = false;
            client.Fetch(TimeSpan.Zero, () => done = true);
            RunUntil(_host, () => done, realWait: true);
            client.Activate();

            Assert.Equal("good-banner", client.GetValue("banner_ad_id").StringValue);

            var missing = RemoteConfigClient.ForHost(_host, new FileRemoteConfigSource(path + ".missing"));
            // Must be reset, or the wait below would end at once on the result of the first fetch.
            done = false;
            missing.Fetch(TimeSpan.Zero, () => done = true);
            RunUntil(_host, () => done, realWait: true);
            // A missing file ends in the completion callback with a failure status, not in an
            // exception.
            Assert.Equal(LastFetchStatus.Failure, missing.LastFetchStatus);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void ALargeDocumentIsReadOffTheMainThreadAndTaken()
    {
        // The filler alone is three times INLINE_PARSE_CHARS, so the document is clearly over that
        // length whatever the constant is set to.
        string large = "{\"values\":{\"banner_ad_id\":\"large-banner\",\"filler\":\"" + new string('x', 3 * RemoteConfigClient.INLINE_PARSE_CHARS) + "\"}}";
        _source.RespondOk(large);
        bool done = false;
        _client.Fetch(TimeSpan.Zero, () => done = true);
        // Work done off the main thread needs real time, not just frames, before the callback can
        // run.
        RunUntil(_host, () => done, realWait: true);
        _client.Activate();

        Assert.Equal(LastFetchStatus.Success, _client.LastFetchStatus);
        Assert.Equal("large-banner", _client.GetValue("banner_ad_id").StringValue);
    }

    [Fact]
    public void FetchesWhileOneIsUnderWayShareItsAnswer()
    {
        // Only one answer is scripted for two fetches: the second has to join the first, and both
        // callbacks must still run.
        _source.RespondOk(GOOD);
        int completions = 0;
        _client.Fetch(TimeSpan.Zero, () => completions++);
        _client.Fetch(TimeSpan.Zero, () => completions++);
        RunUntil(() => completions == 2);

        Assert.Equal(1, _source.FetchCount);
    }

    [Fact]
    public void RandomDocumentsNeverThrow()
    {
        // Mixes random strings with JSON tokens and awkward values, so that some documents get
        // further into the parser than pure noise would.
        Gen<string> fragments = Gen.OneOf(
            Gen.String,
            Gen.Const("{"), Gen.Const("}"), Gen.Const("["), Gen.Const("]"), Gen.Const(":"), Gen.Const(","),
            Gen.Const("\"banner_ad_id\""), Gen.Const("\"values\""), Gen.Const("null"), Gen.Const("true"),
            Gen.Const("1e999"), Gen.Const("-0"), Gen.Const("\"\\u0000\""), Gen.Const("\"\\ud800\""), Gen.Const("<html>"));
        // Joins 0 to 40 pieces; zero pieces give the empty document.
        Gen<string> documents = fragments.Array[0, 40].Select(parts => string.Concat(parts));

        documents.Sample(
            text =>
            {
                // The main check is that no exception escapes, since one would fail the sample.
                // Accepted documents must also hold no null values.
                if (RemoteValuesPayload.TryParse(text, out Dictionary<string, string> values, out _))
                {
                    foreach (string value in values.Values)
                    {
                        Assert.NotNull(value);
                    }
                }
            },
            iter: 20_000);
    }

    [Fact]
    public void RandomDocumentsThroughTheClientEndInValuesOrAFailure()
    {
        // Each candidate is valid JSON by itself, so unlike the test above these documents are
        // well formed and mostly test the value handling.
        Gen<string> values = Gen.OneOf(Gen.String.Select(s => System.Text.Json.JsonSerializer.Serialize(s)), Gen.Long.Select(l => l.ToString(System.Globalization.CultureInfo.InvariantCulture)), Gen.Const("{}"), Gen.Const("[1,2]"), Gen.Const("false"));
        // Builds objects of 0 to 6 entries with keys of up to 8 characters; keys may be empty or
        // occur twice.
        Gen<string> documents = Gen.Select(Gen.String[0, 8], values).Array[0, 6]
            .Select(entries => "{" + string.Join(",", entries.Select(e => System.Text.Json.JsonSerializer.Serialize(e.Item1) + ":" + e.Item2)) + "}");

        // The samples share one client, source and host, so they run on a single thread. Each goes
        // through a whole fetch, hence far fewer rounds than in the parser test.
        documents.Sample(
            text =>
            {
                FetchAndActivate(RemoteFetchResponse.Ok(text));
                // After a refused document the keys are those of an earlier sample or the
                // defaults, so the typed reads below still have values to work on.
                foreach (string key in _client.Keys)
                {
                    RemoteConfigValue value = _client.GetValue(key);
                    _ = value.BooleanValue;
                    _ = value.LongValue;
                    _ = value.DoubleValue;
                }
            },
            iter: 300,
            threads: 1);
    }

    /// <summary>
    /// Runs one whole cycle: script the answer, fetch, tick until the callback, activate. The
    /// result of Activate is ignored, so it also serves for documents that are refused.
    /// </summary>
    private void FetchAndActivate(RemoteFetchResponse response)
    {
        _source.Respond(response);
        bool done = false;
        _client.Fetch(TimeSpan.Zero, () => done = true);
        RunUntil(() => done);
        _client.Activate();
    }

    private void RunUntil(Func<bool> condition) => RunUntil(_host, condition);

    /// <summary>
    /// Ticks the host until the condition holds and fails the test otherwise. The condition is
    /// checked before each tick, so one that already holds costs no frame.
    /// </summary>
    private static void RunUntil(EngineHost host, Func<bool> condition, bool realWait = true)
    {
        // Requests and file reads finish on pool threads, which a busy machine may be slow to give them; the
        // frames go on until they have, within a generous bound of real time.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // With realWait the loop runs for at least 2000 frames and at least 30 seconds before
        // giving up; without it, for exactly 2000 frames.
        for (int i = 0; i < 2000 || (realWait && waited.Elapsed < TimeSpan.FromSeconds(30)); i++)
        {
            if (condition())
            {
                return;
            }

            host.Tick(0.1f);
            if (realWait)
            {
                // Gives the pool threads real time to finish; without it the frames could race far
                // ahead of them.
                Thread.Sleep(1);
            }
        }

        Assert.Fail("The condition never held.");
    }

    /// <summary>
    /// Makes a separate host whose HTTP traffic goes to the hook. The caller owns it and must
    /// dispose it.
    /// </summary>
    private static EngineHost HostWith(HttpHook hook) =>
        new HeadlessStage { Clock = new ManualClock(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc)), Http = hook }.Host();
}
