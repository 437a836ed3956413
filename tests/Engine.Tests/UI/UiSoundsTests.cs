/*
 * Checks that a button click produces sound in the mixer's output, using a synthetic click signal
 * and measuring the rendered peak. An interactable button must be heard although the listener is
 * paused, and a disabled one must leave silence.
 */
using System.Numerics;
using Sideways.Engine.Audio;
using Sideways.Engine.Tests.Audio;
using Sideways.Engine.UI;

namespace Sideways.Engine.Tests.UI;

public class UiSoundsTests
{
    // A pause menu's buttons click too: the click ignores the listener pause and plays on the UI group.
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_click_plays_the_click_sound_even_while_paused_but_not_on_a_disabled_button(bool interactable, bool heard)
    {
        using var ui = new UiScene();
        var mixer = ui.Context.Audio;
        // The sound set has to be registered before the click, since that is when it is needed.
        ui.Context.SetService(new UiSounds { Click = Signals.Sine(2000, 0.04) });
        var button = ui.Box("Ok", new Vector2(500, 500), new Vector2(200, 100)).SceneObject.AddComponent<Button>();
        button.Interactable = interactable;
        mixer.Listener.Paused = true;
        mixer.UI.Volume = 0.5f;

        ui.Click(new Vector2(500, 500));

        // The render of 0.05 s is longer than the 0.04 s click, so it has room for the whole
        // sound.
        float peak = Signals.Peak(mixer.RenderToBuffer(0.05), 0);
        // The product 0.5 × 0.55 × 0.5 is 0.1375, and 10 percent either way allows about 0.124 to
        // 0.151.
        if (heard) Assert.InRange(peak, 0.5f * 0.55f * 0.5f * 0.9f, 0.5f * 0.55f * 0.5f * 1.1f);
        else Assert.Equal(0f, peak);
    }
}
