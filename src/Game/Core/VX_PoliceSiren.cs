using Sideways.Engine;
using Sideways.Engine.Rendering;

namespace Sideways.Game.Core;

/// <summary>A police light bar: in even seconds the red lamps strobe, in odd seconds the blue ones.</summary>
public sealed class VX_PoliceSiren : Component
{
    public enum SirenMode
    {
        Off = 0,
        On = 1,
    }

    public SirenMode sirenMode = SirenMode.Off;
    public Light[] redLights = [];
    public Light[] blueLights = [];

    public void SetSiren(bool state) => sirenMode = state ? SirenMode.On : SirenMode.Off;

    protected override void OnUpdate()
    {
        float dt = Clock.DeltaTime;
        float fast = Math.Clamp(dt * 50f, 0f, 1f);
        if (sirenMode == SirenMode.Off)
        {
            Fade(redLights, 0f, fast);
            Fade(blueLights, 0f, fast);
            return;
        }

        float slow = Math.Clamp(dt * 10f, 0f, 1f);
        double time = Clock.Time;
        bool evenSecond = (long)Math.Floor(time) % 2 == 0;
        bool tick = (long)Math.Floor(time * 20.0) % 3 == 0;
        if (evenSecond && tick)
        {
            Fade(redLights, 1f, fast);
            return;
        }
        Fade(redLights, 0f, slow);
        if (tick) Fade(blueLights, 1f, fast);
        else Fade(blueLights, 0f, slow);
    }

    private static void Fade(Light[] lights, float target, float fraction)
    {
        if (lights == null) return;
        for (int i = 0; i < lights.Length; i++)
        {
            var light = lights[i];
            if (light.IsMissing()) continue;
            light.Intensity += (target - light.Intensity) * fraction;
        }
    }
}
