/*
 * Repeats one cycle on a single data folder: start automatic play under a virtual display, kill
 * the game after a random delay, inspect a copy of the settings, then start the game again and
 * judge it by exit code, log text and files in the folder. The order matters, because what the
 * inspection finds stored decides whether the relaunch should continue a game. The steps return
 * null when nothing is wrong and a description otherwise, which Run collects by run number.
 * Programs start through Launch, whose Launched result gathers both output streams under a lock
 * and ends the process tree when disposed.
 */
using System.Diagnostics;
using System.Text;

namespace Timberline.Tools;

/// <summary>
/// Kills the program (SIGKILL) at random moments of automatic play, with trips to the background every few
/// seconds, and relaunches it on the same data folder each time: every relaunch must start without an error, the
/// settings must always read, and a game stored before the kill must be continued. Needs xvfb-run.
/// </summary>
internal sealed class KillRelaunchDrill
{
    public const string SCREEN = "1280x1024x24";
    /// <summary>
    /// Also the beginning of CONTINUED, so waiting for this text succeeds whether play starts fresh
    /// or resumes the game stored by an earlier run.
    /// </summary>
    public const string PLAYING = "[GameFlow] Enter Play";
    public const string CONTINUED = "[GameFlow] Enter Play, continuing";
    public const string MENU = "[GameFlow] Enter MainMenu";

    /// <summary>Frames the relaunch runs before it ends by itself: enough to reach the menu or the stored game.</summary>
    public const int RELAUNCH_FRAMES = 150;

    /// <summary>
    /// Bounds three waits: for play to begin, for the wrapper to close after the kill, and for the
    /// relaunch to end.
    /// </summary>
    private static readonly TimeSpan _startTimeout = TimeSpan.FromSeconds(90);

    private readonly string _program;
    private readonly string _xvfbRun;
    private readonly string _dataDir;
    private readonly Random _random;
    private readonly Action<string> _report;

    /// <param name="program">The game's assembly (the default, beside this one) or a native executable of it.</param>
    public KillRelaunchDrill(string dataDir, int seed, Action<string> report, string? program = null)
    {
        _program = program ?? Path.Combine(AppContext.BaseDirectory, "Timberline.Desktop.dll");
        _xvfbRun = FindOnPath("xvfb-run") ?? throw new InvalidOperationException("xvfb-run is not installed; the drill needs a virtual display");
        _dataDir = dataDir;
        // The seed fixes the sequence of kill delays; the moment of the game a delay hits still
        // depends on how fast the machine runs.
        _random = new Random(seed);
        _report = report;
    }

    public static bool CanRun => FindOnPath("xvfb-run") != null;

    /// <summary>Runs the drill; the problems found, none when it passed.</summary>
    public IReadOnlyList<string> Run(int runs, double maxKillDelaySeconds = 6)
    {
        var failures = new List<string>();
        int continued = 0;
        for (int run = 1; run <= runs; run++)
        {
            // NextDouble is at least 0 and below 1, so with the default of 6 a draw of 0.25 kills
            // after 1.5 s.
            double delay = _random.NextDouble() * maxKillDelaySeconds;
            string? problem = PlayAndKill(delay);
            // If play could not be started and killed, the inspection and relaunch are skipped,
            // but the run counts as failed and the loop goes on with the same folder.
            if (problem == null)
            {
                (bool readable, bool stored) = InspectStore();
                problem = readable ? Relaunch(stored) : "the settings file did not read after the kill";
                continued += stored ? 1 : 0;
                _report($"run {run}: killed {delay:F1} s into play, {(stored ? "a game was stored" : "no game was stored")}{(problem == null ? string.Empty : ": " + problem)}");
            }
            else
            {
                _report($"run {run}: {problem}");
            }

            if (problem != null)
            {
                failures.Add($"run {run}: {problem}");
            }
        }

        _report($"{runs} runs, {continued} relaunches continued a stored game, {failures.Count} failures");
        return failures;
    }

    /// <summary>
    /// Takes the first match in PATH order, or null. Empty PATH entries are skipped, since
    /// combining one with the name would look in the current directory.
    /// </summary>
    private static string? FindOnPath(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            string candidate = Path.Combine(dir, name);
            if (dir.Length > 0 && File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>
    /// Null means the game was killed while playing. On the other paths the disposal of the launch
    /// still ends whatever is running.
    /// </summary>
    private string? PlayAndKill(double delaySeconds)
    {
        using Launched play = Launch("--data-dir", _dataDir, "--autoplay", "--pause-every", "3", "--log");
        if (!play.WaitFor(PLAYING, _startTimeout))
        {
            play.KillTree();
            return $"automatic play never started:\n{play.Output}";
        }

        // The delay counts from the moment the log showed play, not from the process start, so
        // slow start-up does not eat into it.
        Thread.Sleep(TimeSpan.FromSeconds(delaySeconds));
        // Nothing has been killed yet, so an exit by now is the program's own and is reported even
        // if its code is 0.
        if (play.HasExited)
        {
            return $"the program ended by itself ({play.ExitCode}):\n{play.Output}";
        }

        // The game itself, not the virtual display around it, which then closes as after any end of the game.
        if (!play.KillChild(Path.GetFileName(_program)))
        {
            play.KillTree();
            return "the game's process was not found to kill";
        }

        // Lets the wrapper and its display close before the store is inspected and the next launch
        // begins. The result is not needed, because disposal kills anything left after the
        // timeout.
        play.WaitForExit(_startTimeout);
        return null;
    }

    /// <summary>Reads a copy of the settings file, so that the look does not change what the relaunch finds.</summary>
    private (bool Readable, bool Stored) InspectStore()
    {
        string file = Path.Combine(_dataDir, FileSettingsStore.DEFAULT_FILE_NAME);
        string copyDir = Path.Combine(Path.GetTempPath(), "tl-drill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(copyDir);
        try
        {
            // The store reads the previous generation and a save cut short between its renames as well.
            string copy = Path.Combine(copyDir, FileSettingsStore.DEFAULT_FILE_NAME);
            // The empty suffix is the settings file itself. The copies keep their suffixes beside
            // the new name, so the store finds them as it would in the data folder; files that do
            // not exist are skipped.
            foreach (string suffix in new[] { string.Empty, FileSettingsStore.PREVIOUS_SUFFIX, AtomicFile.TEMP_SUFFIX })
            {
                if (File.Exists(file + suffix))
                {
                    File.Copy(file + suffix, copy + suffix);
                }
            }

            using var store = new FileSettingsStore(copy);
            // A missing key and an empty value both count as no stored game. The store is disposed
            // before the finally block deletes its folder.
            return (!store.RecoveredFromCorruptFile, store.GetString(GameFlow.KEY_SAVE_GAME, string.Empty).Length > 0);
        }
        finally
        {
            Directory.Delete(copyDir, recursive: true);
        }
    }

    /// <summary>
    /// Checks go from the broadest failure to the narrowest, and the first that fails is returned
    /// with the full output; null means the relaunch behaved as the stored state demands.
    /// </summary>
    private string? Relaunch(bool stored)
    {
        using Launched relaunch = Launch("--data-dir", _dataDir, "--frames", $"{RELAUNCH_FRAMES}", "--log");
        if (!relaunch.WaitForExit(_startTimeout))
        {
            relaunch.KillTree();
            return $"the relaunch did not end:\n{relaunch.Output}";
        }

        // Complete at this point, because WaitForExit returns true only after both streams have
        // been read to their end.
        string output = relaunch.Output;
        string[] errors = [.. output.Split('\n').Where(l => l.StartsWith("Error: ", StringComparison.Ordinal))];
        if (relaunch.ExitCode != 0 || errors.Length > 0)
        {
            return $"the relaunch ended with {relaunch.ExitCode} and {errors.Length} errors:\n{output}";
        }

        // Looks in the log and in the folder. The folder is kept between runs, so it must not hold
        // a file with this suffix when the drill starts.
        if (output.Contains(FileSettingsStore.CORRUPT_SUFFIX, StringComparison.Ordinal)
            || Directory.EnumerateFiles(_dataDir, "*" + FileSettingsStore.CORRUPT_SUFFIX).Any())
        {
            return $"the relaunch found an unreadable settings file:\n{output}";
        }

        if (output.Contains("Load continue game with error", StringComparison.Ordinal))
        {
            return $"the stored game did not load:\n{output}";
        }

        bool continued = output.Contains(CONTINUED, StringComparison.Ordinal);
        // Two outcomes pass: a stored game that was continued, or no stored game and the menu
        // reached. With neither a continued game nor the menu, the relaunch stopped short and
        // fails.
        if (stored != continued || (!continued && !output.Contains(MENU, StringComparison.Ordinal)))
        {
            return $"a stored game {(stored ? "was" : "was not")} there, but the relaunch {(continued ? "continued one" : "did not continue one")}:\n{output}";
        }

        return null;
    }

    private Launched Launch(params string[] args)
    {
        var start = new ProcessStartInfo(_xvfbRun)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // An assembly runs on the dotnet host; a native build is started as it is.
        string[] program = ProgramCommand.For(_program);
        // xvfb-run's options must precede the program, and the game's own arguments follow it. For
        // process id 1001 the first launch gives -a -n 441 -s "-screen 0 1280x1024x24", then the
        // program. ArgumentList passes the screen option as one argument without quoting.
        foreach (string arg in (string[])[.. DisplayNumbers.XvfbArguments(SCREEN), .. program, .. args])
        {
            start.ArgumentList.Add(arg);
        }

        return new Launched(start);
    }

    /// <summary>A started program and everything it has printed so far.</summary>
    private sealed class Launched : IDisposable
    {
        private readonly Process _process;
        /// <summary>
        /// Also the lock object: the stream callbacks append on other threads while the drill
        /// reads.
        /// </summary>
        private readonly StringBuilder _output = new();

        public Launched(ProcessStartInfo start)
        {
            _process = new Process { StartInfo = start };
            // Both streams are read as they arrive, so the child cannot block on a full pipe while
            // the drill waits.
            _process.OutputDataReceived += (_, e) => Append(e.Data);
            _process.ErrorDataReceived += (_, e) => Append(e.Data);
            _process.Start();
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        public bool HasExited => _process.HasExited;

        public int ExitCode => _process.ExitCode;

        public string Output
        {
            get
            {
                lock (_output)
                {
                    return _output.ToString();
                }
            }
        }

        public bool WaitFor(string line, TimeSpan timeout)
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < timeout && !_process.HasExited)
            {
                if (Output.Contains(line, StringComparison.Ordinal))
                {
                    return true;
                }

                Thread.Sleep(50);
            }

            // One last look, for a line that arrived between the last poll and the exit or
            // timeout.
            return Output.Contains(line, StringComparison.Ordinal);
        }

        public bool WaitForExit(TimeSpan timeout)
        {
            if (!_process.WaitForExit(timeout))
            {
                return false;
            }

            // The wait with a timeout can return before the redirected output has been handled;
            // this one also waits for the end of both streams.
            _process.WaitForExit();
            return true;
        }

        /// <summary>SIGKILL to the child process whose command line names <paramref name="program"/>.</summary>
        public bool KillChild(string program)
        {
            foreach (string dir in Directory.EnumerateDirectories("/proc"))
            {
                // Only direct children of the wrapper qualify. The wrapper's own command line
                // names the program too, and this test keeps it from being chosen.
                if (!int.TryParse(Path.GetFileName(dir), out int pid) || ParentOf(pid) != _process.Id)
                {
                    continue;
                }

                string commandLine;
                try
                {
                    commandLine = File.ReadAllText(Path.Combine(dir, "cmdline"));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // A process can vanish between the listing and the read, so an unreadable
                    // entry is passed over.
                    continue;
                }

                if (commandLine.Contains(program, StringComparison.Ordinal))
                {
                    using Process child = Process.GetProcessById(pid);
                    child.Kill();
                    // Returns only once the game is gone, so it can write nothing more to the data
                    // folder.
                    child.WaitForExit();
                    return true;
                }
            }

            return false;
        }

        /// <summary>SIGKILL to the program, its virtual display and the wrapper around them.</summary>
        public void KillTree()
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
            }

            _process.WaitForExit();
        }

        /// <summary>
        /// Also right after a normal exit, since KillTree kills only a process that is still
        /// running.
        /// </summary>
        public void Dispose()
        {
            KillTree();
            _process.Dispose();
        }

        // The fourth field of /proc/PID/stat, after the command name in parentheses.
        private static int ParentOf(int pid)
        {
            try
            {
                string stat = File.ReadAllText($"/proc/{pid}/stat");
                // The name may itself contain spaces or parentheses, so the split starts after the
                // last one. "123 (a b) S 77 1" leaves "S 77 1", and field 1 gives parent 77.
                string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                return int.TryParse(fields[1], out int parent) ? parent : -1;
            }
            catch (IOException)
            {
                // The process ended meanwhile; -1 matches no process id, so the caller skips it.
                return -1;
            }
            catch (UnauthorizedAccessException)
            {
                return -1;
            }
        }

        private void Append(string? line)
        {
            // A null line marks the end of a stream and carries no text.
            if (line != null)
            {
                lock (_output)
                {
                    _output.AppendLine(line);
                }
            }
        }
    }
}
