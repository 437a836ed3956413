/*
 * Lays out one card with a row of paint buttons above a row of rim buttons. Each button keeps just
 * its colour or index and asks Customizer for the player's current car when clicked, then calls
 * that car's PaintManager or WheelManager. The panel therefore keeps working after a change of
 * car, and a click does nothing while there is no car, customizer or manager.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.UI;
using Sideways.Game.Garage;
using Sideways.Game.Ui;
using Sideways.Vehicle;
using Sideways.Vehicle.Customization;

namespace Sideways.Game.Demo;

/// <summary>Paint and rim buttons working on the player's car through its upgrade managers; nothing is saved.</summary>
public static class DemoCustomizationPanel
{
    public const string CanvasName = "Customization Panel";
    public const string CardName = "Customization Card";
    public const int Paints = 8;

    public static void Build()
    {
        var ctx = GameContext.Current;
        var canvas = HudStyle.CanvasRoot(CanvasName, 18);
        // Six is what the card's width holds: the sixth button starts at 40 + 5 * 196 = 1020 and
        // ends at 1206 of 1240.
        var rims = Math.Min(KMTV_RimCatalog.All.Count, 6);
        var card = GarageUi.Card(canvas.Transform, CardName, AnchorPreset.Bottom, new Vector2(0, 40), new Vector2(1240, 275));
        card.Pivot = new Vector2(0.5f, 0);
        GarageUi.Caption(card.Transform, "PAINT", new Vector2(40, -20), 200);
        for (int i = 0; i < Paints && i < KMTV_PaintColors.All.Count; i++)
        {
            var colour = KMTV_PaintColors.All[i].Color;
            var b = GarageUi.Button(card.Transform, "", () => Customizer(ctx)?.PaintManager?.Paint(colour), ButtonStyle.Secondary,
                "Paint " + KMTV_PaintColors.All[i].Name, AnchorPreset.TopLeft, new Vector2(40 + i * 100, -62), new Vector2(90, 64));
            if (b.TargetGraphic is Image img) img.Color = colour;
        }
        GarageUi.Caption(card.Transform, "RIMS", new Vector2(40, -140), 200);
        for (int i = 0; i < rims; i++)
        {
            int index = i;
            GarageUi.Button(card.Transform, KMTV_RimCatalog.All[i].Name.ToUpperInvariant(), () => Customizer(ctx)?.WheelManager?.SetWheel(index),
                ButtonStyle.Secondary, "Rim " + i, AnchorPreset.TopLeft, new Vector2(40 + i * 196, -182), new Vector2(186, 64), 22);
        }
        canvas.SetActive(true);
    }

    /// <summary>
    /// Looked up anew on each call, so no button holds on to a car that has been replaced.
    /// </summary>
    private static KMTV_Customizer? Customizer(GameContext ctx) =>
        KMTV_SceneManager.Of(ctx).ActivePlayerVehicle?.GetComponent<KMTV_Customizer>();
}
