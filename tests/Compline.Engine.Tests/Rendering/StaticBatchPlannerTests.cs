// Which renderers are merged, when they leave, and what the merged geometry holds.
using System.Numerics;
using Compline.Engine;
using Compline.Testing;

namespace Compline.Engine.Tests.Rendering;

public class StaticBatchPlannerTests : IDisposable
{
    readonly TestHost _host = new();
    readonly RenderRegistry _reg;
    StaticBatchPlanner Planner => _reg.Batches;

    public StaticBatchPlannerTests()
    {
        RenderAssets.Register(null);
        _host.NewScene();
        _reg = RenderRegistry.Of(_host.Runtime);
        // The layouts below are laid out for cells of 8 m and one layer; the cell test sets its own.
        Planner.CellSize = 8f;
        Planner.CellHeight = 1000f;
    }

    public void Dispose() => _host.Dispose();

    MeshRenderer Box(string material, Vector3 at, bool isStatic = true, PrimitiveType shape = PrimitiveType.Box)
    {
        var r = MeshRenderer.Create("box", shape, Assets.Get<Material>(material));
        r.transform.position = at;
        r.isStatic = isStatic;
        return r;
    }

    static Bounds Round(Bounds b) => new(Round(b.center), Round(b.size));
    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));

    void Step(int frames = 1) { for (int i = 0; i < frames; i++) Planner.Update(_reg.MeshRenderers); }

    [Fact]
    public void Static_renderers_merge_by_material_and_region_and_a_batch_stops_at_the_vertex_limit()
    {
        for (int i = 0; i < 10; i++) Box("plaster", new Vector3(i * 0.5f, 0, 0));
        for (int i = 0; i < 4; i++) Box("wood", new Vector3(i, 0, 1));
        Box("wood", new Vector3(40, 0, 1));
        // 200 spheres of 425 vertices do not fit one 16-bit batch.
        for (int i = 0; i < 200; i++) Box("stone", new Vector3(i * 0.03f, 3, 3), shape: PrimitiveType.Sphere);
        Step();
        var sizes = Planner.Batches.Select(b => (name: b.Key.Texture!.name, b.MemberCount)).OrderBy(x => x.name).ThenBy(x => x.MemberCount).ToList();
        Assert.Equal(new[] { ("plaster", 10), ("stone", 46), ("stone", 154), ("wood", 1), ("wood", 4) }, sizes);
        Assert.All(Planner.Batches, b => Assert.InRange(b.VertexCount, 1, StaticBatchPlanner.MaxVertices));
        Assert.All(_reg.MeshRenderers, r => Assert.True(StaticBatchPlanner.IsBatched(r)));
    }

    [Fact]
    public void Cells_are_boxes_so_storeys_and_rooms_a_cell_apart_batch_separately()
    {
        Planner.CellSize = 3f;
        Planner.CellHeight = 3f;
        // Two on the ground floor in one cell, one over them a storey up, one a cell along, one across a cell boundary below zero.
        var a = Box("plaster", new Vector3(0.5f, 1.4f, 0.5f));
        var b = Box("plaster", new Vector3(2.5f, 1.4f, 2.5f));
        var up = Box("plaster", new Vector3(0.5f, 4.4f, 0.5f));
        var along = Box("plaster", new Vector3(3.5f, 1.4f, 0.5f));
        var below = Box("plaster", new Vector3(-0.5f, 1.4f, 0.5f));
        Step();
        Assert.Equal(4, Planner.Batches.Count);
        Assert.Same(a.Batch, b.Batch);
        Assert.Equal((0, 0, 0), a.Batch!.Cell);
        Assert.Equal((0, 1, 0), up.Batch!.Cell);
        Assert.Equal((1, 0, 0), along.Batch!.Cell);
        Assert.Equal((-1, 0, 0), below.Batch!.Cell);
    }

    [Fact]
    public void Materials_differing_only_in_colour_and_tiling_share_a_batch_with_both_baked_into_the_vertices()
    {
        var pale = Box("plaster #ffffff", Vector3.Zero);
        var blue = Box("plaster #0000ff tile=2x3", Vector3.UnitX);
        // A material of its own: named materials are shared by every test.
        blue.sharedMaterial = new Material(blue.sharedMaterial!);
        var glossy = Box("plaster gloss=0.5", Vector3.UnitZ);
        Step();
        Assert.Equal(2, Planner.Batches.Count);
        var b = Planner.Batches.Single(x => x.MemberCount == 2);
        Assert.Equal(Color.white, b.material.color);
        int bi = blue.BatchMember == 1 ? 24 : 0;
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, b.Colors[(bi * 4)..(bi * 4 + 4)]);
        var uv = MeshPrimitives.Get(PrimitiveType.Box).uv;
        Assert.Equal(uv[2] * new Vector2(2, 3), b.Uvs[bi + 2]);

        // A change to a shared material shows at once: its members leave and are drawn with it.
        blue.sharedMaterial!.color = Color.red;
        Step();
        Assert.False(StaticBatchPlanner.IsBatched(blue));
        Assert.True(StaticBatchPlanner.IsBatched(pale) && StaticBatchPlanner.IsBatched(glossy));
        Step(2);
        Assert.True(StaticBatchPlanner.IsBatched(blue));
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, b.Colors[(blue.BatchMember * 24 * 4)..(blue.BatchMember * 24 * 4 + 4)]);
    }

    [Fact]
    public void Merged_geometry_is_the_members_in_world_space_with_mirrored_members_turned_back_out()
    {
        var a = Box("plaster", new Vector3(1, 2, 3));
        a.transform.rotation = Rotation.Euler(0, 90, 0);
        var mirrored = Box("plaster", new Vector3(3, 0, 0));
        mirrored.transform.localScale = new Vector3(-1, 1, 1);
        Step();
        var b = Assert.Single(Planner.Batches);
        Assert.Equal(48, b.VertexCount);
        // Each member's own world box, for the lights that reach it.
        Assert.Equal(new[] { new Bounds(new Vector3(1, 2, 3), Vector3.One), new Bounds(new Vector3(3, 0, 0), Vector3.One) }, b.MemberBounds.ToArray().Select(Round));
        var mesh = MeshPrimitives.Get(PrimitiveType.Box);
        for (int i = 0; i < 24; i++)
            Assert.True(Vector3.Distance(a.transform.TransformPoint(mesh.vertices[i]), b.Positions[i]) < 1e-5f);
        for (int t = 0; t < b.IndexCount; t += 3)
        {
            int i0 = b.Indices[t], i1 = b.Indices[t + 1], i2 = b.Indices[t + 2];
            var f = Vector3.Cross(b.Positions[i1] - b.Positions[i0], b.Positions[i2] - b.Positions[i0]);
            Assert.True(Vector3.Dot(f, b.Normals[i0]) > 0f, $"merged triangle {t / 3} faces inward");
        }
    }

    [Fact]
    public void Renderers_not_marked_static_join_after_standing_still_and_leave_at_once_when_they_change()
    {
        Planner.StillFramesToBatch = 10;
        var door = Box("wood", Vector3.Zero, isStatic: false);
        var other = Box("wood", Vector3.UnitX, isStatic: false);
        // Seen first, then ten frames without change.
        Step(10);
        Assert.Empty(Planner.Batches);
        Step();
        Assert.True(StaticBatchPlanner.IsBatched(door));
        int rebuilds = Planner.Rebuilds;

        door.transform.Rotate(new Vector3(0, 30, 0));
        Step();
        Assert.False(StaticBatchPlanner.IsBatched(door));
        var b = Assert.Single(Planner.Batches);
        // Cleared in place: a hole for the backend, no rebuild.
        Assert.Equal(new[] { (0, 24) }, b.PendingHoles);
        Assert.Equal(rebuilds, Planner.Rebuilds);
        // The one left is the only box its lights are picked for.
        Assert.Equal(new[] { new Bounds(Vector3.UnitX, Vector3.One) }, b.MemberBounds.ToArray().Select(Round));

        // Its own material instance, or turning see-through, takes a member out too.
        other.material.color = Color.red;
        Step();
        Assert.False(StaticBatchPlanner.IsBatched(other));
        Step(11);
        Assert.True(StaticBatchPlanner.IsBatched(other) && StaticBatchPlanner.IsBatched(door));
        other.material.color = other.material.color.WithAlpha(0.5f);
        Step(20);
        Assert.False(StaticBatchPlanner.IsBatched(other));
    }

    [Fact]
    public void A_static_renderer_moved_every_frame_is_not_rebuilt_into_its_batch_every_frame()
    {
        var still = Box("wood", Vector3.Zero);
        var fidget = Box("wood", Vector3.UnitX);
        Step();
        int rebuilds = Planner.Rebuilds;
        for (int i = 0; i < 30; i++) { fidget.transform.position += new Vector3(0.01f, 0, 0); Step(); }
        Assert.False(StaticBatchPlanner.IsBatched(fidget));
        Assert.True(StaticBatchPlanner.IsBatched(still));
        Assert.InRange(Planner.Rebuilds - rebuilds, 0, 1);
        // Once it rests, it is back next frame.
        Step(2);
        Assert.True(StaticBatchPlanner.IsBatched(fidget));
    }

    [Fact]
    public void Switched_off_groups_leave_and_come_back_at_once_and_mostly_empty_batches_are_compacted()
    {
        var group = new GameObject("inner");
        var members = new List<MeshRenderer>();
        for (int i = 0; i < 6; i++) { var r = Box("plaster", new Vector3(i, 0, 0)); r.transform.SetParent(group.transform); members.Add(r); }
        var keep = Box("plaster", new Vector3(0, 0, 2));
        Step();
        var batch = Assert.Single(Planner.Batches);
        Assert.Equal(7, batch.MemberCount);
        group.SetActive(false);
        Step();
        // Six of seven members left: more than half is holes, so it was rebuilt with the one left.
        batch = Assert.Single(Planner.Batches);
        Assert.Equal((1, 24), (batch.MemberCount, batch.VertexCount));
        Assert.Empty(batch.PendingHoles);
        group.SetActive(true);
        Step();
        Assert.All(members, m => Assert.True(StaticBatchPlanner.IsBatched(m)));
        EngineObject.Destroy(keep.gameObject);
        group.SetActive(false);
        _host.Frame();
        Step();
        Assert.Empty(Planner.Batches);
    }
}
