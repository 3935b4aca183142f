using Timberline.Tests.Ops;

namespace Timberline.Tests.Flow.Rating;

/// <summary>The operator's back end for a stage: records what reaches the feedback endpoint and answers with a status.</summary>
internal sealed class FeedbackEndpoint
{
    private readonly List<string> _bodies = [];

    public int Status { get; set; } = 200;

    public IReadOnlyList<string> Bodies
    {
        get
        {
            lock (_bodies)
            {
                return [.. _bodies];
            }
        }
    }

    public HttpResponseMessage? Answer(HttpHookRequest request)
    {
        if (!request.Url.EndsWith("/api/feedback", StringComparison.Ordinal))
        {
            return HttpHook.Respond(200, TessraAppFixture.REGISTERED);
        }

        lock (_bodies)
        {
            _bodies.Add(request.Body);
        }

        return HttpHook.Respond(Status, "{}");
    }
}
