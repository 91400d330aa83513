// A prefab placed in a scene (as a level file is) that stands its objects on the scene's
// named spots and reaches the scene's top level with '/'-paths, while its own paths stay
// relative to its root.
using System.Numerics;
using Compline.Engine;
using Compline.Testing;
using static Compline.Engine.Tests.Content.ContentProbes;

namespace Compline.Engine.Tests.Content;

/// <summary>
/// Loads a level prefab into a host scene from YAML texts and checks where its objects stand and
/// what its references reach. Library registers both texts; the first test validates them,
/// registers the scenes, loads Host and looks at the live objects. The second swaps in a wrong
/// anchor and reads the errors from Validate without loading anything.
/// </summary>
public sealed class AnchoredPrefabTests : IDisposable
{
    readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    const string Level = """
        name: level
        objects:
          - name: Level
            components:
              - type: Probe
                other: {ref: /Canvas/Button}
                otherT: {ref: Lamp}
                onFire:
                  - {target: /Canvas, method: SetActive, arg: false}
                  - {target: ., component: Probe, method: label, arg: "fired"}
            children:
              - name: Lamp
                anchor: /House/Spots/Table
                position: [0, 0.5, 1]
                rotation: [0, 30, 0]
        """;

    /// <summary>
    /// Table stands at (10, 1, 0) in the world, turned 90° and scaled by 3, so that a wrong use of
    /// its turn or scale shows in the lamp's place.
    /// </summary>
    const string Scene = """
        name: Host
        objects:
          - name: House
            children:
              - name: Spots
                position: [10, 0, 0]
                children:
                  - {name: Table, position: [0, 1, 0], rotation: [0, 90, 0], scale: 3}
          - name: Canvas
            children:
              - name: Button
          - name: Levels
            children:
              - prefab: level
        """;

    ContentLibrary Library(string level = Level, string scene = Scene)
    {
        // The assembly tells the library where to find component types such as Probe.
        var lib = new ContentLibrary(typeof(ContentProbes).Assembly);
        lib.AddPrefab("levels/level.yaml", level);
        lib.AddScene("scenes/Host.yaml", scene);
        return lib;
    }

    [Fact]
    public void A_placed_prefab_stands_on_its_anchor_and_refers_to_the_scene_by_slash_paths()
    {
        var lib = Library();
        Assert.Empty(lib.Validate());
        lib.RegisterScenes(_host.Runtime.Scenes);
        _host.Load("Host");
        var probe = GameObject.Find("Levels/Level")!.GetComponent<Probe>()!;
        Assert.Same(GameObject.Find("Canvas/Button"), probe.other);
        Assert.Same(GameObject.Find("Levels/Level/Lamp")!.transform, probe.otherT);
        // The offset is in the anchor's frame (turned 90° about +Y: +Z becomes +X), its scale left out.
        var lamp = probe.otherT!;
        // The offset (0, 0.5, 1) turns into (1, 0.5, 0), and added to (10, 1, 0) gives (11, 1.5,
        // 0). With the scale it would be (13, 2.5, 0).
        Assert.True(Vector3.Distance(new Vector3(11, 1.5f, 0), lamp.position) < 1e-4f, $"lamp at {lamp.position}");
        // The lamp's own 30° adds to the anchor's 90°.
        Assert.Equal(120f, lamp.eulerAngles.Y, 2);
        var canvas = GameObject.Find("Canvas")!;
        // Raising the event runs both entries: one hides the scene's Canvas, the other writes the
        // label on the prefab's own Probe.
        EventList.Raise(probe.onFire);
        Assert.False(canvas.activeSelf);
        Assert.Equal("fired", probe.label);
    }

    /// <summary>
    /// The first path breaks below an object that exists, so the message names that parent; the
    /// second fails at its first step, the scene's top level.
    /// </summary>
    [Theory]
    [InlineData("/House/Spots/Chair", "'Lamp'.anchor: '/House/Spots/Chair' resolves to nothing: 'Spots' has no child 'Chair'")]
    [InlineData("/Garden", "'Lamp'.anchor: '/Garden' resolves to nothing: the scene has no object 'Garden' at its top level")]
    public void A_wrong_anchor_is_reported_once_at_the_level_files_line(string anchor, string message)
    {
        var lib = Library(Level.Replace("/House/Spots/Table", anchor));
        var errors = lib.Validate();
        Assert.Equal(new[] { $"levels/level.yaml:13:17: {message}" }, errors);
    }
}
