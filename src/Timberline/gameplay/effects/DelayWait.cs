/// <summary>A wait of a given number of seconds, its instance kept while the number stays the same.</summary>
internal sealed class DelayWait
{
    private WaitForSeconds _wait = new(0f);

    public WaitForSeconds For(float seconds)
    {
        if (_wait.Seconds != seconds)
        {
            _wait = new WaitForSeconds(seconds);
        }

        return _wait;
    }
}
