// The nun's debug drawing, shown while the F3 debug overlay is on: her three sight rays (red,
// yellow where one sees the player), her state above her head, her patrol route and the
// point she walks to, and the radius of her proximity sphere on the floor. Drawn into the
// frame's 2D layer after everything else, projected through the rendering camera; nothing
// is drawn while the overlay is off, and drawing allocates nothing.
namespace Compline.Game;

public sealed class EnemyDebugOverlay : IEngineSystem
{
    const int CircleSegments = 32;
    const float LineWidth = 2f;
    static readonly string[] s_stateNames = { "PATROL", "CHASE", "ATTACK", "INVESTIGATE" };
    static readonly Color s_ray = new(1f, 0.15f, 0.1f, 0.9f), s_seen = new(1f, 0.9f, 0.1f, 1f),
        s_route = new(0.3f, 0.8f, 1f, 0.8f), s_goal = new(0.4f, 1f, 0.4f, 0.9f), s_zone = new(1f, 0.5f, 0.9f, 0.8f);

    readonly Runtime _rt;
    readonly List<EnemySightNew> _enemies = new();

    /// <summary>Drawn after the UI, so it lies on top.</summary>
    public int Order => SystemOrder.DebugOverlays;

    /// <summary>Whether the overlay is on; F3 switches it.</summary>
    public bool Visible { get; set; }

    public EnemyDebugOverlay(Runtime rt) => _rt = rt;

    public static EnemyDebugOverlay Of(Runtime rt) => rt.GetOrAddSystem(static r => new EnemyDebugOverlay(r));

    internal void Add(EnemySightNew e) { if (!_enemies.Contains(e)) _enemies.Add(e); }

    internal void Remove(EnemySightNew e) => _enemies.Remove(e);

    public void OnInput()
    {
        if (_rt.Input.GetKeyDown(Key.F3)) Visible = !Visible;
    }

    public void OnPreRender()
    {
        if (!Visible || _enemies.Count == 0) return;
        var cam = Camera.current;
        if (cam == null) return;
        for (int i = 0; i < _enemies.Count; i++)
        {
            var e = _enemies[i];
            if (e == null || !e.gameObject.activeInHierarchy) continue;
            Draw(e, cam);
        }
    }

    void Draw(EnemySightNew e, Camera cam)
    {
        var list = _rt.Overlay;
        for (int r = 0; r < 3; r++) Line(list, cam, e.RayOrigin, e.RayEnds[r], e.RaySawPlayer[r] ? s_seen : s_ray);

        var pos = e.transform.position;
        var wp = e.waypoints;
        for (int i = 0; i < wp.Length; i++)
        {
            var a = wp[i];
            var b = wp[(i + 1) % wp.Length];
            if (a != null && b != null) Line(list, cam, a.transform.position, b.transform.position, s_route);
        }
        if (e.agent != null && e.agent.isActiveAndEnabled) Line(list, cam, pos, e.agent.steeringTarget, s_goal);

        if (e.col != null && e.col.isActiveAndEnabled)
        {
            var centre = e.col.transform.TransformPoint(e.col.Center);
            var s = e.col.transform.lossyScale;
            float radius = e.col.Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            var floor = new Vector3(centre.X, pos.Y + 0.02f, centre.Z);
            var prev = floor + new Vector3(radius, 0, 0);
            for (int k = 1; k <= CircleSegments; k++)
            {
                float t = k * MathF.Tau / CircleSegments;
                var next = floor + new Vector3(MathF.Cos(t) * radius, 0, MathF.Sin(t) * radius);
                Line(list, cam, prev, next, s_zone);
                prev = next;
            }
        }

        int st = (int)e.state;
        var label = cam.WorldToScreenPoint(pos + new Vector3(0, 2.1f, 0));
        if (label.Z > 0 && st >= 0 && st < s_stateNames.Length)
            list.Text(s_stateNames[st], new Vector4(label.X - 80, label.Y - 12, 160, 24), 18f, s_seen, TextAlign.MiddleCenter, bold: true);
    }

    // A world segment as a thin rotated strip of the white texture; the part behind the camera is cut off.
    static void Line(DrawList2D list, Camera cam, Vector3 a, Vector3 b, Color color)
    {
        var camPos = cam.transform.position;
        var fwd = cam.transform.forward;
        float near = cam.nearClipPlane + 0.01f;
        float da = Vector3.Dot(a - camPos, fwd), db = Vector3.Dot(b - camPos, fwd);
        if (da < near && db < near) return;
        if (da < near) a = Vector3.Lerp(a, b, (near - da) / (db - da));
        else if (db < near) b = Vector3.Lerp(b, a, (near - db) / (da - db));
        var sa = cam.WorldToScreenPoint(a);
        var sb = cam.WorldToScreenPoint(b);
        float dx = sb.X - sa.X, dy = sb.Y - sa.Y;
        float len = MathF.Sqrt(dx * dx + dy * dy);
        if (len < 0.5f || !float.IsFinite(len)) return;
        float cx = (sa.X + sb.X) * 0.5f, cy = (sa.Y + sb.Y) * 0.5f;
        float angle = MathF.Atan2(dy, dx) * Mathf.Rad2Deg;
        list.Image("white", new Vector4(cx - len * 0.5f, cy - LineWidth * 0.5f, len, LineWidth), color, new Vector4(0, 0, 1, 1), angle);
    }
}
