/*
 * Crosses a table of readers with a table of odd files and checks that every pair comes back in
 * time, under an allocation bound and with a warning. The odd file is planted at the path the
 * reader will open; the reader then runs on a pool thread and races a delay, because a blocked
 * open cannot be called off from the test. Two more tests do the same to an event file and an
 * outbox segment. When a race is lost, Release frees the stuck thread before the test fails.
 * Allocation is counted for the whole process, so work running beside these tests would add to it.
 */
using System.Diagnostics;
using Timberline.Desktop;
using Timberline.Sdk.Analytics;
using Timberline.Sdk.GameServices;
using Timberline.Sdk.RemoteConfig;
using Timberline.Tests.Engine.Storage;

namespace Timberline.Tests.Reliability;

/// <summary>
/// Where a stored file should be, something else: a file of more than a gigabyte, a FIFO (whose open waits for a
/// writer forever), a link to an endless device. Each reader refuses it at once with a warning, takes no more
/// memory than its cap, and (for the data folder's own files) sets it aside as "*.corrupt".
/// </summary>
[Collection(TestCollections.ALONE)]
public sealed class OddFileTests
{
    /// <summary>
    /// About 18 times MEMORY_BOUND, so a reader that loads the file whole cannot stay under the
    /// bound.
    /// </summary>
    private const long HUGE = 1_200_000_000;
    /// <summary>
    /// 64 MiB (67,108,864 bytes). The shift is done in int before it widens to long, so a factor of
    /// 2048 or more would wrap.
    /// </summary>
    private const long MEMORY_BOUND = 64 << 20;
    private static readonly TimeSpan _hang = TimeSpan.FromSeconds(20);

    /// <summary>
    /// The keys double as case names: the theory receives only the string and looks the delegate up
    /// here.
    /// </summary>
    private static readonly Dictionary<string, Reader> _readers = new()
    {
        [FileSettingsStore.DEFAULT_FILE_NAME] = new(FileSettingsStore.DEFAULT_FILE_NAME, SetAside: true, folder =>
        {
            var store = new FileSettingsStore(Path.Combine(folder, FileSettingsStore.DEFAULT_FILE_NAME));
            // The flag shows that the file was rejected, the missing key that nothing in it was
            // taken for a setting.
            return store.RecoveredFromCorruptFile && !store.HasKey("SFX");
        }),
        [WindowPlacement.FILE_NAME] = new(WindowPlacement.FILE_NAME, SetAside: true, folder => WindowPlacement.Load(new DataFolder(folder)) == null),
        [OnlineBoard.FILE_NAME] = new(OnlineBoard.FILE_NAME, SetAside: true, folder =>
            new OnlineBoard(new DataFolder(folder)).Ranked("timberline_high_score", LeaderboardTimeScope.AllTime, DateTime.UnixEpoch).Count == 0),
        ["remote values from a file"] = new("remote-values.json", SetAside: false, ReadRemoteValuesFile),
        ["a text resource override"] = new(TutorialScript.RESOURCE_NAME, SetAside: false, folder =>
        {
            var resources = new TextResources { OverrideFolder = folder };
            resources.RegisterAssembly(typeof(GameFlow).Assembly);
            // None of the odd files contains "steps", so finding it proves that the lookup passed
            // over the override and reached the text registered from the assembly. A null text
            // counts as a failure.
            return resources.LoadText(TutorialScript.RESOURCE_NAME)?.Contains("\"steps\"", StringComparison.Ordinal) == true;
        }),
    };

    /// <summary>
    /// Each entry creates its odd file at the given path, where nothing may exist yet and whose
    /// folder must.
    /// </summary>
    private static readonly Dictionary<string, Action<string>> _odds = new()
    {
        ["a file of 1.2 GB"] = path =>
        {
            using var stream = new FileStream(path, FileMode.CreateNew);
            // Sets the length without writing any data; the content reads as zeros.
            stream.SetLength(HUGE);
        },
        ["a FIFO"] = MakeFifo,
        ["a link to /dev/zero"] = path => File.CreateSymbolicLink(path, "/dev/zero"),
        ["a link to a FIFO"] = path =>
        {
            // The FIFO lies beside the link under its own name. Opening the link follows it, so
            // both the reader's open and the one in Release reach the FIFO.
            MakeFifo(path + ".fifo");
            File.CreateSymbolicLink(path, path + ".fifo");
        },
    };

    public static TheoryData<string, string> Cases
    {
        // Every reader meets every odd file: 5 readers times 4 odd files give 20 cases.
        get
        {
            var data = new TheoryData<string, string>();
            foreach (string reader in _readers.Keys)
            {
                foreach (string odd in _odds.Keys)
                {
                    data.Add(reader, odd);
                }
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task AnOddFileIsRefusedAtOnceWithAWarningAndWithinItsCap(string reader, string odd)
    {
        using var folder = new TempFolder();
        Reader subject = _readers[reader];
        string path = Path.Combine(folder.Path, subject.Name);
        // A reader's name may hold a folder part, which must exist before the odd file can be
        // made; for a folder already there the call does nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        _odds[odd](path);

        using LogCapture log = Log.Capture();
        // Taken after the odd file is made, so its cost is left out. The count covers all threads,
        // which is needed because the read runs on another one.
        long before = GC.GetTotalAllocatedBytes(precise: true);
        Task<bool> read = Task.Run(() => subject.Read(folder.Path));
        // WhenAny does not throw when the read itself fails; that exception surfaces at the await
        // further down.
        if (await Task.WhenAny(read, Task.Delay(_hang)) != read)
        {
            // Free the reader that waits on the FIFO, so the test run can go on.
            Release(path);
            Assert.Fail($"{reader}: {odd} held the reader for {_hang.TotalSeconds} s");
        }

        // Read before the asserts, whose messages allocate too. This is the sum of all
        // allocations, not the live heap, so buffers already collected still count.
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
        Assert.True(await read, $"{reader}: {odd} was not read as the built-in state");
        Assert.True(allocated < MEMORY_BOUND, $"{reader}: {odd} took {allocated / (1 << 20)} MiB");
        Assert.NotEmpty(log.Warnings);
        if (subject.SetAside)
        {
            // File.Exists follows a link and is false when its target is gone, so LinkTarget is
            // asked as well to catch a link left behind.
            Assert.False(File.Exists(path) || new FileInfo(path).LinkTarget != null, "The odd file is still in place.");
            Assert.Single(CorruptFile.Kept(path));
        }
    }

    [Theory]
    [InlineData("a FIFO")]
    [InlineData("a link to /dev/zero")]
    public async Task AnEventFileThatIsNoFileIsSetAsideBeforeTheFirstLine(string odd)
    {
        using var folder = new TempFolder();
        var data = new DataFolder(folder.Path);
        string path = data.Combine("events.jsonl");
        _odds[odd](path);
        var file = new JsonLinesFile(data, "events.jsonl", new SecretRedactor(), () => DateTime.UnixEpoch);

        Task write = Task.Run(() => file.Write("event"));
        if (await Task.WhenAny(write, Task.Delay(_hang)) != write)
        {
            Release(path);
            Assert.Fail($"{odd} held the writer");
        }

        Assert.Single(CorruptFile.Kept(path));
        // A new regular file must have taken the path. The check for the kept file comes first, as
        // reading a FIFO here would wait and /dev/zero would never end.
        Assert.Contains("\"op\":\"event\"", await File.ReadAllTextAsync(path), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("a FIFO")]
    [InlineData("a link to /dev/zero")]
    [InlineData("a file of 1.2 GB")]
    public async Task AnOutboxSegmentThatIsNoBatchIsSkippedWithAWarning(string odd)
    {
        using var folder = new TempFolder();
        string path = folder.File("000000000001" + EventOutbox.SEGMENT_SUFFIX);
        _odds[odd](path);
        using var outbox = new EventOutbox(folder.Path, new OutboxLimits(), "run", () => DateTime.UnixEpoch);
        using LogCapture log = Log.Capture();
        // The capture and this baseline start once the outbox is built, so the warning and the
        // bytes checked below belong to Take and not to the constructor.
        long before = GC.GetTotalAllocatedBytes(precise: true);

        Task<OutboxBatch?> take = Task.Run(() => outbox.Take(TimeSpan.Zero, all: true));
        if (await Task.WhenAny(take, Task.Delay(_hang)) != take)
        {
            Release(path);
            Assert.Fail($"{odd} held the collector");
        }

        // No batch at all and a batch without records both pass; a throw inside Take comes out at
        // this await.
        Assert.Empty((await take)?.Records ?? []);
        Assert.True(GC.GetTotalAllocatedBytes(precise: true) - before < MEMORY_BOUND, $"{odd} took too much memory");
        Assert.Contains(log.Warnings, w => w.Message.StartsWith("[Collector] Could not read", StringComparison.Ordinal));
    }

    /// <summary>
    /// True only when the fetch calls back and reports a failure; a fetch that never ends gives
    /// false.
    /// </summary>
    private static bool ReadRemoteValuesFile(string folder)
    {
        using var host = new EngineHost(EngineServices.ForTests());
        var client = RemoteConfigClient.ForHost(host, new FileRemoteConfigSource(Path.Combine(folder, "remote-values.json")));
        bool done = false;
        client.Fetch(TimeSpan.FromHours(1), () => done = true);
        // The loop needs its own deadline: Release can free a blocked open, but not a thread that
        // keeps ticking for a callback that never comes.
        DateTime giveUp = DateTime.UtcNow + _hang;
        while (!done && DateTime.UtcNow < giveUp)
        {
            host.Tick(1f / 60f);
            Thread.Sleep(1);
        }

        return done && client.LastFetchStatus == LastFetchStatus.Failure;
    }

    /// <summary>
    /// Runs the system's mkfifo tool, so it needs a Unix-like platform. A non-zero exit, as for a
    /// path already taken, fails the test here and not later in the reader.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using Process mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    // Opening the FIFO for writing lets a reader that waits on it go on (to an end of file).
    private static void Release(string path)
    {
        try
        {
            // Closed again at once, which is what gives the reader its end of file. A path that
            // has been moved away meanwhile raises an IOException, and then there is nobody left
            // to free.
            using var writer = new FileStream(path, FileMode.Open, FileAccess.Write);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Name is the path inside the test folder. Read takes that folder and returns true when the
    /// reader fell back to its built-in state. SetAside tells whether a "*.corrupt" copy is
    /// expected.
    /// </summary>
    private sealed record Reader(string Name, bool SetAside, Func<string, bool> Read);
}
