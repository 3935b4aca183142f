namespace Timberline.Tests.Reliability;

/// <summary>
/// Every file the game reads, damaged in every way a disk or a crash can damage it: the game ends in the built-in
/// or the last good state with a warning, or reads a record that passes all its checks, and never throws.
/// </summary>
[Collection(TestCollections.SHARED_STATICS)]
public sealed class DamagedFileTests
{
    private static readonly StoredFile[] _files =
    [
        new SettingsFileCase(),
        new WindowFileCase(),
        new LeaderboardFileCase(),
        new RemoteValuesCacheCase(),
        new AppConfigsFileCase(),
        new TutorialFileCase(),
        new GameConfigFileCase(),
    ];

    public static TheoryData<string, string> Cases
    {
        get
        {
            var data = new TheoryData<string, string>();
            foreach (StoredFile file in _files)
            {
                foreach (string kind in Corruption.Kinds)
                {
                    data.Add(file.Name, kind);
                }
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void ADamagedFileEndsInTheBuiltInOrTheLastGoodStateWithAWarning(string file, string kind)
    {
        StoredFile subject = _files.Single(f => f.Name == file);
        byte[] good = subject.Good();
        Assert.Equal(FileOutcome.Good, subject.Read(good));

        foreach ((string label, byte[] bytes) in Corruption.Apply(kind, good))
        {
            using LogCapture log = Log.Capture();
            FileOutcome outcome = subject.Read(bytes);

            string context = $"{file}, {label}: {outcome}";
            Assert.DoesNotContain(log.Errors, e => e.Message.StartsWith("[Routine]", StringComparison.Ordinal) || e.Message.StartsWith("[EngineHost]", StringComparison.Ordinal));
            switch (outcome)
            {
                case FileOutcome.BuiltIn:
                    bool warned = log.Warnings.Any() || log.Errors.Any();
                    Assert.True(warned || (bytes.Length == 0 && subject.EmptyMeansNone), $"{context} without a warning");
                    break;
                case FileOutcome.OtherValid:
                    Assert.True(!subject.DetectsEveryChange && Corruption.MayStayWellFormed(kind), $"{context} was read as another record");
                    break;
            }
        }
    }
}
