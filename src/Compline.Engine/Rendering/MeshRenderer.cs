// Draws a mesh (a primitive by name, or one from content) with a material. Scene files set
// `mesh`, `material` and `isStatic`; game code reads `material` to get this renderer's own
// copy (made on first read) to change this object alone; `sharedMaterial` is the asset every
// renderer of every run in the process shares: read it or assign another, never write to it
// (see ISharedAsset).
//
// Static batching: a renderer marked `isStatic`, or one that has not moved, changed mesh or
// changed material for StaticBatchPlanner.StillFramesToBatch frames, is merged with others
// of the same material near it into a few large meshes. Moving it, giving it its own
// material, or making it transparent takes it out again at once; it is then drawn alone.
using System.Numerics;

namespace Compline.Engine;

public sealed class MeshRenderer : Renderer
{
    Material? _shared, _instance;

    /// <summary>The mesh to draw ("box", "sphere", ... or a content mesh by name).</summary>
    public Mesh? mesh;

    /// <summary>Never moves: batched from its first frame.</summary>
    public bool isStatic;

    // Batching bookkeeping, owned by StaticBatchPlanner.
    internal StaticBatch? Batch;
    internal int BatchMember = -1;
    internal int BatchVertices;
    internal int StillFrames;
    internal int SeenTransformVersion = int.MinValue;
    internal Material? SeenMaterial;
    internal int SeenMaterialVersion;
    internal Mesh? SeenMesh;
    internal int SeenMeshVersion;

    // The scene's "material": a copy keeps a renderer's own instance as its shared material,
    // so the copy starts with the same look and makes its own instance when it changes.
    [SerializeField(Name = "material")]
    Material? SerializedMaterial { get => _instance ?? _shared; set { _shared = value; _instance = null; } }

    /// <summary>The material as assigned, shared with other renderers (and other runs): read it, assign another, never write to it.</summary>
    public Material? sharedMaterial { get => _shared; set { _shared = value; _instance = null; } }

    /// <summary>This renderer's own material, copied from the shared one on first read; changing it changes this object alone.</summary>
    public Material material
    {
        get
        {
            if (_instance is null) _instance = _shared is null ? new Material(RenderDefaults.Material) : new Material(_shared);
            return _instance;
        }
        set { _instance = value; }
    }

    /// <summary>True once this renderer has its own material instance.</summary>
    public bool HasOwnMaterial => _instance is not null;

    /// <summary>What is drawn: the own instance, else the shared material, else the default grey.</summary>
    public Material DrawMaterial => _instance ?? _shared ?? RenderDefaults.Material;

    public override Bounds bounds => mesh is null ? new Bounds(transform.position, Vector3.Zero) : mesh.bounds.Transformed(transform.localToWorldMatrix);

    /// <summary>A new object drawing a primitive.</summary>
    public static MeshRenderer Create(string name, PrimitiveType shape, Material? material = null)
    {
        var go = new GameObject(name);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = MeshPrimitives.Get(shape);
        r.sharedMaterial = material;
        return r;
    }
}
