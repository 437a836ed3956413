/*
 * Adds a button to the main menu's ExtraButtons that loads the demo selector by name, using the
 * context of the layout's manager, which is read once at mounting and kept by the click handler.
 */
using Sideways.Engine;
using Sideways.Engine.UI;
using Sideways.Game.Garage;

namespace Sideways.Game.Demo;

/// <summary>The main menu's "DEMOS" entry, which opens the demo selector.</summary>
public static class DemoMenuEntry
{
    public const string ButtonName = "DemosButton";

    public static void Mount(MainMenuLayout layout)
    {
        var open = UiFactory.CreateButton(layout.ExtraButtons.Transform, "DEMOS", null, ButtonStyle.Secondary, ButtonName);
        open.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 64;
        var ctx = layout.Manager.Context;
        open.OnClick.AddListener(() => ctx.Scenes.LoadScene(DemoSelectorScene.Name));
    }
}
