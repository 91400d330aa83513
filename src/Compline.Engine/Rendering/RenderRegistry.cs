// What the backend draws, kept up to date by the components themselves: cameras, lights,
// renderers and render settings join while enabled on an active object and leave when
// disabled or destroyed. One registry a runtime (an engine system), so a frame never walks
// the scene and headless tests can read what would be drawn.
using System.Numerics;

namespace Compline.Engine;

public sealed class RenderRegistry : IEngineSystem
{
    readonly List<Camera> _cameras = new();
    readonly List<Light> _lights = new();
    readonly List<MeshRenderer> _meshes = new();
    readonly List<Renderer> _others = new();
    readonly List<RenderSettings> _settings = new();
    readonly RenderSettings _defaultSettings = new();
    long _stamp;

    public RenderRegistry(Runtime rt) => Runtime = rt;

    public Runtime Runtime { get; }

    public static RenderRegistry Of(Runtime rt) => rt.GetOrAddSystem(static r => new RenderRegistry(r));

    public StaticBatchPlanner Batches { get; } = new();

    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<MeshRenderer> MeshRenderers => _meshes;

    /// <summary>Sprites, 3D texts and particle systems.</summary>
    public IReadOnlyList<Renderer> OtherRenderers => _others;

    /// <summary>The render settings in force: the last enabled, else this runtime's defaults.</summary>
    public RenderSettings Settings => _settings.Count > 0 ? _settings[^1] : _defaultSettings;

    /// <summary>The enabled camera with the highest depth; among equal depths the one enabled last.</summary>
    public Camera? ActiveCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in _cameras)
                if (best is null || c.depth > best.depth || (c.depth == best.depth && c.EnableStamp > best.EnableStamp)) best = c;
            return best;
        }
    }

    /// <summary>The first enabled camera tagged "MainCamera", else the active camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in _cameras)
                if (c.CompareTag("MainCamera") && (first is null || c.EnableStamp < first.EnableStamp)) first = c;
            return first ?? ActiveCamera;
        }
    }

    internal void Add(Camera c) { if (!_cameras.Contains(c)) { c.EnableStamp = ++_stamp; _cameras.Add(c); } }
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(Light l) { if (!_lights.Contains(l)) _lights.Add(l); }
    internal void Remove(Light l) => _lights.Remove(l);
    internal void Add(RenderSettings s) { _settings.Remove(s); _settings.Add(s); }
    internal void Remove(RenderSettings s) => _settings.Remove(s);

    internal void Add(Renderer r)
    {
        if (r.RegistryIndex >= 0) return;
        if (r is MeshRenderer m) { r.RegistryIndex = _meshes.Count; _meshes.Add(m); }
        else { r.RegistryIndex = _others.Count; _others.Add(r); }
    }

    internal void Remove(Renderer r)
    {
        int i = r.RegistryIndex;
        if (i < 0) return;
        r.RegistryIndex = -1;
        if (r is MeshRenderer m)
        {
            SwapRemove(_meshes, i);
            Batches.Forget(m);
        }
        else SwapRemove(_others, i);
    }

    static void SwapRemove<T>(List<T> list, int i) where T : Renderer
    {
        int last = list.Count - 1;
        if (i != last) { list[i] = list[last]; list[i].RegistryIndex = i; }
        list.RemoveAt(last);
    }

    /// <summary>
    /// Picks up to `into.Length` lights for a view at `eye`: directional lights first, then the
    /// others by how far the eye is outside their range (lights around the eye come first).
    /// Dark lights are skipped. Returns how many were written.
    /// </summary>
    public int SelectLights(Vector3 eye, Span<Light> into) => Select(eye, null, into);

    /// <summary>As above, leaving out lights whose range sphere lies outside the view volume: they light nothing that is seen.</summary>
    public int SelectLights(Vector3 eye, in Frustum view, Span<Light> into) => Select(eye, view, into);

    int Select(Vector3 eye, Frustum? view, Span<Light> into)
    {
        int count = 0;
        Span<float> keys = stackalloc float[into.Length];
        foreach (var l in _lights)
        {
            if (l.IsDark) continue;
            bool directional = l.type == LightType.Directional;
            var p = l.transform.position;
            if (!directional && view is { } f && !f.Intersects(p, l.range)) continue;
            float key = directional ? float.MinValue : Vector3.Distance(eye, p) - l.range;
            if (count == into.Length && key >= keys[count - 1]) continue;
            int at = count < into.Length ? count++ : count - 1;
            // Insertion into the sorted prefix, dropping the worst when full.
            while (at > 0 && keys[at - 1] > key) { keys[at] = keys[at - 1]; into[at] = into[at - 1]; at--; }
            keys[at] = key; into[at] = l;
        }
        return count;
    }
}
