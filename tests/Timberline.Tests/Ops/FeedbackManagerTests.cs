/*
 * Tests that a feedback message survives until a server has taken it. Constructing a
 * FeedbackManager is enough to start resending the message stored under KEY_PENDING_FEEDBACK,
 * which is why most tests store a message first, discard the new manager and then pump frames. The
 * outcome is read from the settings store, the log and the server's hit count. Error statuses,
 * redirects and a lost connection keep the message, while a 200 or 204 removes it.
 */
using Tessra.GameOps;
using Timberline.OpsServer;

namespace Timberline.Tests.Ops;

[Collection(TestCollections.SHARED_STATICS)]
public sealed class FeedbackManagerTests : IDisposable
{
    private const string MESSAGE = "{\"rating\":2,\"text\":\"The board moves too fast\"}";

    private readonly OpsTestHost _ops = new();
    /// <summary>
    /// Capture starts with the test object, before any manager exists, so messages logged during
    /// construction are caught as well.
    /// </summary>
    private readonly LogCapture _log = Log.Capture();

    public void Dispose()
    {
        _log.Dispose();
        _ops.Dispose();
    }

    [Fact]
    public void WithNothingStoredNothingIsSent()
    {
        using var backEnd = new OpsBackEnd();

        _ = new FeedbackManager(backEnd.BaseUrl + "api/feedback", _ops.App);
        _ops.Pump(30);

        Assert.Equal(0, _ops.RequestsSent);
        Assert.False(_log.Contains("Sending pending feedback..."));
    }

    [Fact]
    public void AStoredMessageIsDeliveredAtStartAndTheKeyIsGoneAfterwards()
    {
        using var backEnd = new OpsBackEnd();
        _ops.Settings.SetString(FeedbackManager.KEY_PENDING_FEEDBACK, MESSAGE);

        _ = new FeedbackManager(backEnd.BaseUrl + "api/feedback", _ops.App);
        _ops.PumpUntil(() => _log.Contains("Send feedback finished!"));

        Assert.True(_log.Contains("Sending pending feedback..."));
        Assert.False(_ops.Settings.HasKey(FeedbackManager.KEY_PENDING_FEEDBACK));
        // Comparing the whole list shows that the text arrived unchanged and only once.
        Assert.Equal([MESSAGE], backEnd.Store.Feedback());
        Assert.Equal(1, backEnd.Hits(OpsServerApp.FEEDBACK_PATH));
    }

    [Fact]
    public void TheMessageStaysStoredUntilItHasBeenDelivered()
    {
        using var server = ScriptedServer.Silent();
        _ops.Settings.SetString(FeedbackManager.KEY_PENDING_FEEDBACK, MESSAGE);
        _ops.WaitForWire = false;

        _ = new FeedbackManager(server.BaseUrl, _ops.App);
        _ops.Pump(2);
        // Pumping has ended by now, so the hit is awaited in real time, for ten seconds at most.
        Assert.True(SpinWait.SpinUntil(() => server.Hits == 1, TimeSpan.FromSeconds(10)));

        // The app closes here, with the resend still on the wire: the message must survive.
        Assert.Equal(MESSAGE, _ops.Settings.GetString(FeedbackManager.KEY_PENDING_FEEDBACK));
    }

    [Theory]
    [InlineData(500)]
    [InlineData(404)]
    [InlineData(401)]
    public void AnErrorStatusKeepsTheMessageForTheNextStart(int status)
    {
        using var server = ScriptedServer.Answering(status, "{}");
        _ops.Settings.SetString(FeedbackManager.KEY_PENDING_FEEDBACK, MESSAGE);

        _ = new FeedbackManager(server.BaseUrl, _ops.App);
        _ops.PumpUntil(() => server.Hits == 1);
        // The hit only proves that the request arrived. The extra frames let the manager handle
        // the answer; without them the checks below could pass before it had a chance to drop the
        // message.
        _ops.Pump(5);

        Assert.Equal(MESSAGE, _ops.Settings.GetString(FeedbackManager.KEY_PENDING_FEEDBACK));
        Assert.False(_log.Contains("Send feedback finished!"));
    }

    // Followed, a 302 or 303 turned the POST into a GET without the message and "delivered" it; a 307 posted it elsewhere.
    [Theory]
    [MemberData(nameof(ScriptedServer.RedirectStatuses), MemberType = typeof(ScriptedServer))]
    public void ARedirectKeepsTheMessageAndIsNotFollowed(int status)
    {
        // The landing server would answer 200, so a followed redirect would look like a delivery;
        // its hit count has to stay at zero.
        using var landing = ScriptedServer.Answering(200, "{}");
        using var server = ScriptedServer.Redirecting(status, landing.BaseUrl + "api/feedback");
        _ops.Settings.SetString(FeedbackManager.KEY_PENDING_FEEDBACK, MESSAGE);

        _ = new FeedbackManager(server.BaseUrl + "api/feedback", _ops.App);
        _ops.PumpUntil(() => server.Hits == 1);
        _ops.Pump(5);

        Assert.Equal(MESSAGE, _ops.Settings.GetString(FeedbackManager.KEY_PENDING_FEEDBACK));
        Assert.False(_log.Contains("Send feedback finished!"));
        Assert.Equal(0, landing.Hits);
    }

    [Fact]
    public void NoNetworkKeepsTheMessage()
    {
        using var server = ScriptedServer.Answering(200);
        // The address is read while the server is still up; once it is disposed, nothing listens
        // there and the connection fails.
        string closed = server.BaseUrl;
        server.Dispose();
        _ops.Settings.SetString(FeedbackManager.KEY_PENDING_FEEDBACK, MESSAGE);

        _ = new FeedbackManager(closed, _ops.App);
        // No server can count a hit here, so the wait relies on the number of requests sent.
        _ops.PumpUntil(() => _ops.RequestsSent == 1);
        _ops.Pump(5);

        Assert.Equal(MESSAGE, _ops.Settings.GetString(FeedbackManager.KEY_PENDING_FEEDBACK));
    }

    /// <summary>
    /// A 204 is logged as an error, yet the message is removed and not sent again, unlike after a
    /// 4xx or 5xx status.
    /// </summary>
    [Fact]
    public void ANonErrorAnswerOtherThan200DropsTheMessage()
    {
        using var server = ScriptedServer.Answering(204);
        _ops.Settings.SetString(FeedbackManager.KEY_PENDING_FEEDBACK, MESSAGE);

        _ = new FeedbackManager(server.BaseUrl, _ops.App);
        _ops.PumpUntil(() => _log.Contains("Send feedback error with response code: 204"));

        Assert.False(_ops.Settings.HasKey(FeedbackManager.KEY_PENDING_FEEDBACK));
    }

    [Fact]
    public void ANewerMessageSavedDuringTheResendIsNotLost()
    {
        using var backEnd = new OpsBackEnd();
        _ops.Settings.SetString(FeedbackManager.KEY_PENDING_FEEDBACK, MESSAGE);
        var feedback = new FeedbackManager(backEnd.BaseUrl + "api/feedback", _ops.App);

        // No frame is pumped between construction and this call, so the newer message replaces the
        // stored one before the resend has finished. Success may therefore clear the key only if
        // it still holds the message that was sent.
        feedback.SavePendingFeedback("{\"text\":\"newer\"}");
        _ops.PumpUntil(() => _log.Contains("Send feedback finished!"));

        Assert.Equal("{\"text\":\"newer\"}", _ops.Settings.GetString(FeedbackManager.KEY_PENDING_FEEDBACK));
    }

    [Fact]
    public void AFailedNewMessageIsStoredAndDeliveredAtTheNextStart()
    {
        using var backEnd = new OpsBackEnd();
        using (var down = ScriptedServer.Answering(503))
        {
            // Nothing is stored yet, so this manager has nothing to resend; the message goes out
            // through the routine started below, and the 503 is what gets it stored.
            var first = new FeedbackManager(down.BaseUrl, _ops.App);
            _ops.App.StartRoutine(first.SendFeedback(MESSAGE));
            _ops.PumpUntil(() => _ops.Settings.HasKey(FeedbackManager.KEY_PENDING_FEEDBACK));
        }

        // A second manager on the same app and settings plays the part of the next start.
        _ = new FeedbackManager(backEnd.BaseUrl + "api/feedback", _ops.App);
        _ops.PumpUntil(() => !_ops.Settings.HasKey(FeedbackManager.KEY_PENDING_FEEDBACK));

        Assert.Equal([MESSAGE], backEnd.Store.Feedback());
    }
}
