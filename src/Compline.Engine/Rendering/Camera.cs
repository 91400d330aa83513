// A view into the scene. Of the enabled cameras on active objects the one with the highest
// depth renders (among equals, the one enabled last), so a cutscene camera takes over while
// its object is active and hands back when it is switched off.
//
// View space follows the backend's OpenGL conventions: the engine's +Z forward is mirrored to
// -Z there, so ViewMatrix includes the mirror and ProjectionMatrix is a standard GL
// perspective. Screen points are pixels from the top-left, like Input.mousePosition.
using System.Numerics;

namespace Compline.Engine;

public sealed class Camera : Component
{
    internal long EnableStamp;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public float depth;
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    public Color backgroundColor = RenderDefaults.Background;
    /// <summary>Layers this camera draws.</summary>
    public LayerMask cullingMask = -1;
    public bool orthographic;
    /// <summary>Half the view height in world units when orthographic.</summary>
    public float orthographicSize = 5f;

    protected internal override void OnEnable() => RenderRegistry.Of(Runtime.Current).Add(this);
    protected internal override void OnDisable() => RenderRegistry.Of(Runtime.Current).Remove(this);

    /// <summary>The camera tagged "MainCamera" that is enabled (the first found); without one, the camera that renders.</summary>
    public static Camera? main => Runtime.CurrentOrNull is { } rt ? RenderRegistry.Of(rt).MainCamera : null;

    /// <summary>The camera that renders this frame.</summary>
    public static Camera? current => Runtime.CurrentOrNull is { } rt ? RenderRegistry.Of(rt).ActiveCamera : null;

    public static Camera[] allCameras => Runtime.CurrentOrNull is { } rt ? RenderRegistry.Of(rt).Cameras.ToArray() : Array.Empty<Camera>();

    public float aspect
    {
        get
        {
            var s = Runtime.CurrentOrNull?.Input.ScreenSize ?? new Vector2(1280, 720);
            return s.Y > 0 ? s.X / s.Y : 16f / 9f;
        }
    }

    /// <summary>World to view (OpenGL view space: the camera looks down -Z).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);
            Matrix4x4.Invert(world, out var inv);
            return inv * Matrix4x4.CreateScale(1f, 1f, -1f);
        }
    }

    /// <summary>View to clip space for the given aspect ratio (OpenGL depth range -1..1).</summary>
    public Matrix4x4 ProjectionMatrix(float aspectRatio)
    {
        float n = MathF.Max(1e-4f, nearClipPlane), f = MathF.Max(n * 1.001f, farClipPlane);
        if (orthographic)
        {
            float h = orthographicSize, w = h * aspectRatio;
            return new Matrix4x4(
                1f / w, 0, 0, 0,
                0, 1f / h, 0, 0,
                0, 0, -2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        float t = 1f / MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * Mathf.Deg2Rad * 0.5f);
        return new Matrix4x4(
            t / aspectRatio, 0, 0, 0,
            0, t, 0, 0,
            0, 0, -(f + n) / (f - n), -1,
            0, 0, -2f * f * n / (f - n), 0);
    }

    /// <summary>Pixels from the top-left of the screen; z is the distance in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var size = ScreenSize;
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix(size.X / size.Y));
        float z = Vector3.Dot(world - transform.position, transform.forward);
        if (MathF.Abs(clip.W) < 1e-8f) return new Vector3(size.X * 0.5f, size.Y * 0.5f, z);
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        return new Vector3((nx * 0.5f + 0.5f) * size.X, (0.5f - ny * 0.5f) * size.Y, z);
    }

    /// <summary>The world point under a screen pixel (top-left origin) at distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var dir = ScreenPointToDirection(new Vector2(screen.X, screen.Y));
        var fwd = transform.forward;
        if (orthographic)
        {
            var size = ScreenSize;
            float h = orthographicSize, w = h * size.X / size.Y;
            float nx = screen.X / size.X * 2f - 1f, ny = 1f - screen.Y / size.Y * 2f;
            return transform.position + transform.right * (nx * w) + transform.up * (ny * h) + fwd * screen.Z;
        }
        float along = Vector3.Dot(dir, fwd);
        return transform.position + dir * (screen.Z / MathF.Max(along, 1e-6f));
    }

    /// <summary>The unit direction from the camera through a screen pixel (top-left origin).</summary>
    public Vector3 ScreenPointToDirection(Vector2 screen)
    {
        if (orthographic) return transform.forward;
        var size = ScreenSize;
        float nx = screen.X / size.X * 2f - 1f, ny = 1f - screen.Y / size.Y * 2f;
        float t = MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * Mathf.Deg2Rad * 0.5f);
        var local = new Vector3(nx * t * size.X / size.Y, ny * t, 1f);
        return Vector3.Normalize(Vector3.Transform(local, transform.rotation));
    }

    static Vector2 ScreenSize
    {
        get
        {
            var s = Runtime.CurrentOrNull?.Input.ScreenSize ?? new Vector2(1280, 720);
            return new Vector2(MathF.Max(1f, s.X), MathF.Max(1f, s.Y));
        }
    }
}
