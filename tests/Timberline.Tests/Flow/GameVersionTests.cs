/*
 * Checks that GameVersion.versionString equals its assembly's informational version, leaving out
 * any build metadata after the plus sign.
 */
using System.Reflection;

namespace Timberline.Tests.Flow;

public sealed class GameVersionTests
{
    [Fact]
    public void TheGamesVersionIsTheBuildsOwnSoThePackageIsNamedAfterIt()
    {
        string? built = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0];

        Assert.Equal(GameVersion.versionString, built);
    }
}
