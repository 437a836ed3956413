/*
 * Creates the objects that demo scenes have in common. OnFoot combines Walker and FollowCamera,
 * adds a prompt and a crosshair, and hands all four to a DemoCarEntry, which it returns. Parked
 * spawns a car that does not become the player's. FollowCamera and Parked rely on
 * GameContext.Current, so a context must be set before they are called.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Engine.Physics;
using Sideways.Engine.Rendering;
using Sideways.Engine.UI;
using Sideways.Game.Ui;
using Sideways.Vehicle;

namespace Sideways.Game.Demo;

/// <summary>The pieces every demo scene shares: the follow camera, the walker and the on-foot prompt.</summary>
public static class DemoSceneKit
{
    public const string WalkerName = "Walker";
    public const string PromptName = "Prompt";

    public static KMTV_Camera FollowCamera(Vector3 position, Quaternion rotation)
    {
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObj.Transform.Position = position;
        camObj.Transform.Rotation = rotation;
        var cam = camObj.AddComponent<Camera>();
        cam.FarClip = 900f;
        var follow = camObj.AddComponent<KMTV_Camera>();
        // Makes this camera the player's active one, so a later call replaces the earlier camera
        // in that role.
        KMTV_SceneManager.Of(GameContext.Current).ActivePlayerCamera = follow;
        return follow;
    }

    /// <summary>A first-person walker (capsule, head camera 1.6 m up) standing at <paramref name="position"/>.</summary>
    public static CharacterControl Walker(Vector3 position, Quaternion rotation)
    {
        var body = new SceneObject(WalkerName);
        // The capsule's centre goes 0.95 above the given point; half its height is 0.9, so it
        // starts 0.05 clear of the ground. With the head 0.7 above the centre, the eyes are at 1.6
        // once it stands.
        body.Transform.Position = position + new Vector3(0, 0.95f, 0);
        body.Transform.Rotation = rotation;
        var capsule = body.AddComponent<CharacterController>();
        capsule.Height = 1.8f;
        capsule.Radius = 0.35f;
        var head = new SceneObject("Camera", body.Transform) { Tag = Camera.MainCameraTag };
        head.Transform.LocalPosition = new Vector3(0, 0.7f, 0);
        var cam = head.AddComponent<Camera>();
        cam.FarClip = 900f;
        cam.FieldOfView = 70f;
        return body.AddComponent<CharacterControl>();
    }

    /// <summary>The walker, a follow camera for when a car is taken, and the prompt that says which key does what.</summary>
    public static DemoCarEntry OnFoot(Vector3 position, Quaternion rotation)
    {
        var walker = Walker(position, rotation);
        var follow = FollowCamera(position, rotation);
        // Both cameras carry the main camera tag, so the follow camera starts switched off and the
        // walker's head camera provides the view.
        follow.SceneObject.SetActive(false);
        var canvas = HudStyle.CanvasRoot("Demo Prompt", 15);
        var prompt = HudStyle.Label(canvas.Transform, PromptName, "", 34, HudStyle.TextColor, TextAnchor.MiddleCenter,
            AnchorPreset.Bottom, new Vector2(0, 140), new Vector2(900, 60));
        // Hidden and without text until there is something to say; the entry component receives
        // the label below.
        prompt.SceneObject.SetActive(false);
        var cross = HudStyle.Label(canvas.Transform, "Crosshair", "+", 30, HudStyle.TextColor.WithAlpha(0.7f), TextAnchor.MiddleCenter,
            AnchorPreset.Center, Vector2.Zero, new Vector2(40, 40));
        cross.RaycastTarget = false;
        canvas.SetActive(true);
        var entry = new SceneObject("Car Entry").AddComponent<DemoCarEntry>();
        entry.walker = walker;
        entry.followCamera = follow;
        entry.prompt = prompt;
        entry.crosshair = cross.SceneObject;
        return entry;
    }

    /// <summary>A parked demo car: engine off, nobody at the wheel.</summary>
    public static KMTV_CarController? Parked(int index, Vector3 position, Quaternion rotation)
    {
        // An index without a prefab gives null instead of a car, so a caller that uses the result
        // has to check it.
        var prefab = DemoCars.At(GameContext.Current, index);
        return prefab == null ? null : KMTV_SceneManager.SpawnVehicle(prefab, position, rotation,
            registerAsPlayerVehicle: false, isControllable: false, isEngineRunning: false);
    }
}
