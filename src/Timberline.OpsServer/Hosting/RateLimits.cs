using System.Threading.RateLimiting;

namespace Timberline.OpsServer.Hosting;

/// <summary>
/// ASP.NET Core's rate limiter in front of every endpoint: a token bucket per client address, and a narrower one
/// for the daily scores, whose every request replays a game. A refused request is a 429 with Retry-After and a
/// problem-details body. Each instance counts on its own.
/// </summary>
public static class RateLimits
{
    public const string DAILY_SCORES = "daily-scores";

    public static IServiceCollection AddOpsRateLimits(this IServiceCollection services, OpsServerOptions options) =>
        services.AddRateLimiter(limiter =>
        {
            int perSecond = Math.Max(1, options.RequestsPerMinute / 60);
            limiter.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
                RateLimitPartition.GetTokenBucketLimiter(ClientAddress.Of(context), _ => new TokenBucketRateLimiterOptions
                {
                    TokenLimit = options.RequestBurst,
                    TokensPerPeriod = perSecond,
                    ReplenishmentPeriod = TimeSpan.FromSeconds(1),
                    QueueLimit = 0,
                    AutoReplenishment = true,
                }));
            int perMinute = Math.Max(1, options.DailySubmissionsPerMinute);
            limiter.AddPolicy(DAILY_SCORES, context => RateLimitPartition.GetTokenBucketLimiter(ClientAddress.Of(context), _ => new TokenBucketRateLimiterOptions
            {
                TokenLimit = Math.Max(1, options.DailySubmissionBurst),
                TokensPerPeriod = Math.Max(1, perMinute / 60),
                ReplenishmentPeriod = perMinute >= 60 ? TimeSpan.FromSeconds(1) : TimeSpan.FromSeconds(60.0 / perMinute),
                QueueLimit = 0,
                AutoReplenishment = true,
            }));
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.OnRejected = async (rejected, cancel) =>
            {
                HttpContext context = rejected.HttpContext;
                TimeSpan retry = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out TimeSpan after) ? after : TimeSpan.FromSeconds(1);
                IResult answer = Api.Problems.TooMany(context, retry, "Slow down.");
                await answer.ExecuteAsync(context);
            };
        });
}
