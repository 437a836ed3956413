using Sideways.Engine;
using Sideways.Engine.Logging;

namespace Sideways.Game.Garage;

/// <summary>
/// The list of panels other subsystems add to the main menu. Register once when the game is configured
/// (<c>MainMenuMounts.Of(context).Add(layout => …)</c>); every time the main menu is built, each mount runs on it.
/// </summary>
public sealed class MainMenuMounts
{
    private readonly List<(string Name, Action<MainMenuLayout> Mount)> _mounts = new();

    public static MainMenuMounts Of(GameContext context)
    {
        var mounts = context.GetService<MainMenuMounts>();
        if (mounts == null)
        {
            mounts = new MainMenuMounts();
            context.SetService(mounts);
        }
        return mounts;
    }

    public void Add(string name, Action<MainMenuLayout> mount) => _mounts.Add((name, mount));

    internal void Run(MainMenuLayout layout)
    {
        foreach (var (name, mount) in _mounts)
        {
            try { mount(layout); }
            catch (Exception e) { Log.Error("garage", $"The main-menu panel '{name}' could not be built: {e.Message}"); }
        }
    }
}
