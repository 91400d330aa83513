// Scenes and prefabs loaded from files into a headless host: fields of every kind, nested
// settings, references (forward ones too), event lists, prefab instances with overrides,
// prefab inheritance and run-time prefab copies.
using System.Numerics;
using Compline.Engine;
using Compline.Testing;
using static Compline.Engine.Tests.Content.ContentProbes;

namespace Compline.Engine.Tests.Content;

/// <summary>
/// Loads the fixture content folder into a TestHost and compares the live objects with the values
/// written there. The constructor adds the icon asset, reads the files into the library and
/// registers its scenes; Load then opens GoodScene, and Obj finds objects in it by path. Run-time
/// copies come from the same library through Instantiate. Expected values, paths and one line
/// number mirror the fixture files, so an edit there usually needs one here.
/// </summary>
public sealed class SceneFileTests : IDisposable
{
    readonly TestHost _host = new();
    readonly ContentLibrary _lib = new(typeof(ContentProbes).Assembly);
    readonly Sprite _icon = new("good-icon", new Texture2D("good-icon", 2, 2));

    public SceneFileTests()
    {
        // Must be in place before a scene is validated or built, because an asset name that finds
        // nothing is a content error.
        Assets.Add("good-icon", _icon);
        _lib.LoadAll(FixtureRoot());
        _lib.RegisterScenes(_host.Runtime.Scenes);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>The fixture content folder, found from the test binaries up to the source tree.</summary>
    internal static string FixtureRoot()
    {
        // Climbs from the folder of the binaries until a parent contains the source path. Parent
        // is null at the root of the drive, which ends the loop and leads to the exception below.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            var c = Path.Combine(d.FullName, "tests", "Compline.Engine.Tests", "Content", "Fixtures", "content");
            if (Directory.Exists(c)) return c;
        }
        throw new DirectoryNotFoundException("content test fixtures not found above " + AppContext.BaseDirectory);
    }

    Scene Load()
    {
        var scene = _host.Load("GoodScene");
        // A refused load does not throw but leaves its reason in LastLoadError. Checking it here
        // shows that reason, instead of a later failure to find some object.
        Assert.True(_host.Runtime.Scenes.LastLoadError is null, _host.Runtime.Scenes.LastLoadError);
        return scene;
    }

    /// <summary>
    /// Find passes over inactive objects, so this works for active ones only; an inactive one must
    /// be looked up through AllObjects.
    /// </summary>
    static GameObject Obj(string path) => GameObject.Find(path) ?? throw new Xunit.Sdk.XunitException($"no live object '{path}'");

    [Fact]
    public void The_fixture_content_is_clean()
    {
        var errors = _lib.Validate();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        // The full lists of names are compared, so a new fixture scene or prefab has to be added
        // here.
        Assert.Equal(new[] { "GoodScene" }, _lib.Scenes.Keys);
        Assert.Equal(new[] { "door", "lockedDoor" }, _lib.Prefabs.Keys.OrderBy(k => k, StringComparer.Ordinal));
    }

    [Fact]
    public void A_scene_is_named_by_its_file_unless_it_names_itself()
    {
        var lib = new ContentLibrary();
        lib.AddScene("scenes/Splash.yaml", "objects: []");
        lib.AddScene("scenes/Blank.yaml", "# nothing here yet\n---\n");
        // Only the name key at the top level names the scene. The object's own name and the quoted
        // text containing "name:" must not be taken for it.
        lib.AddScene("scenes/menu.yaml", "# the front end\nname: \"Main Menu\"  # as the buttons say\nobjects:\n  - name: a\n    tag: 'name: not this'\n");
        Assert.Equal(new[] { "Blank", "Main Menu", "Splash" }, lib.Scenes.Keys.OrderBy(k => k, StringComparer.Ordinal));
        Assert.Empty(lib.Validate());
    }

    [Fact]
    public void Fields_and_nested_settings_bind_before_the_scene_wakes()
    {
        var scene = Load();
        Assert.Equal("GoodScene", scene.name);
        var p = Obj("Manager").GetComponent<Probe>()!;
        Assert.Equal(3, p.count);
        Assert.Equal(2.5f, p.speed);
        Assert.Equal("hello", p.label);
        Assert.Equal(Mode.Hard, p.mode);
        Assert.Equal(Parts.Head | Parts.Legs, p.parts);
        Assert.Equal(new Vector3(1, 2, 3), p.v3);
        Assert.Equal(90f, Rotation.ToEuler(p.rot).Y, 3);
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), p.tint);
        // Layers become bits: 8 and 9 give 256 + 512 = 768.
        Assert.Equal((1 << 8) | (1 << 9), p.mask.value);
        Assert.Equal(1f, p.curve.Evaluate(0.5f), 4);
        Assert.Equal(new[] { 1, 2, 3 }, p.numbers);
        Assert.Equal(new[] { "a", "b c" }, p.words);
        Assert.Equal(5f, p.move.speed);
        Assert.Equal(1f, p.move.jump); // unset: keeps its code default
        Assert.Same(_icon, p.icon);
        Assert.Equal(7f, p.Hidden);
        Assert.Equal(1, p.validated);
        Assert.True(p.awakeSawReferences, "OnValidate ran and references were set before Awake");

        var second = Obj("Manager").GetComponent<Target>()!;
        Assert.False(second.Enabled);
        var player = Obj("Player");
        Assert.Equal(8, player.layer);
        Assert.Equal("Player", player.tag);
        Assert.Equal(new Vector3(2), Obj("Props/Crate").transform.localScale);
        // Find must not return the inactive object, while the next line shows that it was still
        // built.
        Assert.Null(GameObject.Find("Props/Hidden"));
        Assert.Contains(scene.AllObjects(), o => o.Name == "Hidden" && !o.activeSelf);
        _host.Frame();
        _host.AssertNoExceptions();
    }

    [Fact]
    public void References_resolve_after_the_whole_scene_is_built()
    {
        Load();
        var p = Obj("Manager").GetComponent<Probe>()!;
        var player = Obj("Player");
        var crate = Obj("Props/Crate");
        Assert.Same(player, p.other);
        Assert.Same(crate.transform, p.otherT);
        Assert.Same(player.GetComponent<Target>(), p.targetComp);
        // The list keeps the order of the file, so crate and player cannot be swapped.
        Assert.Equal(new[] { crate.transform, player.transform }, p.points);
        Assert.Same(crate.transform, p.move.anchor);
    }

    [Fact]
    public void Event_lists_call_their_targets_in_order()
    {
        Load();
        var p = Obj("Manager").GetComponent<Probe>()!;
        // Fetched before Invoke, because one of the calls turns the crate off and Find would then
        // miss it.
        var crate = Obj("Props/Crate");
        var player = Obj("Player").GetComponent<Target>()!;
        Assert.Equal(5, p.onFire.Calls.Count);
        Assert.EndsWith("Good.yaml:26:13", p.onFire.Calls[0].Origin);

        p.onFire.Invoke();

        // Hit adds 1 and Add adds its argument, here 4, so the total is 5.
        Assert.Equal(1 + 4, player.hits);
        Assert.Same(crate.transform, player.got);
        Assert.False(crate.activeSelf);
        // The door's own list, written in its prefab, reaches the instance's hinge.
        Assert.Equal(1, Obj("KitchenDoor/Hinge").GetComponent<Target>()!.hits);
        _host.AssertNoExceptions();
    }

    [Fact]
    public void Prefab_instances_take_overrides_and_keep_prefab_relative_references()
    {
        Load();
        var kitchen = Obj("KitchenDoor");
        var door = kitchen.GetComponent<Door>()!;
        Assert.Equal("DOOR", kitchen.tag);
        Assert.Equal(new Vector3(4, 0, 2), kitchen.transform.localPosition);
        Assert.Equal(180f, kitchen.transform.localEulerAngles.Y, 3);
        Assert.Equal(45f, door.angle);
        // The prefab's reference is resolved inside the instance, so it gives this door's own
        // hinge.
        Assert.Same(Obj("KitchenDoor/Hinge").transform, door.hinge);
        Assert.Equal(3f, Obj("KitchenDoor/Handle").GetComponent<Target>()!.level);
        Assert.NotNull(GameObject.Find("KitchenDoor/Sign"));
        Assert.Equal(1, door.awoken);
    }

    [Fact]
    public void A_derived_prefab_builds_on_its_parent_and_an_instance_can_replace_a_reference()
    {
        Load();
        var vault = Obj("Props/Vault");
        var door = vault.GetComponent<Door>()!;
        Assert.True(door.locked);
        Assert.Equal(90f, door.angle);                     // from the base prefab
        Assert.Equal("gold", vault.GetComponent<DoorLock>()!.key);
        Assert.Equal("DOOR", vault.tag);
        // The scene's reference wins over the one the prefab wrote for the same field.
        Assert.Same(Obj("Player").transform, door.hinge);
        Assert.Single(door.onOpen.Calls);
        // Replacing the hinge field leaves the prefab's event call alone: it still targets the
        // vault's own Hinge.
        Assert.Same(Obj("Props/Vault/Hinge"), door.onOpen.Calls[0].Target);
    }

    [Fact]
    public void Run_time_copies_of_a_prefab_wake_in_place_with_their_own_references()
    {
        Load();
        var props = Obj("Props").transform;
        // One copy gets a parent and the other none, which makes it a root of the active scene.
        // Both wake during the call, as no frame is run before awoken is read.
        var a = _lib.Instantiate("lockedDoor", props);
        var b = _lib.Instantiate("door");
        Assert.Same(props, a.transform.parent);
        Assert.Null(b.transform.parent);
        Assert.Contains(b, _host.Runtime.Scenes.ActiveScene.Roots);
        Assert.Equal(1, a.GetComponent<Door>()!.awoken);
        Assert.Equal(1, b.GetComponent<Door>()!.awoken);
        Assert.Same(a.transform.Find("Hinge"), a.GetComponent<Door>()!.hinge);
        Assert.Same(b.transform.Find("Hinge"), b.GetComponent<Door>()!.hinge);
        // Opens only the second copy; the first one's hinge must stay at 0 hits, or the copies
        // would share targets.
        b.GetComponent<Door>()!.Open();
        Assert.Equal(1, b.transform.Find("Hinge")!.GetComponent<Target>()!.hits);
        Assert.Equal(0, a.transform.Find("Hinge")!.GetComponent<Target>()!.hits);
        // An unknown prefab name throws, unlike a refused scene load, which is only recorded.
        Assert.Throws<SceneLoadException>(() => _lib.Instantiate("nope"));
        _host.AssertNoExceptions();
    }
}
