// The interaction prefabs as shipped in content/: each carries what its kind needs (a glow
// on every item, the animator parameters, clip names and tags the code sets), and the real
// prefabs open, break and reveal as the logic and their clips say.
using System.Numerics;
using Compline.Engine;
using Compline.Game.Tests.Autoplay;

namespace Compline.Game.Tests.Interaction;

/// <summary>
/// Builds the shipped prefabs from the content folder and checks them against the game code that
/// uses them. Some tests only look for the components, parameters, clips and tags that the code
/// asks for by name; others play a prefab through, from the look and click to the final pose.
/// Library loads the content once for the class, and Make places a prefab in the scene of the
/// InteractionWorld that the test has just created. Links between two separate prefabs, such as a
/// lock and its tool, are set by the test before Ready.
/// </summary>
public class PrefabTests
{
    static ContentLibrary? s_library;

    /// <summary>
    /// The first caller pays for the loading and later tests reuse the result. Load errors are
    /// collected in lists and asserted empty, so a broken content file fails with its message and
    /// not as a missing prefab.
    /// </summary>
    static ContentLibrary Library()
    {
        if (s_library is not null) return s_library;
        var errors = new List<string>();
        RenderAssets.Register(RepoContent.Root);
        AnimationContent.LoadAll(RepoContent.Root, errors);
        Assert.Empty(errors);
        // The game's assembly is handed over because the prefabs carry components whose types are
        // defined there.
        s_library = new ContentLibrary(typeof(GameManager).Assembly);
        s_library.LoadAll(RepoContent.Root);
        Assert.Empty(s_library.LoadErrors);
        return s_library;
    }

    /// <summary>
    /// Call this after the InteractionWorld exists, as the tests do, so that the prefab lands in
    /// that world's scene.
    /// </summary>
    static GameObject Make(string prefab, Vector3 at)
    {
        var go = Library().Instantiate(prefab);
        go.transform.position = at;
        return go;
    }

    [Theory]
    [InlineData("key", typeof(key), "Untagged")]
    [InlineData("axe", typeof(Axe), "Axe")]
    [InlineData("chainsaw", typeof(ChainSaw), "Untagged")]
    [InlineData("crowbar", typeof(ChainSawAsKey), "Untagged")]
    [InlineData("book", typeof(Book), "Untagged")]
    [InlineData("gun", typeof(Gun), "Untagged")]
    [InlineData("magic", typeof(MagicalWound), "Untagged")]
    public void Every_item_is_a_pickable_body_with_its_glow(string prefab, Type kind, string tag)
    {
        using var w = new InteractionWorld();
        var go = Make(prefab, new Vector3(0, 1.6f, 2));
        var item = (PickAbleObjects)go.GetComponent(kind)!;
        // GetComponent with a base type would also accept a subclass, so the exact type is
        // compared as well.
        Assert.Equal(kind, item.GetType());
        Assert.Equal(tag, go.tag);
        Assert.Equal("PickableObject", LayerMask.LayerToName(go.layer));
        Assert.NotNull(go.GetComponent<Rigidbody>());
        Assert.NotNull(go.GetComponent<BoxCollider>());
        Assert.NotNull(item.glow);
        Assert.Equal("glow", item.glow.Name);
        // The glow's parts are not colliders of the item's body (the magic item's spell template
        // carries triggers of its own, for the copies it casts; they never block or hold anything).
        Assert.Single(go.GetComponentsInChildren<Collider>(true), c => !c.IsTrigger);

        // Picked up with the hands of the level (the prefab cannot name them), the glow goes.
        w.Ready();
        w.LookAt(go.transform.position).Frame(2);
        InteractionWorld.Click(w.Action);
        Assert.Same(w.Hands, go.transform.parent);
        Assert.False(item.glow.gameObject.activeSelf);
        // The item's position field is its place relative to the hands, so it is compared with the
        // local position.
        Assert.Equal(item.position, go.transform.localPosition);
        InteractionWorld.Click(w.ThrowButton);
        Assert.True(item.glow.gameObject.activeSelf);
        w.Host.AssertNoExceptions();
    }

    /// <summary>
    /// Lists the prefab, the path to the object with the animator, and the parameters needed there;
    /// "." stands for the prefab's root. The coffin has two rows because its lid and its policeman
    /// have separate animators.
    /// </summary>
    public static TheoryData<string, string, string[]> Animators => new()
    {
        { "door", "Leaf", new[] { "left", "right" } },
        { "doorRight", "Leaf", new[] { "left", "right" } },
        { "mainDoor", "Leaf", new[] { "mainDoor" } },
        { "crate", ".", new[] { "crateBroke" } },
        { "chainsaw", ".", new[] { "ChainSawOn" } },
        { "coffin", "Lid", new[] { "left" } },
        { "coffin", "Policeman", new[] { "getUp" } },
    };

    [Theory]
    [MemberData(nameof(Animators))]
    public void Animators_carry_the_parameters_the_code_sets(string prefab, string path, string[] parameters)
    {
        using var w = new InteractionWorld();
        var go = Make(prefab, Vector3.Zero);
        var at = path == "." ? go.transform : go.transform.Find(path)!;
        var anim = at.GetComponent<Animator>()!;
        foreach (var p in parameters) Assert.True(anim.HasParameter(p), $"{prefab}/{path} has no \"{p}\"");
    }

    [Theory]
    [InlineData("musicBox", ".", "MusicBox_opening_anim", "MusicBox_looping_anim", "keyOpening")]
    [InlineData("jailDoor", "Gate", "JailDoorOpen")]
    [InlineData("barredDoor", ".", "BarredDoorOpen")]
    [InlineData("gun", ".", "GunShot")]
    public void Legacy_clips_are_there_by_the_names_the_code_plays(string prefab, string path, params string[] clips)
    {
        using var w = new InteractionWorld();
        var go = Make(prefab, Vector3.Zero);
        var at = path == "." ? go.transform : go.transform.Find(path)!;
        var legacy = at.GetComponent<Animation>()!;
        // The clips must wait for the code to play them; with automatic play on, a door would open
        // as soon as the level starts.
        Assert.False(legacy.playAutomatically);
        foreach (var c in clips) Assert.NotNull(legacy.GetClip(c));
    }

    /// <summary>
    /// The two prefabs swing to opposite sides. The sign matters in the check below: a leaf at 100
    /// instead of -100 would be 160 degrees off.
    /// </summary>
    [Theory]
    [InlineData("door", doorSides.left, -100f)]
    [InlineData("doorRight", doorSides.right, 100f)]
    public void A_hinged_door_swings_open_and_lets_the_nun_through(string prefab, doorSides sides, float yaw)
    {
        using var w = new InteractionWorld();
        var go = Make(prefab, new Vector3(0, 0, 3));
        var leaf = go.transform.Find("Leaf")!;
        var d = leaf.GetComponent<door>()!;
        Assert.Equal(sides, d.door_sides);
        var obstacle = leaf.GetComponent<NavMeshObstacle>()!;
        w.Ready();
        w.LookAt(new Vector3(0, 1.2f, 3)).Frame(2);
        InteractionWorld.Click(w.Action);
        // Checked before any time passes, because the obstacle must go at the click and not at the
        // end of the swing.
        Assert.False(obstacle.Enabled);
        w.Host.Seconds(2);
        Assert.True(Rotation.Angle(Rotation.Euler(0, yaw, 0), leaf.localRotation) < 1f);
        // The open leaf no longer stands in the doorway: the ray passes.
        w.Frame(2);
        Assert.False(w.Shown(w.Action));
    }

    [Fact]
    public void The_crate_prefab_breaks_under_the_axe_and_leaves_its_key()
    {
        using var w = new InteractionWorld();
        // The top of the floor lies at y = 0, level with the crate's base, so the axe and the
        // freed key have something to land on.
        w.Wall("Floor", new Vector3(0, -0.1f, 0), new Vector3(20, 0.2f, 20));
        var crate = Make("crate", new Vector3(0, 0, 2.5f));
        // Relies on the hidden key being the crate's first child; reordering the prefab's children
        // would break this.
        var content = crate.transform.GetChild(0).gameObject;
        Assert.NotNull(content.GetComponent<key>());
        Assert.False(content.activeSelf);
        // Nobody holds this axe: it starts 1.5 above the crate's base and breaks the crate by
        // falling on it.
        var axe = Make("axe", new Vector3(0, 1.5f, 2.5f));
        w.Ready();
        w.Host.Until(() => content.activeSelf, 3, "the falling axe breaks the crate");
        // The key shows before the crate object goes inactive, hence the extra wait. For the key
        // to be active in the hierarchy after that, it can no longer be a child of the crate.
        w.Host.Seconds(1.2);
        Assert.False(crate.activeSelf);
        Assert.True(content.activeInHierarchy);
        // The boards went with the crate's break; the key waits to be taken.
        Assert.All(new[] { "Body", "Frame" }, n => Assert.False(GameObject.Find(n)?.activeInHierarchy ?? false));
        w.LookAt(content.transform.position).Frame(2);
        Assert.True(w.Shown(w.Action));
        Assert.Equal(Axe.Tag, axe.tag);
    }

    [Fact]
    public void The_music_box_prefab_opens_with_the_crowbar_and_its_key_can_be_taken()
    {
        using var w = new InteractionWorld();
        var box = Make("musicBox", new Vector3(0, 1.2f, 2));
        var crowbar = Make("crowbar", new Vector3(1.2f, 1.4f, 2));
        // Kinematic, so the crowbar hangs where it was placed until it is picked; otherwise it
        // would fall out of the camera's aim.
        crowbar.GetComponent<Rigidbody>()!.IsKinematic = true;
        box.GetComponent<musicBoxPlayAnim>()!.MainDoorKey = crowbar.GetComponent<ChainSawAsKey>()!;
        var hidden = box.GetComponent<musicBoxPlayAnim>()!.key;
        w.Ready();
        w.LookAt(crowbar.transform.position).Frame(2);
        InteractionWorld.Click(w.Action);
        // Aims a little above the box's origin, so the ray meets its body.
        w.LookAt(box.transform.position + new Vector3(0, 0.15f, 0)).Frame(2);
        InteractionWorld.Click(w.Action);
        w.Host.Seconds(3);
        // The angle may be reported signed or wrapped into 0 to 360, so both forms are accepted:
        // -100 and 260 are the same lid.
        Assert.True(box.transform.Find("Lid")!.localEulerAngles.X is < -90f or > 250f, "the lid is up");
        // The opening runs in stages: the lid is up after 3 seconds, and the key has risen 4.5
        // seconds later.
        w.Host.Seconds(4.5);
        Assert.True(hidden.gameObject.activeSelf);
        Assert.True(hidden.localPosition.Y > 0.3f, "the key has risen out of the box");

        // Drop the crowbar, then take the key.
        InteractionWorld.Click(w.ThrowButton);
        w.LookAt(hidden.position).Frame(2);
        InteractionWorld.Click(w.Action);
        Assert.Same(hidden.GetComponent<key>(), w.Manager.CurrentKey);
        w.Host.AssertNoExceptions();
    }

    [Fact]
    public void The_barred_door_prefab_drops_its_bar_and_opens_after_the_cut()
    {
        using var w = new InteractionWorld();
        var door = Make("barredDoor", new Vector3(0, 0, 3));
        var bar = door.transform.Find("Bars/Bar")!.GetComponent<AxeDoor>()!;
        var saw = Make("chainsaw", new Vector3(1.2f, 1.4f, 2));
        saw.GetComponent<Rigidbody>()!.IsKinematic = true;
        // The bar accepts this saw by reference, and the two come from different prefabs, so the
        // test joins them.
        bar.MainDoorKey = saw.GetComponent<ChainSaw>()!;
        w.Ready();
        w.LookAt(saw.transform.position).Frame(2);
        InteractionWorld.Click(w.Action);
        w.LookAt(bar.transform.position).Frame(2);
        InteractionWorld.Click(w.Action);
        // The cut takes repeated clicks, with a frame between them so that each one is handled
        // separately.
        for (int i = 0; i < 5; i++) { InteractionWorld.Click(w.CutButton); w.Frame(); }
        Assert.True(saw.GetComponent<Animator>()!.GetBool("ChainSawOn"));
        w.Host.Seconds(3);
        Assert.True(door.transform.Find("Bars/Bar/HalfLeft")!.position.Y < 0.5f, "the bar lies on the floor");
        // The angle has no sign, so this asks only that the leaf has turned more than a quarter
        // circle, to either side.
        Assert.True(Rotation.Angle(Quaternion.Identity, door.transform.Find("Leaf")!.localRotation) > 90f);
        Assert.False(door.transform.Find("Leaf")!.GetComponent<NavMeshObstacle>()!.Enabled);
    }

    [Fact]
    public void The_coffin_prefab_opens_and_its_policeman_stands_up()
    {
        using var w = new InteractionWorld();
        var coffin = Make("coffin", new Vector3(0, 0, 3));
        var police = coffin.transform.Find("Policeman")!;
        // The lid's script wakes the policeman through this reference, which must point to the one
        // inside the same coffin.
        Assert.Same(police.gameObject, coffin.transform.Find("Lid")!.GetComponent<PoliceTaboot>()!.Police);
        w.Ready();
        w.LookAt(new Vector3(0, 0.5f, 3)).Frame(2);
        InteractionWorld.Click(w.Action);
        w.Host.Seconds(4);
        // No local rotation means upright, and the height check makes sure he has also risen and
        // not just turned.
        Assert.True(Rotation.Angle(Quaternion.Identity, police.localRotation) < 1f, "standing");
        Assert.True(police.localPosition.Y > 0.9f);
    }

    [Fact]
    public void The_door_finder_labels_the_cabinet_as_the_player_walks_up_and_a_digit_opens_a_drawer()
    {
        using var w = new InteractionWorld();
        var cabinet = Make("cabinet", new Vector3(0, 0, 3));
        var finder = Library().Instantiate("doorFinder", w.PlayerObject.transform);
        var box = finder.transform.Find("Box")!.GetComponent<c001_openDoor_S>()!;
        w.PlayerObject.AddComponent<Rigidbody>().IsKinematic = true;
        w.Ready();
        // Moves the player 0.02 a frame up to z = 1.18. Setting the end position once would not do
        // the same, since labels appear only while the player moves.
        for (int i = 0; i < 60; i++)
        {
            w.PlayerObject.transform.position = new Vector3(0, 0, i * 0.02f);
            w.Frame();
        }
        Assert.Equal(3, box.keyNumbers.Count(l => l != null));
        var labels = box.keyNumbers.Select(l => l.GetComponent<TextMesh>()!).ToList();
        Assert.All(labels, l => Assert.True(l.gameObject.activeInHierarchy));
        Assert.Equal(new[] { "1", "2", "3" }, labels.Select(l => l.text));

        // The order in allDoor is not assumed: the drawer is found by name, and its digit is its
        // index plus one.
        int drawer = box.allDoor.FindIndex(d => d.Name == "DrawerTop");
        var opener = box.allDoor[drawer].GetComponent<c001_openAnim_S>()!;
        w.Host.Script($"0 text {drawer + 1}");
        w.Host.Seconds(4);
        Assert.True(opener.open);
        // The closed drawer sits at z = -0.02 and slides out by its depth over 1.2: 0.46 / 1.2 is
        // about 0.38, so it ends near -0.40. The sign is negative because the player stands on
        // that side.
        Assert.Equal(-0.02f - 0.46f / 1.2f, opener.transform.localPosition.Z, 2);
        Assert.Same(cabinet.transform, opener.transform.parent);
    }

    [Fact]
    public void The_decal_and_the_breakable_wall_carry_their_components()
    {
        using var w = new InteractionWorld();
        var decal = Make("decal", Vector3.Zero);
        Assert.NotNull(decal.GetComponent<VaccumCleaningController>());
        // The decal lies over another surface, so its material has to let that surface show
        // through.
        Assert.True(decal.GetComponent<MeshRenderer>()!.sharedMaterial!.IsTransparent);
        var wall = Make("breakableWall", new Vector3(0, 0, 5));
        Assert.NotNull(wall.GetComponent<wallDestruction>());
        Assert.NotNull(wall.GetComponent<NavMeshObstacle>());
    }
}
