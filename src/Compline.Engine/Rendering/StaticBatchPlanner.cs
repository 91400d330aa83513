// Decides which mesh renderers are drawn merged. Once a frame (before drawing) it looks at
// every enabled mesh renderer:
//   - a batched one that moved, changed mesh, got another material (its own instance, or a
//     new assignment), had its material changed or turned transparent leaves its batch at
//     once; its vertices are cleared in place (a "hole") and it is drawn alone from then on;
//   - an unbatched, opaque one joins a batch when it is marked isStatic, or when it has not
//     changed for StillFramesToBatch frames in a row.
// Materials that differ only in colour and tiling share a batch: each member's colour is
// baked into its vertex colours and its tiling into its texture coordinates, so a batch is
// keyed by what the shader cannot take per vertex (texture, lit or unlit, sides, gloss,
// glow) and by a box-shaped cell of the level (CellSize metres across, CellHeight high),
// so the backend can skip batches out of view and light each with the lights near it.
// A draw call costs a software renderer about as much as a few thousand triangles, but a
// wide cell costs more in its pixels: its box takes in more lights, and its far walls are
// shaded before the near ones hide them. Measured on the house, cells of about a room
// (4 m) did the least work in all; the backend lights each batch only with lights that
// reach one of its members. A batch holds at most MaxVertices vertices (16-bit indices). One
// that gained members is rebuilt; one whose holes pass half of it is rebuilt without
// them; an empty one is dropped.
using System.Numerics;

namespace Compline.Engine;

public sealed class StaticBatchPlanner
{
    public const int MaxVertices = 65535;

    /// <summary>Frames without change after which a renderer not marked static is batched.</summary>
    public int StillFramesToBatch { get; set; } = 30;

    /// <summary>Width and depth of a batch cell in metres.</summary>
    public float CellSize { get; set; } = 4f;

    /// <summary>Height of a batch cell in metres (one storey: the floors of a house batch apart).</summary>
    public float CellHeight { get; set; } = 3f;

    readonly List<StaticBatch> _batches = new();
    readonly List<MeshRenderer> _joining = new();

    public IReadOnlyList<StaticBatch> Batches => _batches;

    /// <summary>Rebuilds done so far (for tests and the debug overlay).</summary>
    public int Rebuilds { get; private set; }

    public void Update(IReadOnlyList<MeshRenderer> renderers)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Batch is not null)
            {
                if (Changed(r)) { Leave(r); Record(r); }
                continue;
            }
            if (!Eligible(r)) { r.StillFrames = 0; Record(r); continue; }
            // A static renderer seen for the first time (scene start, re-enabled) joins at once;
            // one that changed this frame waits for a still frame, so a static object moved every
            // frame is not rebuilt into its batch every frame.
            bool firstSight = r.SeenTransformVersion == int.MinValue;
            bool changed = Changed(r);
            if (changed) { r.StillFrames = 0; Record(r); }
            else if (r.StillFrames < int.MaxValue) r.StillFrames++;
            if ((r.isStatic && (firstSight || !changed)) || r.StillFrames >= StillFramesToBatch) _joining.Add(r);
        }

        foreach (var r in _joining) Join(r);
        _joining.Clear();

        for (int i = _batches.Count - 1; i >= 0; i--)
        {
            var b = _batches[i];
            if (b.Members.Count == 0) { _batches.RemoveAt(i); continue; }
            if (b.Dirty || b.HoleVertices * 2 > b.VertexCount) { b.Rebuild(); Rebuilds++; }
        }
    }

    static bool Eligible(MeshRenderer r)
    {
        var mesh = r.mesh;
        return mesh is not null && mesh.vertexCount > 0 && mesh.vertexCount <= MaxVertices && !r.DrawMaterial.IsTransparent;
    }

    static bool Changed(MeshRenderer r)
        => r.transform.Version != r.SeenTransformVersion
        || !ReferenceEquals(r.DrawMaterial, r.SeenMaterial)
        || r.DrawMaterial.Version != r.SeenMaterialVersion
        || !ReferenceEquals(r.mesh, r.SeenMesh)
        || (r.mesh is not null && r.mesh.Version != r.SeenMeshVersion)
        || (r.Batch is not null && r.DrawMaterial.IsTransparent);

    static void Record(MeshRenderer r)
    {
        r.SeenTransformVersion = r.transform.Version;
        r.SeenMaterial = r.DrawMaterial;
        r.SeenMaterialVersion = r.DrawMaterial.Version;
        r.SeenMesh = r.mesh;
        r.SeenMeshVersion = r.mesh?.Version ?? 0;
    }

    void Join(MeshRenderer r)
    {
        Record(r);
        var key = new StaticBatch.Surface(r.DrawMaterial);
        var c = r.bounds.center;
        var cell = ((int)MathF.Floor(c.X / CellSize), (int)MathF.Floor(c.Y / CellHeight), (int)MathF.Floor(c.Z / CellSize));
        int need = r.mesh!.vertexCount;
        StaticBatch? target = null;
        foreach (var b in _batches)
            if (b.Key == key && b.Cell == cell && b.PlannedVertices + need <= MaxVertices) { target = b; break; }
        if (target is null) { target = new StaticBatch(key, cell); _batches.Add(target); }
        target.Members.Add(r);
        target.PlannedVertices += need;
        r.BatchVertices = need;
        target.Dirty = true;
        r.Batch = target;
        r.StillFrames = 0;
    }

    /// <summary>Takes a renderer out of its batch (it moved, changed, or was disabled).</summary>
    internal void Leave(MeshRenderer r)
    {
        var b = r.Batch;
        if (b is null) return;
        r.Batch = null;
        r.StillFrames = 0;
        int k = b.Members.IndexOf(r);
        if (k < 0) return;
        b.Members.RemoveAt(k);
        b.PlannedVertices -= r.BatchVertices;
        if (b.Dirty) return;
        // Built already: clear its vertices where they are; ranges of the others stay valid.
        var range = b.MemberRanges[k];
        b.MemberRanges.RemoveAt(k);
        b.MemberBoxes.RemoveAt(k);
        b.PendingHoles.Add(range);
        b.HoleVertices += range.Count;
        if (b.Members.Count == 0) b.Dirty = true;
    }

    /// <summary>A renderer left the registry (disabled, destroyed): out of its batch, and seen afresh when it comes back.</summary>
    internal void Forget(MeshRenderer r)
    {
        Leave(r);
        r.SeenTransformVersion = int.MinValue;
        r.SeenMesh = null;
        r.SeenMaterial = null;
    }

    /// <summary>Whether a renderer is drawn as part of a batch this frame.</summary>
    public static bool IsBatched(MeshRenderer r) => r.Batch is not null && !r.Batch.Dirty;

    public void Clear()
    {
        foreach (var b in _batches) foreach (var m in b.Members) { m.Batch = null; m.StillFrames = 0; }
        _batches.Clear();
    }
}
