using System.Collections;

/// <summary>A routine that ends at its first step; shared, since it holds nothing.</summary>
public sealed class EmptyRoutine : IEnumerator
{
    public static readonly EmptyRoutine Instance = new();

    private EmptyRoutine()
    {
    }

    public object? Current => null;

    public bool MoveNext() => false;

    public void Reset()
    {
    }
}
