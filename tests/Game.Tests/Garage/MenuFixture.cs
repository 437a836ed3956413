/*
 * Starts the whole game headless on its main menu and plays the user's part. The constructor
 * prepares the preferences and screen before loading the scene, then steps so that the menu has
 * started. Click and Tap write to the input state and step the host, so the game's own input
 * handling does the rest.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.UI;
using Sideways.Game.Garage;
using Sideways.Game.Scenes;
using Sideways.Game.Tests.Core;
using Sideways.Vehicle.Customization;

namespace Sideways.Game.Tests.Garage;

/// <summary>The configured game on its main menu, with a 1920 × 1080 screen and a scripted mouse and keyboard.</summary>
internal sealed class MenuFixture : IDisposable
{
    public MenuFixture(Action<GameContext>? beforeLoad = null)
    {
        Host = GameFixture.NewHost();
        SidewaysGame.Configure(Context);
        State.ScreenSize = new Vector2(1920, 1080);
        // Outside the screen, so no element starts out under the pointer.
        State.MousePosition = new Vector2(-100, -100);
        Context.Preferences.SetInt(Sideways.Game.Ui.FirstRunCard.SeenPreference, 1); // a returning player: no controls card on top
        // Runs after the game is configured, so its shared assets exist, and before the menu reads
        // them or the preferences.
        beforeLoad?.Invoke(Context);
        Context.Scenes.LoadImmediate(StartScreenScene.Name);
        Host.Step(3);
    }

    public HeadlessHost Host { get; }
    public GameContext Context => Host.Context;
    public InputState State => Context.Input.State;
    /// <summary>
    /// Read afresh on each use, so it follows a menu that has been rebuilt.
    /// </summary>
    public VX_MainMenuManager Menu => VX_MainMenuManager.Instance!;
    public SceneObject Canvas => Context.FindObject(MainMenuBuilder.CanvasName)!;
    public KMTV_Customizer Shown => Menu.currentCar!.GetComponent<KMTV_Customizer>()!;

    /// <summary>
    /// Includes inactive children, so panels that are still closed can be searched. The first match
    /// wins, and a missing name throws.
    /// </summary>
    public T Find<T>(string name, SceneObject? under = null) where T : Component
    {
        foreach (var c in (under ?? Canvas).GetComponentsInChildren<T>(true))
            if (c.SceneObject.Name == name) return c;
        throw new InvalidOperationException($"No {typeof(T).Name} named '{name}'.");
    }

    /// <summary>Clicks the centre of the named element with the mouse, as a player would (press, then release).</summary>
    public void Click(string name, SceneObject? under = null)
    {
        var rt = Find<RectTransform>(name, under);
        Span<Vector2> corners = stackalloc Vector2[4];
        rt.GetWorldCorners(corners);
        var c = (corners[0] + corners[2]) * 0.5f;
        // UI coordinates grow upwards and the mouse's grow downwards: a centre at y = 1000 is
        // clicked at 1080 - 1000 = 80.
        State.MousePosition = new Vector2(c.X, 1080 - c.Y);
        State.MouseButtons[0] = true;
        Host.Step();
        State.MouseButtons[0] = false;
        Host.Step();
    }

    public void Tap(Key key)
    {
        State.Keys[(int)key] = true;
        // The key is held for one step and released for another, so two taps in a row count as two
        // presses.
        Host.Step();
        State.Keys[(int)key] = false;
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
