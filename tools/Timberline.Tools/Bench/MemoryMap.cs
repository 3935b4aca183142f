using System.Globalization;

namespace Timberline.Tools;

/// <summary>
/// Where a process's resident memory is, read from /proc/self/smaps: the program's own file, the software
/// rasteriser's code (LLVM and the Mesa driver) and the picture it shares with the X server, the other libraries, the C heap, and the anonymous mappings (the
/// managed heap, big C allocations such as the rasteriser's copies of textures, thread stacks), with the managed
/// heap's committed bytes beside them. Linux only; elsewhere it is empty.
/// </summary>
internal static class MemoryMap
{
    public const string PROGRAM = "program file";
    public const string RASTERISER = "rasteriser (LLVM, Mesa, its picture)";
    public const string LIBRARIES = "other libraries";
    public const string C_HEAP = "C heap (brk)";
    public const string ANONYMOUS = "anonymous mappings";
    public const string MANAGED = "  of them the managed heap";
    public const string LIVE = "  of it live objects";

    private const double MIB = 1024.0 * 1024.0;

    /// <summary>Resident MiB by kind, in the order above.</summary>
    public static IReadOnlyList<(string Kind, double MiB)> Read()
    {
        if (!OperatingSystem.IsLinux())
        {
            return [];
        }

        string program = Path.GetFileName(Environment.ProcessPath ?? string.Empty);
        var kib = new Dictionary<string, long>(StringComparer.Ordinal);
        string kind = ANONYMOUS;
        foreach (string line in File.ReadLines("/proc/self/smaps"))
        {
            if (IsMappingLine(line))
            {
                kind = Kind(line, program);
            }
            else if (line.StartsWith("Rss:", StringComparison.Ordinal))
            {
                kib[kind] = kib.GetValueOrDefault(kind) + long.Parse(line.AsSpan(4).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
            }
        }

        // The live objects are counted last: finding them collects, which changes what is resident.
        long managed = GC.GetGCMemoryInfo().TotalCommittedBytes;
        IReadOnlyList<(string Kind, double MiB)> mapped =
        [
            (PROGRAM, kib.GetValueOrDefault(PROGRAM) / 1024.0),
            (RASTERISER, kib.GetValueOrDefault(RASTERISER) / 1024.0),
            (LIBRARIES, kib.GetValueOrDefault(LIBRARIES) / 1024.0),
            (C_HEAP, kib.GetValueOrDefault(C_HEAP) / 1024.0),
            (ANONYMOUS, kib.GetValueOrDefault(ANONYMOUS) / 1024.0),
            (MANAGED, managed / MIB),
        ];
        return [.. mapped, (LIVE, GC.GetTotalMemory(forceFullCollection: true) / MIB)];
    }

    /// <summary>The resident set now, in MiB.</summary>
    public static double ResidentMiB()
    {
        if (!OperatingSystem.IsLinux())
        {
            return double.NaN;
        }

        string[] statm = File.ReadAllText("/proc/self/statm").Split(' ');
        return long.Parse(statm[1], CultureInfo.InvariantCulture) * Environment.SystemPageSize / MIB;
    }

    // A mapping's line is "start-end perms offset dev inode   path"; the lines under it are "Name: value".
    private static bool IsMappingLine(string line)
    {
        int space = line.IndexOf(' ', StringComparison.Ordinal);
        return space > 0 && line.AsSpan(0, space).Contains('-') && !line.AsSpan(0, space).Contains(':');
    }

    private static string Kind(string line, string program)
    {
        string[] fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        string path = fields.Length == 6 ? fields[5].Trim() : string.Empty;
        if (path.Length == 0 || (path.StartsWith('[') && path != "[heap]"))
        {
            return ANONYMOUS;
        }

        if (path == "[heap]")
        {
            return C_HEAP;
        }

        // The System V segment is the rasteriser's picture shared with the X server.
        string file = Path.GetFileName(path);
        if (path.StartsWith("/SYSV", StringComparison.Ordinal))
        {
            return RASTERISER;
        }

        if (file == program)
        {
            return PROGRAM;
        }

        return file.StartsWith("libLLVM", StringComparison.Ordinal) || file.Contains("_dri", StringComparison.Ordinal) || file.StartsWith("libgallium", StringComparison.Ordinal)
            ? RASTERISER
            : LIBRARIES;
    }
}
