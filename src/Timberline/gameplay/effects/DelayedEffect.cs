/// <summary>
/// An effect that waits its delay (a frame at least), then takes its object and plays on until it gives it back:
/// a chain's points, a streak's badge. A reset of the player drops the object where it is.
/// </summary>
internal abstract class DelayedEffect : EffectRoutine
{
    private readonly DelayWait _delay = new();
    private float _delaySeconds;
    private Stage _stage = Stage.Done;

    protected DelayedEffect(BounceCellPlayer player)
        : base(player)
    {
    }

    private enum Stage
    {
        Wait,
        Show,
        Play,
        Done,
    }

    public sealed override bool MoveNext()
    {
        Current = null;
        if (_stage == Stage.Done || IsStopped)
        {
            _stage = Stage.Done;
            Drop();
            return false;
        }

        switch (_stage)
        {
            case Stage.Wait:
                // Even no delay lasts until the next frame.
                _stage = Stage.Show;
                Current = _delay.For(_delaySeconds);
                return true;
            case Stage.Show:
                _stage = Stage.Play;
                if (!Show())
                {
                    return true;
                }

                break;
        }

        if (Play())
        {
            return true;
        }

        _stage = Stage.Done;
        Recycle();
        return false;
    }

    /// <summary>A new run, after <paramref name="delaySeconds"/>.</summary>
    protected void Start(float delaySeconds)
    {
        Join();
        _delaySeconds = delaySeconds;
        _stage = Stage.Wait;
    }

    /// <summary>Takes and places the object once the delay is over; true when it plays on in the same frame.</summary>
    protected abstract bool Show();

    /// <summary>One frame of the effect; false once it has ended and given its object back.</summary>
    protected abstract bool Play();

    /// <summary>Forgets the object a reset has taken back.</summary>
    protected abstract void Drop();

    /// <summary>Back to the player's spares.</summary>
    protected abstract void Recycle();
}
