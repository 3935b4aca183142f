/*
 * Picks a tool by the first command-line argument and returns that tool's result as the process
 * exit code. Each command receives the arguments after its own name and parses them itself;
 * anything unmatched ends in the usage text.
 */
namespace Timberline.Tools;

public static class Program
{
    public const string USAGE = """
        Usage: Timberline.Tools COMMAND [options]
          window [options]                 the player's window with a developer's scene (window --help for more)
          soak --games N [--seed S]        automatic games headless in one process
          seed --games N [--seed S] [--players P] [--days D] [--first-day YYYY-MM-DD] [--url URL] [--data-dir DIR]
                                           automatic games by simulated players over simulated days,
                                           delivered through the game's collector to a running back end
          kill-relaunch --runs N [--seed S] [--data-dir DIR] [--program FILE]
                                           the player's program (or its native executable FILE) killed at
                                           random moments and relaunched
          art-sheets --out DIR             the art's sheets and every sound, for a person to look at
        """;

    public static int Main(string[] args)
    {
        switch (args.FirstOrDefault())
        {
            // Matches exactly two arguments and must stand before the general window case, which
            // would otherwise take the request. With further arguments after --help,
            // ToolWindow.Run gets them.
            case ToolWindow.NAME when args is [_, "--help"]:
                Console.Out.WriteLine(ToolWindow.USAGE);
                return 0;
            case ToolWindow.NAME:
                return ToolWindow.Run(args[1..]);
            case SoakCommand.NAME:
                return SoakCommand.Run(args[1..]);
            case SeedCommand.NAME:
                return SeedCommand.Run(args[1..]);
            case KillRelaunchCommand.NAME:
                return KillRelaunchCommand.Run(args[1..]);
            case ArtSheetsCommand.NAME:
                return ArtSheetsCommand.Run(args[1..]);
            default:
                Console.Error.WriteLine(USAGE);
                // The length test comes first so that args[0] is not read from an empty array. No
                // arguments, --help and -h give 0; an unknown command such as "foo" gives 2.
                return args.Length == 0 || args[0] is "--help" or "-h" ? 0 : 2;
        }
    }
}
