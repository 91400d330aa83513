// The properties one animating component drives on its hierarchy, each a slot of 1 to 4
// floats. Clips are bound to slots once; every frame their samples are weighted into the
// slots layer by layer and written out. A slot that no playing clip touches this frame is
// left alone. Where a clip fades in or a layer has partial weight, the slot's rest value
// (captured when it was bound) stands for "not animated".
using System.Numerics;

namespace Compline.Engine;

internal sealed class AnimatedProperties
{
    internal struct Slot
    {
        public ClipProperty Property;
        public GameObject Object;
        public Component? Component;
        public MemberAccessor? Accessor;
        public int Offset, Dims;
    }

    readonly Dictionary<(GameObject, ClipProperty, string, string), int> _index = new();
    Slot[] _slots = new Slot[8];
    int _count;
    float[] _default = new float[32], _layer = new float[32], _result = new float[32];
    float[] _layerWeight = new float[8];
    int[] _stamp = new int[8];
    int _values, _frame;
    readonly HashSet<string> _warned = new();

    public GameObject Root { get; }
    public int Count => _count;

    public AnimatedProperties(GameObject root) => Root = root;

    /// <summary>The slot a curve drives on this hierarchy, or -1 (with one warning) when its target is missing.</summary>
    public int Resolve(ClipCurve curve, string clipName)
    {
        var t = curve.path.Length == 0 ? Root.transform : Root.transform.Find(curve.path);
        if (t is null) { Warn($"clip '{clipName}' animates '{curve.path}', which is not below {Root.transform.Path}"); return -1; }
        var go = t.gameObject;
        string comp = curve.property == ClipProperty.Member ? curve.componentType : "";
        string mem = curve.property == ClipProperty.Member ? curve.member : "";
        if (_index.TryGetValue((go, curve.property, comp, mem), out int slot)) return slot;
        Component? c = null;
        MemberAccessor? acc = null;
        if (curve.property == ClipProperty.Member)
        {
            c = go.GetComponent(comp);
            if (c is null) { Warn($"clip '{clipName}' animates {comp}.{mem} on {t.Path}, which has no {comp}"); return -1; }
            acc = MemberAccessor.For(c.GetType(), mem, out var problem);
            if (acc is null) { Warn($"clip '{clipName}': {problem}"); return -1; }
        }
        int dims = curve.Dims;
        if (_count == _slots.Length)
        {
            Array.Resize(ref _slots, _count * 2);
            Array.Resize(ref _layerWeight, _count * 2);
            Array.Resize(ref _stamp, _count * 2);
        }
        if (_values + dims > _default.Length)
        {
            int n = Math.Max(_default.Length * 2, _values + dims);
            Array.Resize(ref _default, n); Array.Resize(ref _layer, n); Array.Resize(ref _result, n);
        }
        slot = _count++;
        _slots[slot] = new Slot { Property = curve.property, Object = go, Component = c, Accessor = acc, Offset = _values, Dims = dims };
        _values += dims;
        _index[(go, curve.property, comp, mem)] = slot;
        Capture(slot);
        return slot;
    }

    void Warn(string text)
    {
        if (_warned.Add(text)) Log.Warning($"Animation on {Root.transform.Path}: {text}");
    }

    void Capture(int slot)
    {
        ref var s = ref _slots[slot];
        var d = _default.AsSpan(s.Offset, s.Dims);
        var t = s.Object.transform;
        switch (s.Property)
        {
            case ClipProperty.Position: Put(d, t.localPosition); break;
            case ClipProperty.Rotation: Put(d, Rotation.ToEuler(t.localRotation)); break;
            case ClipProperty.Scale: Put(d, t.localScale); break;
            case ClipProperty.Quaternion: { var q = t.localRotation; d[0] = q.X; d[1] = q.Y; d[2] = q.Z; d[3] = q.W; break; }
            case ClipProperty.Active: d[0] = s.Object.activeSelf ? 1f : 0f; break;
            default: d[0] = s.Component is null ? 0f : s.Accessor!.Get(s.Component); break;
        }
    }

    /// <summary>Takes the current values as the rest values (after the scene moved things about).</summary>
    public void CaptureAll()
    {
        for (int i = 0; i < _count; i++) Capture(i);
    }

    static void Put(Span<float> d, Vector3 v) { d[0] = v.X; d[1] = v.Y; d[2] = v.Z; }

    /// <summary>Starts a frame's blend.</summary>
    public void BeginFrame() { if (++_frame == int.MaxValue) { Array.Clear(_stamp); _frame = 1; } }

    public void BeginLayer()
    {
        Array.Clear(_layerWeight, 0, _count);
        Array.Clear(_layer, 0, _values);
    }

    /// <summary>Adds a clip's pose at <paramref name="time"/> with <paramref name="weight"/> to the current layer.</summary>
    public void AddClip(BoundClip bc, float time, float weight)
    {
        if (weight <= 0f) return;
        Span<float> v = stackalloc float[4];
        var curves = bc.Clip.curves;
        int n = Math.Min(curves.Count, bc.Slots.Length);
        for (int i = 0; i < n; i++)
        {
            int s = bc.Slots[i];
            if (s < 0) continue;
            ref var slot = ref _slots[s];
            curves[i].Sample(time, v);
            int o = slot.Offset;
            if (slot.Property == ClipProperty.Quaternion)
            {
                // Keep the sum on one hemisphere so opposite-sign equals do not cancel.
                float dot = v[0] * _default[o] + v[1] * _default[o + 1] + v[2] * _default[o + 2] + v[3] * _default[o + 3];
                if (dot < 0) { v[0] = -v[0]; v[1] = -v[1]; v[2] = -v[2]; v[3] = -v[3]; }
            }
            for (int k = 0; k < slot.Dims; k++) _layer[o + k] += v[k] * weight;
            _layerWeight[s] += weight;
        }
    }

    /// <summary>Blends the current layer over the lower ones with <paramref name="layerWeight"/>.</summary>
    public void EndLayer(float layerWeight)
    {
        for (int s = 0; s < _count; s++)
        {
            float w = _layerWeight[s];
            if (w <= 0f) continue;
            ref var slot = ref _slots[s];
            int o = slot.Offset, d = slot.Dims;
            if (w > 1f) { for (int k = 0; k < d; k++) _layer[o + k] /= w; w = 1f; }
            else if (w < 1f) for (int k = 0; k < d; k++) _layer[o + k] += _default[o + k] * (1f - w);
            bool first = _stamp[s] != _frame;
            _stamp[s] = _frame;
            for (int k = 0; k < d; k++)
            {
                float below = first ? _default[o + k] : _result[o + k];
                _result[o + k] = below + (_layer[o + k] - below) * layerWeight;
            }
        }
    }

    /// <summary>Writes every slot blended this frame.</summary>
    public void Apply()
    {
        for (int s = 0; s < _count; s++)
        {
            if (_stamp[s] != _frame) continue;
            ref var slot = ref _slots[s];
            if (slot.Object is null || slot.Object.IsDestroyed) continue;
            int o = slot.Offset;
            var t = slot.Object.transform;
            switch (slot.Property)
            {
                case ClipProperty.Position: t.localPosition = new Vector3(_result[o], _result[o + 1], _result[o + 2]); break;
                case ClipProperty.Rotation: t.localRotation = Rotation.Euler(_result[o], _result[o + 1], _result[o + 2]); break;
                case ClipProperty.Scale: t.localScale = new Vector3(_result[o], _result[o + 1], _result[o + 2]); break;
                case ClipProperty.Quaternion:
                    {
                        var q = new Quaternion(_result[o], _result[o + 1], _result[o + 2], _result[o + 3]);
                        if (q.LengthSquared() > 1e-12f) t.localRotation = Quaternion.Normalize(q);
                        break;
                    }
                case ClipProperty.Active:
                    {
                        bool on = _result[o] > 0.5f;
                        if (slot.Object.activeSelf != on) slot.Object.SetActive(on);
                        break;
                    }
                default:
                    if (slot.Component is { IsDestroyed: false } c) slot.Accessor!.Set(c, _result[o]);
                    break;
            }
        }
    }
}
