/*
 * Runs the engine without a window so that tests can act as the user: they set mouse and keyboard
 * state, and a frame step lets the UI react to it. The constructor creates the host, then the
 * screen state, then the canvas. The input helpers write to the shared InputState and step the
 * host themselves, so their effects can be checked as soon as they return. Disposing the scene
 * disposes the host.
 */
using System.Numerics;
using Sideways.Engine.UI;

namespace Sideways.Engine.Tests.UI;

/// <summary>A headless game with one 1920×1080 canvas (one canvas unit per pixel) and a scripted mouse and keyboard.</summary>
internal sealed class UiScene : IDisposable
{
    public UiScene()
    {
        Host = new HeadlessHost();
        State.ScreenSize = new Vector2(1920, 1080);
        // The pointer starts off-screen, so nothing is hovered before a test moves it.
        State.MousePosition = new Vector2(-100, -100);
        Canvas = UiFactory.CreateCanvas();
    }

    public HeadlessHost Host { get; }
    public GameContext Context => Host.Context;
    public InputState State => Context.Input.State;
    public Canvas Canvas { get; }
    public Transform Root => Canvas.Transform;

    /// <summary>An element centred at <paramref name="center"/> (screen pixels, top-left origin) with an image to hit.</summary>
    public RectTransform Box(string name, Vector2 center, Vector2 size, Transform? parent = null)
    {
        var rt = UiFactory.CreateRect(parent ?? Root, name);
        rt.SetAnchors(Vector2.Zero, Vector2.Zero);
        // Anchored positions count upwards from the bottom-left corner, so y is flipped: a centre
        // at y 400 becomes 680. The 1080 is fixed, so the given centre holds for a root element at
        // the default screen size.
        rt.AnchoredPosition = new Vector2(center.X, 1080 - center.Y);
        rt.SizeDelta = size;
        rt.SceneObject.AddComponent<Image>();
        return rt;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void MoveTo(Vector2 p)
    {
        State.MousePosition = p;
        Step();
    }

    public void Press(Vector2 p)
    {
        // The move and the button press fall in the same frame; no hover frame comes first.
        State.MousePosition = p;
        State.MouseButtons[0] = true;
        Step();
    }

    public void Release()
    {
        State.MouseButtons[0] = false;
        Step();
    }

    public void Click(Vector2 p)
    {
        Press(p);
        Release();
    }

    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        Press(from);
        // Starting at 1 skips the point already pressed, and the last step lands exactly on the
        // target. The cast avoids integer division, which would give 0 until the end.
        for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        Release();
    }

    public void Type(string text)
    {
        foreach (var c in text) State.Typed.Add(c);
        Step();
    }

    public void Tap(Key key, params Key[] held)
    {
        // Modifiers go down in the same frame as the key. The second frame shows the key up, so
        // tapping the same key twice gives two separate presses.
        foreach (var h in held) State.Keys[(int)h] = true;
        State.Keys[(int)key] = true;
        Step();
        State.Keys[(int)key] = false;
        foreach (var h in held) State.Keys[(int)h] = false;
        Step();
    }

    public void Scroll(float notches)
    {
        State.Scroll = notches;
        Step();
        // The wheel is set back to zero and a frame is run, so the notches aren't left in the
        // state for later steps.
        State.Scroll = 0;
        Step();
    }

    public void Dispose() => Host.Dispose();
}
