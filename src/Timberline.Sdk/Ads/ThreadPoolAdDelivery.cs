using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using Timberline.Engine;

namespace Timberline.Sdk.Ads;

/// <summary>
/// Runs the network's callbacks on thread-pool threads, as a real ad SDK does, but one at a time so that a
/// "displayed" can never overtake the "hidden" that follows it.
/// </summary>
[SuppressMessage("ApiDesign", "RS0030", Justification = "A real ad SDK calls back on threads of its own; the stand-in does too")]
public sealed class ThreadPoolAdDelivery : IAdEventDelivery
{
    private readonly ConcurrentQueue<Action> _ready = new();
    private int _draining;

    public void Post(TimeSpan delay, Action action)
    {
        if (delay <= TimeSpan.Zero)
        {
            Enqueue(action);
            return;
        }

        _ = Task.Delay(delay).ContinueWith(_ => Enqueue(action), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private void Enqueue(Action action)
    {
        _ready.Enqueue(action);
        if (Interlocked.CompareExchange(ref _draining, 1, 0) == 0)
        {
            ThreadPool.UnsafeQueueUserWorkItem(static self => self.Drain(), this, preferLocal: false);
        }
    }

    private void Drain()
    {
        while (true)
        {
            while (_ready.TryDequeue(out Action? action))
            {
                try
                {
                    action();
                }
                catch (Exception e)
                {
                    Log.Error($"[HouseAds] {e.GetType().Name} in an ad callback: {e.Message}");
                }
            }

            Volatile.Write(ref _draining, 0);

            // Something may have arrived between the last dequeue and the release.
            if (_ready.IsEmpty || Interlocked.CompareExchange(ref _draining, 1, 0) != 0)
            {
                return;
            }
        }
    }
}
