/*
 * Checks at three levels that Basic credentials stay off clear connections to other machines. The
 * first test registers a user through TessraGameService, and the second sends a bare HttpRequest,
 * both against a NetworkStage whose hook records what was sent. The third uses real sockets: a
 * loopback server answers with a redirect to a listener on a non-loopback address of this machine,
 * which must receive nothing.
 */
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Text;
using Tessra.GameOps;
using Timberline.Tests.Engine.Net;
using Timberline.Tests.Ops;
using static Tessra.GameOps.TessraGameService;

namespace Timberline.Tests.Reliability;

/// <summary>Basic authorization leaves the game only over https or to this machine, whatever the address looks like.</summary>
[Collection(TestCollections.SHARED_STATICS)]
public sealed class BasicAuthorizationTests
{
    public static TheoryData<string, bool> Addresses => new()
    {
        { "https://ops.example.com", true },
        { "HTTPS://OPS.EXAMPLE.COM:8443", true },
        { "http://127.0.0.1:5280", true },
        { "http://127.9.9.9", true },
        { "http://localhost:5280", true },
        { "http://[::1]:5280", true },
        { "http://example.com@127.0.0.1", true },
        { "http://ops.example.com", false },
        { "HTTP://OPS.EXAMPLE.COM", false },
        { "http://10.0.0.7:5280", false },
        { "http://192.168.1.20", false },
        { "http://127.0.0.1.nip.io", false },
        { "http://localhost.example.com", false },
        { "http://127.0.0.1@ops.example.com", false },
        { "http://user:pw@ops.example.com", false },
        { "http://[::ffff:10.0.0.7]", false },
        { "ftp://127.0.0.1", false },
        { "ws://127.0.0.1", false },
        { "//ops.example.com", false },
        { "ops.example.com", false },
        { "", false },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void RegistrationSendsItsCredentialsOnlyOverHttpsOrToLoopback(string root, bool allowed)
    {
        using var stage = new NetworkStage(root, (_, _) => HttpHook.Respond(200, TessraAppFixture.REGISTERED), waitForWire: true);
        var failures = new List<(ErrorCode Code, string Message)>();
        var service = new TessraGameService("timberline-local", root, "api/users", "timberline", "s3cret-Pa55", 3, 86400, stage.App);
        // Both handlers are attached before RegisterUser, so an immediate failure is counted too.
        service.OnRegisterFailedEvent += (code, message) => failures.Add((code, message));
        int successes = 0;
        service.OnRegisterSuccessEvent += _ => successes++;

        service.RegisterUser();
        stage.RunSeconds(2);

        stage.AssertNoFault("registration");
        if (allowed)
        {
            Assert.Equal(1, successes);
            HttpHookRequest request = Assert.Single(stage.Hook.Requests);
            Assert.StartsWith("Basic ", request.Header("Authorization"), StringComparison.Ordinal);
            return;
        }

        // A refusal must happen before anything is sent, and still reach the caller as exactly one
        // failure and one logged error.
        Assert.Empty(stage.Hook.Requests);
        Assert.Equal(0, successes);
        Assert.Equal(ErrorCode.NetworkError, Assert.Single(failures).Code);
        LogEntry error = Assert.Single(stage.Log.Errors);
        Assert.Contains("Basic authorization goes only over https or to a loopback address", error.Message, StringComparison.Ordinal);
        // Matters for the row with "user:pw@" in its address: the logged message must not repeat
        // that password.
        Assert.DoesNotContain("pw@", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("http://ops.example.com/api/users", false)]
    [InlineData("http://10.0.0.7/api/users", false)]
    [InlineData("https://ops.example.com/api/users", true)]
    [InlineData("http://127.0.0.1/api/users", true)]
    public void TheEngineItselfRefusesBasicAuthorizationInClearToAnotherMachine(string url, bool sent)
    {
        using var stage = new NetworkStage(url, (_, _) => HttpHook.Respond(200, "{}"), waitForWire: true);
        // Header name and scheme are in lower case on purpose: both are case-insensitive in HTTP,
        // so the refusal must not depend on their spelling.
        HttpRequest request = HttpRequest.Post(url, "{}").SetHeader("authorization", "basic dTpw");

        request.Send(stage.Host.Services.Http);
        Assert.True(stage.RunUntil(() => request.IsDone, 5));

        Assert.Equal(sent ? 1 : 0, stage.Hook.Requests.Count);
        Assert.Equal(sent ? HttpResult.Success : HttpResult.NetworkError, request.Result);
    }

    [Fact]
    public async Task ARedirectToAnotherMachineInClearIsNotFollowed()
    {
        // An address of this machine stands for the other one: the test can listen on it, yet it
        // is not loopback, so the rule has to treat it as foreign.
        IPAddress? other = NetworkInterface.GetAllNetworkInterfaces()
            .Where(n => n.OperationalStatus == OperationalStatus.Up && n.NetworkInterfaceType != NetworkInterfaceType.Loopback)
            .SelectMany(n => n.GetIPProperties().UnicastAddresses)
            .Select(a => a.Address)
            .FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a));
        if (other == null)
        {
            // A machine with no address but loopback has no other machine to redirect to.
            return;
        }

        string? seen = null;
        var listener = new TcpListener(other, 0);
        listener.Start();
        // Port 0 lets the system choose a free port, which is known only after Start.
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // Would accept one connection if the redirect were followed, and keep its authorization
        // line in seen for the final assertion.
        Task away = Task.Run(async () =>
        {
            using TcpClient client = await listener.AcceptTcpClientAsync();
            using NetworkStream stream = client.GetStream();
            string head = await ReadHeadAsync(stream);
            seen = head.Split("\r\n").FirstOrDefault(l => l.StartsWith("authorization:", StringComparison.OrdinalIgnoreCase));
            await LoopbackServer.WriteAsync(stream, "HTTP/1.1 200 OK\r\nContent-Length: 2\r\nConnection: close\r\n\r\n{}", CancellationToken.None);
        });
        // 307 tells a client to repeat the same method and body at the new address, so a client
        // that followed it would post again to the listener.
        using var home = new LoopbackServer((stream, token) =>
            LoopbackServer.WriteAsync(stream, $"HTTP/1.1 307 Temporary Redirect\r\nLocation: http://{other}:{port}/api/users\r\nContent-Length: 0\r\nConnection: close\r\n\r\n", token));

        using var host = new EngineHost(EngineServices.ForTests());
        HttpRequest request = HttpRequest.Post(home.Url + "api/users", "{}").SetHeader("AUTHORIZATION", "Basic " + Convert.ToBase64String(Encoding.Latin1.GetBytes("timberline:s3cret-Pa55")));
        request.TimeoutSeconds = 10f;
        request.Send(HttpTransport.Shared);
        // Waits longer than the request's own 10-second timeout, so a stalled request ends with a
        // result of its own before this wait gives up.
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromSeconds(15)));
        // Leaves a followed redirect up to a second to reach the listener before it is closed.
        await Task.WhenAny(away, Task.Delay(TimeSpan.FromSeconds(1)));
        listener.Stop();

        // The redirect is the request's answer: nothing at all goes to the other machine.
        Assert.Equal(HttpResult.HttpError, request.Result);
        Assert.Equal(307, request.StatusCode);
        Assert.False(away.IsCompleted, "The request followed the redirect to the other address.");
        Assert.Null(seen);
    }

    /// <summary>
    /// Collects text until the blank line that ends the headers, or until the peer closes, when
    /// whatever arrived is returned. Body bytes that came with the last read are included.
    /// </summary>
    private static async Task<string> ReadHeadAsync(NetworkStream stream)
    {
        var head = new StringBuilder();
        byte[] buffer = new byte[4096];
        // The whole text is searched each time because the blank line may be split between two
        // reads.
        while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            int read = await stream.ReadAsync(buffer);
            if (read == 0)
            {
                break;
            }

            head.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }

        return head.ToString();
    }
}
