/*
 * Checks how XdgDirectories.Resolve picks a base directory: an absolute variable is used as it is,
 * while an empty, missing or relative one gives way to the fallback joined to the home directory.
 */
using Sideways.Engine.Logging;

namespace Sideways.Engine.Tests.Logging;

public sealed class XdgDirectoriesTests
{
    [Theory]
    [InlineData("/custom/state", "/custom/state")]
    [InlineData("", "/home/ada/.local/state")]
    [InlineData(null, "/home/ada/.local/state")]
    [InlineData("relative/state", "/home/ada/.local/state")]
    public void AbsoluteVariablesWinAndAnythingElseFallsBackUnderHome(string? variable, string expected) =>
        Assert.Equal(expected, XdgDirectories.Resolve(variable, "/home/ada", ".local/state"));

    [Fact]
    public void TheHomeIsOnlyLookedUpWhenAVariableIsMissing()
    {
        // A throwing lookup proves laziness: the first call passes only if home is never asked
        // for.
        Func<string> noHome = () => throw new InvalidOperationException("no home");
        Assert.Equal("/custom/data", XdgDirectories.Resolve("/custom/data", noHome, ".local/share"));
        Assert.Throws<InvalidOperationException>(() => XdgDirectories.Resolve(null, noHome, ".local/share"));
    }
}
