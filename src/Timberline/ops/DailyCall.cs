namespace Tessra.GameOps;

/// <summary>The end of one call to the daily challenge's back end, with the answer when it was readable.</summary>
public readonly record struct DailyCall<T>(DailyCallResult Result, T? Answer)
    where T : class
{
    public bool Answered => Result == DailyCallResult.Answered && Answer != null;
}
