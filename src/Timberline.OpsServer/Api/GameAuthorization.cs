using Timberline.OpsServer.Hosting;

namespace Timberline.OpsServer.Api;

/// <summary>The Basic authorization of the game's endpoints, with the failed-login back-off in front of it.</summary>
public sealed class GameAuthorization(BasicCredentials credentials, LoginThrottle throttle)
{
    /// <summary>Null when the request may go on; otherwise the answer (429 while backing off, 401 for wrong credentials).</summary>
    public IResult? Refusal(HttpContext context)
    {
        string client = ClientAddress.Of(context);
        TimeSpan wait = throttle.WaitFor(client);
        if (wait > TimeSpan.Zero)
        {
            return Problems.TooMany(context, wait, "Too many failed logins from this address; try again later.");
        }

        if (!credentials.Accepts(context.Request.Headers.Authorization))
        {
            throttle.Failed(client);
            context.Response.Headers.WWWAuthenticate = "Basic realm=\"tgs\", charset=\"ISO-8859-1\"";
            return Results.StatusCode(StatusCodes.Status401Unauthorized);
        }

        throttle.Succeeded(client);
        return null;
    }
}
