using System.Text;
using BenchmarkDotNet.Attributes;
using Timberline.Sdk.RemoteConfig;

namespace Timberline.Benchmarks.Ops;

/// <summary>What taking a fetched document costs the frame that takes it: a typical one and one at the size cap.</summary>
[MemoryDiagnoser]
public class RemoteValuesBenchmarks
{
    private string _typical = string.Empty;
    private string _largest = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        var typical = new StringBuilder("{\"updated\":1767268800,\"values\":{");
        for (int i = 0; i < 30; i++)
        {
            typical.Append(i == 0 ? string.Empty : ",").Append("\"key_").Append(i).Append("\":\"value ").Append(i).Append('"');
        }

        typical.Append(",\"game_config\":{\"BoardSize\":9,\"Colors\":[1,2,3,4,5],\"Turns\":[3,6,9,12]}}}");
        _typical = typical.ToString();

        var largest = new StringBuilder("{\"values\":{");
        for (int i = 0; largest.Length < RemoteValuesPayload.MAX_CHARS - 64; i++)
        {
            largest.Append(i == 0 ? string.Empty : ",").Append("\"k").Append(i).Append("\":\"").Append('x', 40).Append('"');
        }

        _largest = largest.Append("}}").ToString();
    }

    [Benchmark]
    public int Typical() => RemoteValuesPayload.TryParse(_typical, out Dictionary<string, string> values, out _) ? values.Count : -1;

    [Benchmark]
    public int AtTheSizeCap() => RemoteValuesPayload.TryParse(_largest, out Dictionary<string, string> values, out _) ? values.Count : -1;
}
