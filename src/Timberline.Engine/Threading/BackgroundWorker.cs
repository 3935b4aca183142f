using System.Diagnostics.CodeAnalysis;

namespace Timberline.Engine;

/// <summary>
/// The engine's place for a loop of work that must never hold a frame (delivering what the game recorded to a
/// server): it runs on a thread-pool thread, sleeps in <see cref="SleepAsync"/> until it is woken, its time is up
/// or it is stopped, and the main thread only ever wakes it. A loop that throws is logged and started again after
/// a pause, so one fault never ends the work for the rest of the run.
/// </summary>
[SuppressMessage("ApiDesign", "RS0030", Justification = "The one loop of game work that runs off the main thread; nothing on it touches the scene")]
public sealed class BackgroundWorker : IDisposable
{
    private static readonly TimeSpan _longestSleep = TimeSpan.FromDays(1);
    private static readonly TimeSpan _pauseAfterFault = TimeSpan.FromSeconds(5);

    private readonly string _name;
    private readonly Func<BackgroundWorker, Task> _loop;
    private readonly SemaphoreSlim _wake = new(0, 1);
    private readonly CancellationTokenSource _stop = new();
    private Task? _running;

    /// <param name="loop">Runs until <see cref="IsStopping"/>; it should await <see cref="SleepAsync"/> between rounds.</param>
    public BackgroundWorker(string name, Func<BackgroundWorker, Task> loop)
    {
        _name = name;
        _loop = loop;
    }

    public bool IsStopping => _stop.IsCancellationRequested;

    /// <summary>Cancelled when the worker is told to stop, so an exchange in flight can end early.</summary>
    public CancellationToken Stopping => _stop.Token;

    /// <summary>Starts the loop once; later calls do nothing.</summary>
    public void Start()
    {
        lock (_wake)
        {
            _running ??= Task.Run(RunAsync);
        }
    }

    /// <summary>Ends a sleep now (or the next one, if the loop is busy). Safe from any thread; never blocks.</summary>
    public void Wake()
    {
        try
        {
            if (_wake.CurrentCount == 0)
            {
                _wake.Release();
            }
        }
        catch (Exception e) when (e is SemaphoreFullException or ObjectDisposedException)
        {
            // Already awake, or gone.
        }
    }

    /// <summary>Waits until woken, stopped or <paramref name="timeout"/> has passed, whichever comes first.</summary>
    public async Task SleepAsync(TimeSpan timeout)
    {
        if (IsStopping)
        {
            return;
        }

        TimeSpan wait = timeout < TimeSpan.Zero ? TimeSpan.Zero : timeout > _longestSleep ? _longestSleep : timeout;
        try
        {
            await _wake.WaitAsync(wait, _stop.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>Tells the loop to stop and waits up to <paramref name="wait"/> for it; true when it has ended.</summary>
    public bool Stop(TimeSpan wait)
    {
        if (!_stop.IsCancellationRequested)
        {
            _stop.Cancel();
        }

        Task? running;
        lock (_wake)
        {
            running = _running;
        }

        try
        {
            return running == null || running.Wait(wait);
        }
        catch (AggregateException)
        {
            return true;
        }
    }

    public void Dispose() => Stop(TimeSpan.FromSeconds(2));

    private async Task RunAsync()
    {
        while (!IsStopping)
        {
            try
            {
                await _loop(this).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OperationCanceledException || !IsStopping)
            {
                Log.Error($"[{_name}] {e.GetType().Name}: {e.Message}; starting again in {_pauseAfterFault.TotalSeconds:F0} s");
                await SleepAsync(_pauseAfterFault).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }
}
