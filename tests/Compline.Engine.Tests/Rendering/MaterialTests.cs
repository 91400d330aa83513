// Materials by name, shared materials and each renderer's own copy.
using System.Numerics;
using Compline.Engine;
using Compline.Testing;

namespace Compline.Engine.Tests.Rendering;

/// <summary>
/// xUnit creates a new instance for each test case, so the constructor and Dispose give every case
/// its own host and scene.
/// </summary>
public class MaterialTests : IDisposable
{
    readonly TestHost _host = new();

    public MaterialTests() { RenderAssets.Register(null); _host.NewScene(); }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_material_name_sets_texture_colour_tiling_gloss_and_flags()
    {
        // Words are separated by spaces. The colour's last two hex digits are alpha: 80 is 128, so
        // 128 / 255, and that partial alpha is what makes the material transparent, as no word
        // asks for it.
        var m = MaterialLibrary.Parse("wood #ff000080 tile=2x3 gloss=0.5 unlit double-sided emit#102030", out var error)!;
        Assert.Null(error);
        Assert.Equal("wood", m.mainTexture!.name);
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), m.color);
        Assert.Equal(new Vector2(2, 3), m.mainTextureScale);
        Assert.Equal(0.5f, m.smoothness);
        Assert.True(m.unlit && m.doubleSided && m.IsTransparent);
        Assert.Equal(new Color(0x10 / 255f, 0x20 / 255f, 0x30 / 255f), m.emissionColor);
    }

    [Theory]
    [InlineData("#12345", "'#12345' is not a colour")]
    [InlineData("tile=0", "'tile=0' is not a tiling")]
    [InlineData("gloss=2", "'gloss=2' is not a gloss between 0 and 1")]
    [InlineData("velvet", "'velvet' is neither a texture nor a material word")]
    [InlineData("wood stone", "two textures: 'wood' and 'stone'")]
    public void A_bad_material_name_says_which_word_is_wrong(string name, string problem)
    {
        // Failure is reported by a null result together with the error text, not by an exception.
        Assert.Null(MaterialLibrary.Parse(name, out var error));
        Assert.Contains(problem, error);
    }

    [Fact]
    public void The_same_material_name_gives_the_same_shared_material_and_bad_names_are_logged()
    {
        Assert.Same(Assets.Get<Material>("plaster #ffffff"), Assets.Get<Material>("plaster #ffffff"));
        Assert.Same(MeshPrimitives.Get(PrimitiveType.Sphere), Assets.Get<Mesh>("sphere"));
        // Through Assets a bad name also yields null, but the message goes to the log, prefixed
        // with the full material name.
        Assert.Null(Assets.Get<Material>("plaster #zz"));
        Assert.Contains(Log.Sink.DistinctLines(), l => l.Level == LogLevel.Error && l.Text.StartsWith("Material 'plaster #zz':"));
        Assert.Equal("blood2", Assets.Get<Sprite>("blood2")!.texture.name);
    }

    [Fact]
    public void Reading_material_gives_the_renderer_its_own_copy_and_leaves_the_shared_one_alone()
    {
        var shared = Assets.Get<Material>("#ff0000")!;
        var a = MeshRenderer.Create("a", PrimitiveType.Box, shared);
        var b = MeshRenderer.Create("b", PrimitiveType.Box, shared);
        Assert.False(a.HasOwnMaterial);
        // The first read of material creates the copy, and later reads return that same one.
        // DrawMaterial shows which material is in use without creating a copy.
        var own = a.material;
        Assert.Same(own, a.material);
        own.color = own.color.WithAlpha(0.2f);
        Assert.Equal(1f, shared.color.a);
        Assert.Same(shared, b.DrawMaterial);
        Assert.Same(own, a.DrawMaterial);
        // The shared reference survives the copy, so it can still be read while the renderer draws
        // with its own.
        Assert.Same(shared, a.sharedMaterial);
        // Assigning a shared material again drops the own copy.
        a.sharedMaterial = shared;
        Assert.Same(shared, a.DrawMaterial);
    }

    [Fact]
    public void A_copy_starts_with_the_originals_look_and_fades_on_its_own()
    {
        var r = MeshRenderer.Create("crate", PrimitiveType.Box, Assets.Get<Material>("wood"));
        // Changes the renderer's own copy, not the shared wood, so Instantiate has to carry over
        // the look of that copy.
        r.material.color = new Color(0.5f, 0.5f, 0.5f);
        var copy = EngineObject.Instantiate(r.gameObject).GetComponent<MeshRenderer>()!;
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), copy.DrawMaterial.color);
        copy.material.color = copy.material.color.WithAlpha(0.1f);
        // The fade on the clone must not reach back: the two renderers may not share one copy.
        Assert.Equal(1f, r.DrawMaterial.color.a);
        Assert.Equal(0.1f, copy.DrawMaterial.color.a);
        // Pins the exact serialized names, sorted so that declaration order does not matter;
        // adding or renaming a serialized member makes this fail.
        Assert.Equal(new[] { "isStatic", "material", "mesh", "sortingOrder" }, SerializedMembers.Of(typeof(MeshRenderer)).Select(m => m.Name).Order());
    }
}
