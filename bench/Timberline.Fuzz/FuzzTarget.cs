using CsCheck;

namespace Timberline.Fuzz;

/// <summary>One reader under the fuzz: inputs from a generator, and a check that throws when the reader failed.</summary>
public sealed class FuzzTarget
{
    private readonly Func<long, int, string?, long> _run;

    private FuzzTarget(string name, Func<long, int, string?, long> run)
    {
        Name = name;
        _run = run;
    }

    public string Name { get; }

    public static FuzzTarget Of<T>(string name, Gen<T> inputs, Action<T> check, Func<T, string>? print = null) =>
        new(name, (iter, seconds, seed) =>
        {
            long cases = 0;
            inputs.Sample(
                input =>
                {
                    Interlocked.Increment(ref cases);
                    check(input);
                },
                seed: seed,
                iter: iter,
                time: seconds,
                threads: 1,
                print: print ?? (input => Cut(input?.ToString() ?? "null")));
            return cases;
        });

    /// <summary>Runs <paramref name="iter"/> cases, or for <paramref name="seconds"/> when that is above 0; the count run.</summary>
    public long Run(long iter, int seconds = -1, string? seed = null) => _run(seconds > 0 ? -1 : iter, seconds, seed);

    public override string ToString() => Name;

    internal static string Cut(string text) => text.Length > 400 ? text[..400] + $"... ({text.Length} chars)" : text;
}
