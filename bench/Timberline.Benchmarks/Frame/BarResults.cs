namespace Timberline.Benchmarks.Frame;

/// <summary>The bars the harness checked and how many were not met.</summary>
internal sealed class BarResults
{
    public int Failed { get; private set; }

    /// <summary>Counts a bar; the verdict as the tables show it.</summary>
    public string Check(bool met)
    {
        Failed += met ? 0 : 1;
        return met ? "ok" : "FAIL";
    }
}
