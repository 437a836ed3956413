/*
 * Shows the in-demo menu and handles its keys. The static Build creates the canvas with a DemoMenu
 * and a KMTV_Demo on it, and the buttons call back into these two. Clicks and number keys both end
 * in SpawnCar, which sets the car on the spawner first and then spawns it locally or for the room.
 * SetOpen ties the card's visibility to the walker and the pointer.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.UI;
using Sideways.Game.Garage;
using Sideways.Game.Ui;

namespace Sideways.Game.Demo;

/// <summary>
/// The menu of a demo scene: a button per demo car (keys 1 to 4 too) that spawns it in place of the player's car,
/// restart, and back to the demo selector (Esc). Tab shows and hides it; while it shows, the walker stands still
/// and the pointer is free.
/// </summary>
public sealed class DemoMenu : Component
{
    public const string CanvasName = "Demo Menu";
    public const string CardName = "Menu Card";

    private SceneObject? _card;
    private KMTV_Demo? _spawner;

    /// <summary>
    /// The open argument sets only the card's visibility. The walker and the pointer are first
    /// touched when SetOpen runs.
    /// </summary>
    public static DemoMenu Build(string help, bool open)
    {
        var canvas = HudStyle.CanvasRoot(CanvasName, 20);
        var root = canvas.Transform;
        var menu = canvas.AddComponent<DemoMenu>();
        menu._spawner = canvas.AddComponent<KMTV_Demo>();

        // The height grows with the car list: 120 for the heading, 76 a car and 96 for the bottom
        // row, so four cars give 520.
        var card = GarageUi.Card(root, CardName, AnchorPreset.TopLeft, new Vector2(40, -40), new Vector2(420, 120 + DemoCars.Count * 76 + 96), open);
        card.Pivot = new Vector2(0, 1);
        HudStyle.Accent(card.Transform, HudStyle.Drift);
        var title = HudStyle.Label(card.Transform, "Title", "DEMO CARS", 32, HudStyle.TextColor, TextAnchor.MiddleLeft,
            AnchorPreset.TopLeft, new Vector2(28, -26), new Vector2(360, 44));
        title.RectTransform.Pivot = new Vector2(0, 1);
        GarageUi.Caption(card.Transform, "A new car takes your place.", new Vector2(28, -74), 370, 22);
        for (int i = 0; i < DemoCars.Count; i++)
        {
            // The lambda needs a copy for each pass; capturing i itself would make every button
            // spawn with the loop's final value.
            int index = i;
            GarageUi.Button(card.Transform, $"{i + 1}  {DemoCars.NameAt(i).ToUpperInvariant()}", () => menu.SpawnCar(index),
                ButtonStyle.Primary, "Car " + DemoCars.NameAt(i), AnchorPreset.TopLeft, new Vector2(28, -120 - i * 76), new Vector2(364, 64), 26);
        }
        float y = -120 - DemoCars.Count * 76 - 8;
        GarageUi.Button(card.Transform, "RESTART", () => menu._spawner!.RestartScene(), ButtonStyle.Secondary, "Restart",
            AnchorPreset.TopLeft, new Vector2(28, y), new Vector2(176, 60), 24);
        GarageUi.Button(card.Transform, "DEMOS", menu.BackToDemos, ButtonStyle.Secondary, "Demos",
            AnchorPreset.TopLeft, new Vector2(28 + 188, y), new Vector2(176, 60), 24);

        var hint = HudStyle.Label(root, "Help", help, 24, HudStyle.TextColor, TextAnchor.MiddleRight,
            AnchorPreset.TopRight, new Vector2(-40, -40), new Vector2(1100, 40));
        hint.RectTransform.Pivot = new Vector2(1, 1);
        // Lets clicks pass through the hint to whatever lies beneath.
        hint.RaycastTarget = false;
        menu._card = card.SceneObject;
        canvas.SetActive(true);
        return menu;
    }

    public KMTV_Demo? Spawner => _spawner;

    public bool IsOpen => _card != null && _card.ActiveSelf;

    /// <summary>Puts car <paramref name="index"/> in place of the player's: for the whole room while in one.</summary>
    public void SpawnCar(int index)
    {
        if (_spawner == null) return;
        // Must come before either spawn call, as both read the selected index. An index outside
        // the list is refused there with a message, and the old car stays.
        _spawner.SelectVehicle(index);
        if (Context.GetService<Platform.INetworkSession>() is { InRoom: true }) _spawner.SpawnPhoton();
        else _spawner.Spawn();
    }

    public void BackToDemos() => Context.Scenes.LoadScene(DemoSelectorScene.Name);

    protected override void OnUpdate()
    {
        var input = Context.Input;
        if (input.GetKeyDown(Key.Tab)) SetOpen(!IsOpen);
        if (input.GetKeyDown(Key.Escape)) BackToDemos();
        // Capped at nine because the keys run from Alpha1 to Alpha9; further cars can be reached
        // only by their buttons.
        for (int i = 0; i < DemoCars.Count && i < 9; i++)
            if (input.GetKeyDown(Key.Alpha1 + i)) SpawnCar(i);
    }

    /// <summary>
    /// The walker is looked up on each call, so one that appeared or went since is handled. The
    /// pointer is locked only when the menu is closed and there is a walker; in a demo without one
    /// it stays free.
    /// </summary>
    public void SetOpen(bool open)
    {
        _card?.SetActive(open);
        var walker = Context.FindFirst<CharacterControl>();
        if (walker != null) walker.Enabled = !open;
        Context.Input.State.CursorLocked = !open && walker != null;
    }
}
