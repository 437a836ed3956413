using System.Numerics;

namespace Sideways.Engine.Rendering;

/// <summary>
/// A perspective view from the object's position along its forward (+Z), +X to the right of the picture and +Y up.
/// The screen has its origin at the top left, in pixels (<see cref="Input.ScreenSize"/> of the running game).
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;

    /// <summary>Background when the scene has no <see cref="SceneLighting"/> sky.</summary>
    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Cameras draw in increasing depth; the window draws the main camera, else the one of lowest depth.</summary>
    public float Depth { get; set; }

    /// <summary>
    /// The first enabled camera tagged <see cref="MainCameraTag"/> in the running game (<see cref="GameContext.Current"/>),
    /// or null.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            var ctx = GameContext.CurrentOrNull;
            return ctx == null ? null : MainOf(ctx);
        }
    }

    /// <summary>The main camera of <paramref name="context"/>, or null.</summary>
    public static Camera? MainOf(GameContext context)
    {
        foreach (var c in context.Registry<Camera>())
            if (c.IsActiveAndEnabled && c.SceneObject.CompareTag(MainCameraTag)) return c;
        return null;
    }

    /// <summary>The camera the window shows: the main camera, else the enabled camera of lowest depth; null when none.</summary>
    public static Camera? ForDisplay(GameContext context)
    {
        var main = MainOf(context);
        if (main != null) return main;
        Camera? best = null;
        foreach (var c in context.Registry<Camera>())
            if (c.IsActiveAndEnabled && (best == null || c.Depth < best.Depth)) best = c;
        return best;
    }

    /// <summary>World to camera space (row-vector matrix): the camera sits at the origin looking along +Z.</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Transform.Rotation));

    /// <summary>
    /// Camera space to clip space (row-vector matrix) for a width/height ratio of <paramref name="aspect"/>: w is the
    /// distance in front, depth runs -1 at the near plane to 1 at the far plane (OpenGL's range).
    /// </summary>
    public Matrix4x4 GetProjectionMatrix(float aspect)
    {
        float f = 1f / MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        float n = NearClip, far = MathF.Max(FarClip, NearClip + 1e-3f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + n) / (far - n), 1,
            0, 0, -2f * far * n / (far - n), 0);
    }

    /// <summary>World point to screen pixels (top-left origin); z is the distance in front of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, Input.ScreenSize);

    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var v = WorldToViewportPoint(world, screenSize.X / MathF.Max(1f, screenSize.Y));
        return new Vector3(v.X * screenSize.X, (1f - v.Y) * screenSize.Y, v.Z);
    }

    /// <summary>World point to the viewport (0..1 across, 0 at the bottom, 1 at the top); z is the distance in front.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world) =>
        WorldToViewportPoint(world, Input.ScreenSize.X / MathF.Max(1f, Input.ScreenSize.Y));

    public Vector3 WorldToViewportPoint(Vector3 world, float aspect)
    {
        var p = Vector3.Transform(world, ViewMatrix);
        float f = 1f / MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        float z = MathF.Abs(p.Z) < 1e-6f ? (p.Z < 0 ? -1e-6f : 1e-6f) : p.Z;
        float ndcX = p.X * f / aspect / z;
        float ndcY = p.Y * f / z;
        return new Vector3(ndcX * 0.5f + 0.5f, ndcY * 0.5f + 0.5f, p.Z);
    }

    /// <summary>The ray from the near plane through a screen pixel (top-left origin), for picking.</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(screen, Input.ScreenSize);

    public Ray ScreenPointToRay(Vector2 screen, Vector2 screenSize)
    {
        float w = MathF.Max(1f, screenSize.X), h = MathF.Max(1f, screenSize.Y);
        return ViewportPointToRay(new Vector2(screen.X / w, 1f - screen.Y / h), w / h);
    }

    /// <summary>The ray through a viewport point (0..1, origin at the bottom left).</summary>
    public Ray ViewportPointToRay(Vector2 viewport, float aspect)
    {
        float tanHalf = MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        var local = new Vector3((viewport.X * 2f - 1f) * tanHalf * aspect, (viewport.Y * 2f - 1f) * tanHalf, 1f);
        var dir = Vector3.Transform(local, Transform.Rotation);
        return new Ray(Transform.Position + dir * NearClip, dir);
    }

    /// <summary>Screen pixel plus a distance in front (z) back to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var size = Input.ScreenSize;
        float w = MathF.Max(1f, size.X), h = MathF.Max(1f, size.Y);
        float tanHalf = MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        var local = new Vector3((screen.X / w * 2f - 1f) * tanHalf * (w / h), (1f - screen.Y / h * 2f) * tanHalf, 1f) * screen.Z;
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    protected override void OnEnabled() => Context.Registry<Camera>().Add(this);

    protected override void OnDisabled() => Context.Registry<Camera>().Remove(this);
}
