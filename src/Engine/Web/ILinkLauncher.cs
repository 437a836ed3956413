namespace Sideways.Engine.Web;

/// <summary>Hands a checked link to the desktop (the system launcher, or a recorder in tests).</summary>
public interface ILinkLauncher
{
    /// <summary>Opens <paramref name="link"/>; false (with a reason) when the desktop could not be asked.</summary>
    bool Launch(string link, out string? error);
}
