/*
 * Checks how OpsServerOptions gets its passwords and when it refuses them. From reads the
 * configuration, notes where the password came from and throws on an unusable password file, while
 * FindStartProblem judges finished options against the addresses to be served. Two further tests
 * start a TestBackEnd to look at its log and the mode of its data folder. The file tests set Unix
 * permissions, so the class is marked as unsupported on Windows.
 */
using Microsoft.Extensions.Configuration;
using Timberline.OpsServer.Hosting;

namespace Timberline.OpsServer.Tests;

/// <summary>Where the operator's password may come from, and when the server refuses to start.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class StartUpTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own folder and the
    /// "password" files never meet.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("timberline-ops-start-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private const string CONSOLE = "the-consoles-own-password";

    public static TheoryData<string, string, bool, string, bool, bool> Cases => new()
    {
        // urls, password, from the environment or an owner-only file, console password, from a private place, may start
        { "http://127.0.0.1:5280", ShippedAppConfigs.Instance.Password, false, "", false, true },
        { "http://localhost:5280;http://[::1]:5281", ShippedAppConfigs.Instance.Password, false, "", false, true },
        { "http://0.0.0.0:5280", ShippedAppConfigs.Instance.Password, true, CONSOLE, true, false },
        { "http://*:5280", ShippedAppConfigs.Instance.Password, true, CONSOLE, true, false },
        { "http://127.0.0.1:5280;http://192.0.2.10:5280", ShippedAppConfigs.Instance.Password, true, CONSOLE, true, false },
        { "http://0.0.0.0:5280", "the-operators-own-password", false, CONSOLE, true, false },
        { "http://0.0.0.0:5280", "the-operators-own-password", true, CONSOLE, true, true },
        { "https://ops.example.org", "the-operators-own-password", true, CONSOLE, true, true },
        // Beyond loopback the console never opens with the password every game carries.
        { "http://0.0.0.0:5280", "the-operators-own-password", true, "", false, false },
        { "http://0.0.0.0:5280", "the-operators-own-password", true, "the-operators-own-password", true, false },
        { "http://0.0.0.0:5280", "the-operators-own-password", true, ShippedAppConfigs.Instance.Password, true, false },
        { "http://0.0.0.0:5280", "the-operators-own-password", true, CONSOLE, false, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheShippedPasswordServesLoopbackOnly(string urls, string password, bool privatePlace, string consolePassword, bool consolePrivate, bool mayStart)
    {
        var options = new OpsServerOptions
        {
            Urls = urls,
            UserName = "timberline",
            Password = password,
            PasswordFromPrivatePlace = privatePlace,
            ConsolePassword = consolePassword,
            ConsolePasswordFromPrivatePlace = consolePrivate,
        };

        string? problem = options.FindStartProblem();

        // FindStartProblem returns null when the server may start and otherwise a text, which must
        // not quote either password.
        Assert.Equal(mayStart, problem == null);
        Assert.DoesNotContain(password, problem ?? string.Empty, StringComparison.Ordinal);
        Assert.DoesNotContain(CONSOLE, problem ?? string.Empty, StringComparison.Ordinal);
    }

    [Fact]
    public void ThePasswordFromTheEnvironmentIsPrivateAndFromTheCommandLineIsNot()
    {
        // Environment variables belong to the whole process, so a unique prefix keeps tests that
        // run side by side apart. The provider strips the prefix and reads "__" as ":", which
        // leaves the key Ops:Password.
        string prefix = "TIMBERLINE_TEST_" + Guid.NewGuid().ToString("N") + "_";
        Environment.SetEnvironmentVariable(prefix + "Ops__Password", "from-the-environment");
        try
        {
            OpsServerOptions fromEnvironment = OpsServerOptions.From(new ConfigurationBuilder().AddEnvironmentVariables(prefix).Build());
            // Sources added later win, so the command line overrides the variable that is still
            // set, and the reported source must follow the value actually used.
            OpsServerOptions fromCommandLine = OpsServerOptions.From(new ConfigurationBuilder()
                .AddEnvironmentVariables(prefix).AddCommandLine(["--Ops:Password=from-the-command-line"]).Build());

            Assert.Equal(("from-the-environment", true), (fromEnvironment.Password, fromEnvironment.PasswordFromPrivatePlace));
            Assert.Equal("the environment variable Ops__Password", fromEnvironment.PasswordSource);
            Assert.Equal(("from-the-command-line", false, "the command line"), (fromCommandLine.Password, fromCommandLine.PasswordFromPrivatePlace, fromCommandLine.PasswordSource));
        }
        finally
        {
            // Setting null deletes the variable, and the finally block does so even when an
            // assertion fails.
            Environment.SetEnvironmentVariable(prefix + "Ops__Password", null);
        }
    }

    [Fact]
    public void AnOwnerOnlyPasswordFileIsReadWithoutItsLineEnd()
    {
        string path = Path.Combine(_dir, "password");
        File.WriteAllText(path, "from-the-file\n");
        // WriteAllText creates the file with the default permissions, which may let others read
        // it, so the mode is narrowed before From sees it.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);

        OpsServerOptions options = OpsServerOptions.From(Configuration(path));

        Assert.Equal(("from-the-file", true), (options.Password, options.PasswordFromPrivatePlace));
        Assert.Equal("the file " + path, options.PasswordSource);
    }

    /// <summary>
    /// Each kind must be refused for its own reason. "missing" has no case in the switch, so no
    /// file is made for it.
    /// </summary>
    [Theory]
    [InlineData("readable by others", "may be read by others")]
    [InlineData("a FIFO", "not a regular file")]
    [InlineData("a link to /dev/zero", "not a regular file")]
    [InlineData("too large", "larger than")]
    [InlineData("missing", "does not exist")]
    public void AnOddPasswordFileStopsTheStartAtOnce(string kind, string reason)
    {
        string path = Path.Combine(_dir, "password");
        switch (kind)
        {
            // Opening a FIFO without a writer can block and /dev/zero never ends, so the refusal
            // has to come before any attempt to read to the end.
            case OddFiles.FIFO or OddFiles.DEVICE_LINK:
                OddFiles.Make(path, kind);
                break;
            case "readable by others":
                File.WriteAllText(path, "secret");
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
                break;
            case "too large":
                // One byte over the limit, as 'x' takes a single byte in UTF-8. The owner-only
                // mode leaves size as the sole reason to refuse.
                File.WriteAllText(path, new string('x', OperatorSecret.MAX_FILE_BYTES + 1));
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                break;
        }

        // The refusal comes from From itself, before FindStartProblem is ever asked.
        StartRefusedException refused = Assert.Throws<StartRefusedException>(() => OpsServerOptions.From(Configuration(path)));

        Assert.Contains(reason, refused.Message, StringComparison.Ordinal);
        // "secret" is the content of the file others can read. The temporary path does not contain
        // the word, so a match would mean the message gave the content away.
        Assert.DoesNotContain("secret", refused.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheLogSaysWhereThePasswordCameFromButNotThePassword()
    {
        using var backEnd = new TestBackEnd(o => o with { PasswordSource = "the file /run/secrets/ops" });

        Assert.Contains("Password from the file /run/secrets/ops", backEnd.Log.Text, StringComparison.Ordinal);
        Assert.DoesNotContain(TestBackEnd.PASSWORD, backEnd.Log.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void ANewDataFolderIsItsOwnersOnly()
    {
        using var backEnd = new TestBackEnd();

        // The comparison is exact (mode 700), so any permission for group or others fails it.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(backEnd.DataDir));
    }

    /// <summary>
    /// Only the file key is set, so no other source can supply the password.
    /// </summary>
    private static IConfiguration Configuration(string passwordFile) =>
        new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?> { ["Ops:PasswordFile"] = passwordFile }).Build();
}
