using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Rendering;
using Sideways.Vehicle;

namespace Sideways.Game.Scenes;

/// <summary>The chase camera of a gameplay scene: tagged main camera and audio listener, follows whatever becomes the player's car.</summary>
public static class FollowCameraRig
{
    public static KMTV_Camera Add(Vector3 position, Quaternion rotation, Color clear, float farClip = 900f)
    {
        var obj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        obj.Transform.SetPositionAndRotation(position, rotation);
        var cam = obj.AddComponent<Camera>();
        cam.FarClip = farClip;
        cam.ClearColor = clear;
        // The ears ride with the camera, so the car sounds as near as it looks wherever it is on the track.
        obj.AddComponent<Sideways.Engine.Audio.AudioListener>();
        var follow = obj.AddComponent<KMTV_Camera>();
        // Draw distance, volumes and the camera flags from the options, now and at every change.
        obj.AddComponent<Options.VX_QualitySettingsApplier>();
        KMTV_SceneManager.Of(obj.Context).ActivePlayerCamera = follow;
        return follow;
    }
}
