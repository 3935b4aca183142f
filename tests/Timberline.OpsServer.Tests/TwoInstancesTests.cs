using System.Net;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Timberline.OpsServer.RemoteValues;

namespace Timberline.OpsServer.Tests;

/// <summary>Two back ends over one PostgreSQL database, as behind a load balancer: nothing lives in one instance alone.</summary>
public sealed class TwoInstancesTests : IDisposable
{
    private readonly HttpClient _http = new();
    private string? _schema;
    private TestBackEnd? _a;
    private TestBackEnd? _b;

    public void Dispose()
    {
        _http.Dispose();
        _a?.Dispose();
        _b?.Dispose();
        if (_schema != null)
        {
            PostgresServer.Drop(_schema);
        }
    }

    [SkippableFact]
    public async Task ABatchRetriedThroughTheOtherInstanceIsStoredOnce()
    {
        Start();
        string batch = EventBatchFixture.Batch("install-1", ("e-1", EventBatchFixture.GameOver(10, 5)), ("e-2", EventBatchFixture.GameOver(20, 6)));

        using HttpResponseMessage first = await _http.SendAsync(_a!.Post("api/events", batch));
        using HttpResponseMessage retried = await _http.SendAsync(_b!.Post("api/events", batch));

        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        using JsonDocument answer = JsonDocument.Parse(await retried.Content.ReadAsStringAsync());
        Assert.Equal(0, answer.RootElement.GetProperty("stored").GetInt32());
        Assert.Equal(2, answer.RootElement.GetProperty("duplicates").GetInt32());
        Assert.Equal(2, _b.Store.EventCount());
    }

    [SkippableFact]
    public async Task AValuePublishedThroughOneIsServedByTheOtherWithTheSameTag()
    {
        Start();
        _a!.Services.GetRequiredService<RemoteValuesService>().Publish("{\"ad_interval\": 33}", "console", string.Empty, out _);

        using HttpResponseMessage fromA = await _http.GetAsync(_a.BaseUrl + "api/remote-values");
        using HttpResponseMessage fromB = await _http.GetAsync(_b!.BaseUrl + "api/remote-values");

        Assert.Contains("33", await fromB.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        Assert.Equal(fromA.Headers.ETag, fromB.Headers.ETag);
    }

    [SkippableFact]
    public async Task AConsoleSessionOfOneInstanceIsGoodOnTheOther()
    {
        Start();
        using ConsoleSession session = await ConsoleSession.SignIn(_a!.BaseUrl);
        using var request = new HttpRequestMessage(HttpMethod.Get, _b!.BaseUrl + "feedback");
        request.Headers.Add("Cookie", session.CookieHeader(_a.BaseUrl));

        using HttpResponseMessage answer = await session.Http.SendAsync(request);

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
    }

    [SkippableFact]
    public async Task BothServeOneDailyChallengeAndOneBoard()
    {
        Start();
        using JsonDocument fromA = JsonDocument.Parse(await _http.GetStringAsync(_a!.BaseUrl + "api/daily"));
        using JsonDocument fromB = JsonDocument.Parse(await _http.GetStringAsync(_b!.BaseUrl + "api/daily"));
        using HttpResponseMessage registered = await _http.SendAsync(_a.Post("api/users", "{\"m_platform\":2,\"project_id\":\"TGS\",\"android_advertising_id\":\"a\"}"));
        using JsonDocument user = JsonDocument.Parse(await registered.Content.ReadAsStringAsync());
        string id = user.RootElement.GetProperty("result").GetProperty("tessra_id").GetString()!;
        int seed = fromA.RootElement.GetProperty("seed").GetInt32();
        (List<GameMove> moves, TurnRules played) = Daily.DailyGames.Play(GameConfigsReader.Read(fromA.RootElement.GetProperty("game_config").GetString()), seed);

        using HttpResponseMessage scored = await _http.SendAsync(_b.Post("api/daily/scores", Daily.DailyGames.Body(fromA.RootElement.GetProperty("date").GetString()!, id, played.Score, moves)));
        using JsonDocument board = JsonDocument.Parse(await _http.GetStringAsync(_a.BaseUrl + "api/daily/leaderboard?user=" + id));

        Assert.Equal(fromA.RootElement.GetRawText(), fromB.RootElement.GetRawText());
        Assert.Equal(HttpStatusCode.OK, scored.StatusCode);
        Assert.Equal(1, board.RootElement.GetProperty("you").GetProperty("rank").GetInt32());
    }

    private void Start()
    {
        string database = PostgresServer.NewSchema(out string schema);
        _schema = schema;
        _a = new TestBackEnd(database: database);
        _b = new TestBackEnd(database: database);
    }
}
