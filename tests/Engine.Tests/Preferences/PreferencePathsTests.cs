/*
 * Pins down which profile names are accepted and where they lead, so that a name can't steer the
 * database path out of the data home. Rejection is checked through ForProfile, the store factory
 * and IsValidProfileName, which must agree.
 */
using Sideways.Engine.Preferences;

namespace Sideways.Engine.Tests.Preferences;

public sealed class PreferencePathsTests
{
    /// <summary>
    /// The last name has 26 letters and 6 digits, exactly the 32 allowed; the rejected list ends
    /// with the same name plus one digit, 33.
    /// </summary>
    [Theory]
    [InlineData("default")]
    [InlineData("a")]
    [InlineData("Player_2")]
    [InlineData("left-window")]
    [InlineData("abcdefghijklmnopqrstuvwxyz012345")]
    public void ValidProfileNamesMapUnderTheDataHome(string profile)
    {
        var dataHome = Path.Combine(Path.GetTempPath(), "data");
        Assert.Equal(Path.Combine(dataHome, "sideways", profile, "preferences.db"), PreferencePaths.ForProfile(profile, dataHome));
    }

    [Theory]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("/etc")]
    [InlineData("~")]
    [InlineData("with space")]
    [InlineData("nul\0byte")]
    [InlineData("Ünïcode")]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123456")]
    public void OtherProfileNamesAreRejectedWithAClearMessage(string profile)
    {
        var error = Assert.ThrowsAny<ArgumentException>(() => PreferencePaths.ForProfile(profile));
        Assert.Contains("Invalid profile name", error.Message);
        Assert.Contains("1 to 32", error.Message);
        // The factory must throw for a bad name as well, not answer with a fallback store as it
        // does for an unusable location.
        Assert.ThrowsAny<ArgumentException>(() => PreferenceStoreFactory.Open(profile, out _));
        Assert.False(PreferencePaths.IsValidProfileName(profile));
    }

    [Fact]
    public void NullProfileIsRejected() =>
        Assert.ThrowsAny<ArgumentException>(() => PreferencePaths.ForProfile(null!));
}
