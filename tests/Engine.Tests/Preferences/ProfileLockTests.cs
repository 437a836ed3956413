/*
 * Checks that a profile's lock has one holder at a time and can be taken again once released. The
 * lock belongs to the database's directory, so another profile stays available meanwhile.
 */
using Sideways.Engine.Preferences;

namespace Sideways.Engine.Tests.Preferences;

public sealed class ProfileLockTests : IDisposable
{
    private readonly TempDirectory _directory = new();

    public void Dispose() => _directory.Dispose();

    [Fact]
    public void OneHolderAtATimeAndReleasingLetsTheNextIn()
    {
        var database = Path.Combine(_directory.Path, "profile", "preferences.db");

        var first = ProfileLock.TryAcquire(database);
        Assert.NotNull(first);
        // A held lock is reported as null straight to the caller, not as an exception.
        Assert.Null(ProfileLock.TryAcquire(database));
        using (var other = ProfileLock.TryAcquire(Path.Combine(_directory.Path, "other", "preferences.db")))
            Assert.NotNull(other);

        first.Dispose();
        using var second = ProfileLock.TryAcquire(database);
        Assert.NotNull(second);
        Assert.Equal(Path.Combine(_directory.Path, "profile", ProfileLock.FileName), second.Path);
    }
}
