/*
 * Authorizes the caller, reads the body and stores the device, answering with its user id.
 * Refusals come in two forms: authorization, transport and malformed-JSON failures carry an HTTP
 * error status, while a registration the game has to interpret is refused with status 200 and an
 * error code in the JSON.
 */
using System.Text.Json;
using Timberline.OpsServer.Store;

namespace Timberline.OpsServer.Api;

/// <summary>POST /api/users: the game service's registration of an installation.</summary>
public static class UsersEndpoint
{
    public const string PATH = "/api/users";
    public const int MAX_BODY_BYTES = 64 * 1024;

    public static void Map(IEndpointRouteBuilder app) => app.MapPost(PATH, Register);

    private static async Task<IResult> Register(HttpContext context, GameAuthorization authorization, OpsStore store, TimeProvider time)
    {
        if (authorization.Refusal(context) is IResult refused)
        {
            return refused;
        }

        (JsonDocument? document, IResult? refusal) = await RequestBody.ReadJsonAsync(context, MAX_BODY_BYTES, gzipAllowed: false);
        if (refusal != null)
        {
            return refusal;
        }

        // Neither a document nor a refusal means the body was empty or only white space.
        if (document == null)
        {
            return Results.Json(UserRegistration.Refuse(UserRegistration.BODY_EMPTY, "BodyEmpty").RefusalAnswer());
        }

        using JsonDocument parsed = document;
        if (UserRegistration.Read(parsed.RootElement) is not { } registration)
        {
            return Problems.BadRequest("The body is not a JSON object.");
        }

        if (registration.Refused)
        {
            return Results.Json(registration.RefusalAnswer());
        }

        // Reached only with a non-empty key and project id, since Read refuses the rest.
        string userId = store.RegisterDevice(registration.DeviceKey, registration.ProjectId, time.GetUtcNow().ToUnixTimeSeconds(), registration.Platform);
        return Results.Json(UserRegistration.SuccessAnswer(userId));
    }
}
