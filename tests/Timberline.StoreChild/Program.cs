using Timberline.Engine;

namespace Timberline.StoreChild;

/// <summary>
/// Writes generation after generation of settings into the store at the given path, flushing each one, and says
/// on standard output which generation is known to be on disk. The crash test kills it at a random moment.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.FirstOrDefault() == EventsChild.MODE)
        {
            return EventsChild.Run(args[1..]);
        }

        if (args.Length < 2 || !int.TryParse(args[1], out int seed))
        {
            return 2;
        }

        using var store = new FileSettingsStore(args[0]);
        int generation = Math.Max(store.GetInt(StoreContent.KEY_GENERATION, -1) + 1, 0);
        StoreContent.Write(store, generation, seed);
        store.FlushAndWait();
        Console.Out.WriteLine($"durable {generation}");
        Console.Out.WriteLine("saving");
        Console.Out.Flush();
        while (true)
        {
            generation++;
            StoreContent.Write(store, generation, seed);
            if (generation % 4 == 0)
            {
                store.FlushAndWait();
                Console.Out.WriteLine($"durable {generation}");
                Console.Out.Flush();
            }
            else
            {
                store.Flush();
            }
        }
    }
}
