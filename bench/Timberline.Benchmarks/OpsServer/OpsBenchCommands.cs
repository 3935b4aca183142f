/*
 * Maps a command's exact, case-sensitive name to its Run method without calling it; an unknown
 * name gives null, which callers must handle.
 */
namespace Timberline.Benchmarks.OpsServer;

/// <summary>The back end's benchmark commands by name.</summary>
public static class OpsBenchCommands
{
    public static Func<string[], int>? Find(string name) => name switch
    {
        OpsIngestCommand.NAME => OpsIngestCommand.Run,
        OpsPagesCommand.NAME => OpsPagesCommand.Run,
        OpsLoadCommand.NAME => OpsLoadCommand.Run,
        OpsGameOversCommand.NAME => OpsGameOversCommand.Run,
        _ => null,
    };
}
