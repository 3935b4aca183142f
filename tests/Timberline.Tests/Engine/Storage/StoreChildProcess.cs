using System.Diagnostics;

namespace Timberline.Tests.Engine.Storage;

/// <summary>How the crash tests start the child process that they kill: the same dotnet host, its output read.</summary>
internal static class StoreChildProcess
{
    public static ProcessStartInfo Start(params string[] arguments)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Timberline.StoreChild.dll");
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        return start;
    }
}
