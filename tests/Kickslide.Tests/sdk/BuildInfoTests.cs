/*
 * Pins how a stamped version string splits at the plus sign into version and commit, when there is
 * no stamp at all, and that the analytics get the version half alone.
 */
using Platform;
using Platform.Analytics;

namespace Kickslide.Tests.Sdk;

public sealed class BuildInfoTests
{
    /// <summary>
    /// Only the shown text shortens the commit: 0123456789abcdef0123 stays whole in Commit and
    /// prints as its first twelve characters. A plus with nothing after it gives a null commit.
    /// </summary>
    [Theory]
    [InlineData("1.2.3+0123456789abcdef0123", "1.2.3", "0123456789abcdef0123", "1.2.3 (commit 0123456789ab)")]
    [InlineData("1.2.3-rc.1+abc", "1.2.3-rc.1", "abc", "1.2.3-rc.1 (commit abc)")]
    [InlineData("2.0.0", "2.0.0", null, "2.0.0 (commit unknown)")]
    [InlineData("2.0.0+", "2.0.0", null, "2.0.0 (commit unknown)")]
    public void The_informational_version_splits_into_version_and_commit(string stamped, string version, string? commit, string shown)
    {
        var info = BuildInfo.Parse(stamped)!;
        Assert.Equal(version, info.Version);
        Assert.Equal(commit, info.Commit);
        Assert.Equal(shown, info.ToString());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("  ")]
    [InlineData("+abc")]
    public void Nothing_usable_is_no_stamp(string? stamped) => Assert.Null(BuildInfo.Parse(stamped));

    [Fact]
    public void The_analytics_report_the_stamped_version_without_the_commit()
    {
        var appVersion = new DesktopAppInfo().AppVersion;
        Assert.Equal(BuildInfo.Current.Version, appVersion);
        Assert.DoesNotContain("+", appVersion);
        // Holds only when the build was stamped with a commit.
        Assert.NotNull(BuildInfo.Current.Commit);
    }
}
