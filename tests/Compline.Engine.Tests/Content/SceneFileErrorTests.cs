// Broken content: each snippet holds one problem, marked with » where the message must
// point. The validator reports it as bad.yaml:line:col: message, once.
using Compline.Engine;
using Compline.Testing;
using static Compline.Engine.Tests.Content.ContentProbes;

namespace Compline.Engine.Tests.Content;

/// <summary>
/// Feeds faulty content text to a ContentLibrary and checks the messages that come back. In the
/// table tests, AssertOneError has Unmark strip the marker and turn its place into line:col, then
/// Library takes the clean text as bad.yaml and Validate must return one error for that file at
/// that place. The remaining tests build libraries with several faults to check message order,
/// repeated use of a broken prefab, load errors, warnings, and a host that keeps its old scene when
/// a load is refused. FollowOnErrorTests uses its own smaller library to show that one fault does
/// not set off a chain of reports.
/// </summary>
public sealed class SceneFileErrorTests : IDisposable
{
    /// <summary>
    /// The prefab rows depend on this shape: the root has a Door but no Probe, its one child is
    /// Hinge, and Hinge has a Target but no Door. Adding any of those would make a row's fault
    /// disappear.
    /// </summary>
    const string DoorPrefab = """
        objects:
          - name: door
            components:
              - type: Door
            children:
              - name: Hinge
                components:
                  - type: Target
        """;

    readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    static ContentLibrary Library(string scene, params (string Path, string Text)[] prefabs)
    {
        var lib = new ContentLibrary(typeof(ContentProbes).Assembly);
        // Defines Player, so a row such as mask: [Player, Ghost] fails on its second item alone.
        lib.AddProject("project.yaml", "layers: {8: Player}");
        lib.AddPrefab("door.yaml", DoorPrefab);
        foreach (var (path, text) in prefabs) lib.AddPrefab(path, text);
        lib.AddScene("bad.yaml", scene);
        return lib;
    }

    /// <summary>Removes the » marker and returns where it stood as "line:col".</summary>
    static string Unmark(string marked, out string text)
    {
        int at = marked.IndexOf('»');
        // Stops a row without a marker here with a clear message, before Remove would throw on
        // index -1.
        Assert.True(at >= 0, "the snippet marks where the error points with »");
        text = marked.Remove(at, 1);
        var before = marked[..at];
        int line = before.Count(c => c == '\n') + 1;
        // Both numbers count from 1. In "objects: »3" the marker is at index 9 and LastIndexOf
        // gives -1, so the column is 9 - 0 + 1 = 10 and the result is 1:10. On the second line of
        // "objects:\n  - »tag: x" the marker is at 13 and the newline at 8, giving 13 - 9 + 1 = 5,
        // so 2:5.
        int col = at - (before.LastIndexOf('\n') + 1) + 1;
        return $"{line}:{col}";
    }

    const string A = "objects:\n  - name: a\n    components:\n";

    /// <summary>
    /// The two unclosed brackets are placed differently. When another key follows, the error is at
    /// the bracket itself; when the text simply ends, it is at the end, 4:1, and the message gives
    /// the bracket's place, 3:15.
    /// </summary>
    [Theory]
    [InlineData("objects:\n  - name: a\n    components: []\n   »tag: x\n", "YAML syntax: While parsing a block collection")]
    [InlineData("objects:\n  - name: a\n    position: »[1, 2\n    tag: x\n", "YAML syntax: this '[' is never closed")]
    [InlineData("objects:\n  - name: a\n    position: [1, 2\n»", "the '[' at 3:15 is never closed")]
    [InlineData("objects:\n  - name: a\n    tag: »'open\n", "YAML syntax: While scanning a quoted scalar")]
    [InlineData("objects:\n  - name: a\n»---\nobjects: []\n", "one YAML document")]
    [InlineData("objects:\n  - name: a\n    tag: »*nothing\n", "'*nothing' refers to no anchor")]
    public void Syntax_errors_point_at_the_fault(string marked, string fragment) => AssertOneError(marked, fragment);

    /// <summary>
    /// The marker sits on the smallest wrong piece: the key when the key is unknown, the value when
    /// its type is wrong, the single item inside a list. In the unquoted colour row it comes
    /// straight after the colon, because YAML reads the # as a comment and no value is left to
    /// point at. Names are matched by case, so target and Speed fail with a hint, and a quoted
    /// "1.5" counts as text where a number is wanted. The fragment is only part of the message, so
    /// it should hold the words that tell this fault from others.
    /// </summary>
    [Theory]
    // unknown names
    [InlineData(A + "      - type: »Nope\n", "unknown component type 'Nope'")]
    [InlineData(A + "      - type: »target\n", "unknown component type 'target' (did you mean 'Target'?)")]
    [InlineData(A + "      - type: »Dup\n", "'Dup' is ambiguous: it names Compline.Engine.Tests.Content.ContentProbes+Dup and Compline.Engine.Tests.Content.OtherProbes+Dup")]
    [InlineData(A + "      - type: »Transform\n", "every object has a Transform already")]
    [InlineData(A + "      - type: Target\n        »hitz: 3\n", "Target has no field 'hitz'")]
    [InlineData(A + "      - type: Probe\n        »Speed: 3\n", "Probe has no field 'Speed' (did you mean 'speed'?)")]
    [InlineData(A + "      - type: Probe\n        »runtimeOnly: 3\n", "Probe has no field 'runtimeOnly'")]
    [InlineData(A + "      - type: Target\n      - type: Probe\n        onFire: [{target: a, component: Target, method: »Hot}]\n", "Target has no public method, field or property 'Hot'")]
    [InlineData(A + "      - type: Probe\n        mode: »Hrad\n", "Probe.mode: 'Hrad' is not a value of Mode (Easy, Hard)")]
    [InlineData(A + "      - type: Probe\n        mode: »7\n", "Probe.mode: 7 is not a value of Mode")]
    [InlineData(A + "      - type: Probe\n        parts: [Head, »Tail]\n", "'Tail' is not a value of Parts")]
    [InlineData("objects:\n  - prefab: »dor\n", "unknown prefab 'dor'")]
    [InlineData("objects:\n  - name: a\n    layer: »Playr\n", "unknown layer 'Playr'")]
    [InlineData(A + "      - type: Probe\n        mask: [Player, »Ghost]\n", "unknown layer 'Ghost'")]
    [InlineData(A + "      - type: Probe\n        icon: »missing-icon\n", "Probe.icon: unknown Sprite asset 'missing-icon'")]
    // wrong value types
    [InlineData(A + "      - type: Probe\n        speed: »fast\n", "Probe.speed expects a number, found 'fast'")]
    [InlineData(A + "      - type: Probe\n        speed: »\"1.5\"\n", "Probe.speed expects a number, found the text \"1.5\"")]
    [InlineData(A + "      - type: Probe\n        walk: »fast\n", "Probe.walk (walking speed) expects a number")]
    [InlineData(A + "      - type: Probe\n        v3: »[1, 2]\n", "Probe.v3 expects [x, y, z], found a list of 2")]
    [InlineData(A + "      - type: Probe\n        count: »1.5\n", "Probe.count expects a whole number")]
    [InlineData(A + "      - type: Probe\n        count: »99999999999\n", "out of range for int")]
    [InlineData(A + "      - type: Probe\n        flag: »yes\n", "Probe.flag expects true or false")]
    [InlineData(A + "      - type: Probe\n        rot: »[0, 0, 0, 1]\n", "Probe.rot expects Euler angles [x, y, z] in degrees or a quaternion {x, y, z, w}")]
    [InlineData(A + "      - type: Probe\n        tint:» #FF0000\n", "an unquoted # starts a comment")]
    [InlineData(A + "      - type: Probe\n        numbers: [1, »two]\n", "Probe.numbers[1] expects a whole number")]
    [InlineData(A + "      - type: Probe\n        move: {speed: 1, »sped: 2}\n", "MoveSettings has no field 'sped' (in Probe.move)")]
    [InlineData(A + "      - type: Probe\n        moves: [{jump: »high}]\n", "Probe.moves[0].jump expects a number")]
    [InlineData(A + "      - type: Probe\n        curve: [[0, 0], »[1]]\n", "Probe.curve expects a key [time, value]")]
    [InlineData(A + "      - type: Probe\n        other: »Player\n", "Probe.other expects a reference {ref: Path/To/Object}")]
    [InlineData(A + "      - type: Target\n      - type: Probe\n        onFire: [{target: a, component: Target, method: Add, arg: »x}]\n", "Target.Add takes int, not the text \"x\"")]
    [InlineData(A + "      - type: Probe\n        onFire: [{target: a, method: SetActive, arg: »1}]\n", "SetActive on 'a' needs arg: true or false")]
    // references that resolve to nothing, or to more than one object
    [InlineData(A + "      - type: Probe\n        other: {ref: »Nobody}\n", "Probe.other: reference 'Nobody' resolves to nothing: the scene has no object 'Nobody' at its top level")]
    [InlineData(A + "      - type: Probe\n        otherT: {ref: »a/Knob}\n", "reference 'a/Knob' resolves to nothing: 'a' has no child 'Knob'")]
    [InlineData(A + "      - type: Probe\n        targetComp: {ref: »a}\n", "'a' has no component of type Target")]
    [InlineData(A + "      - type: Probe\n        other: {ref: »a, component: Door}\n", "'a' has no Door")]
    [InlineData(A + "      - type: Probe\n        onFire: [{target: »a, component: Target, method: Hit}]\n", "event call target 'a' has no Target")]
    [InlineData(A + "      - type: Probe\n        onFire: [{target: »ghost, component: Target, method: Hit}]\n", "Probe.onFire[0].target: reference 'ghost' resolves to nothing")]
    [InlineData(A + "      - type: Probe\n        other: {ref: »box/Twin}\n  - name: box\n    children:\n      - name: Twin\n      - name: Twin\n", "ambiguous: 'box' has 2 children named 'Twin'")]
    // object layout and prefab instances
    [InlineData("objects:\n  - name: a\n    »colour: red\n", "unknown key 'colour' on an object")]
    [InlineData("objects:\n  - name: a\n    »overrides: {}\n", "only a prefab instance takes it")]
    [InlineData("objects:\n  - »tag: x\n", "an object needs a name:")]
    [InlineData("objects:\n  - name: »a/b\n", "an object's name cannot contain '/'")]
    [InlineData("objects:\n  - name: a\n    »name: b\n", "key 'name' is written twice")]
    [InlineData("objects:\n  - prefab: door\n    components:\n      - type: »Probe\n", "prefab 'door' has no Probe on its root to override; list new components under add:")]
    [InlineData("objects:\n  - prefab: door\n    overrides:\n      »Knob: {Target: {level: 1}}\n", "override path 'Knob' resolves to nothing: 'door' has no child 'Knob'")]
    [InlineData("objects:\n  - prefab: door\n    overrides:\n      Hinge: {»Door: {angle: 1}}\n", "'Hinge' has no Door to override")]
    [InlineData("objects:\n  - prefab: door\n    add:\n      - type: Target\n        »levl: 2\n", "Target has no field 'levl'")]
    [InlineData("objects: »3\n", "objects: expects a list of objects")]
    [InlineData("{»name: Menu, objects: []}\n", "write the scene's name on a line of its own")]
    public void Each_kind_of_error_names_file_line_and_column(string marked, string fragment) => AssertOneError(marked, fragment);

    [Fact]
    public void The_validator_reports_every_error_of_a_file_and_the_host_refuses_the_scene()
    {
        const string scene = """
            objects:
              - name: a
                components:
                  - type: Nope
                  - type: Probe
                    speed: fast
                    sped: 1
                    other: {ref: Nobody}
              - prefab: dor
            """;
        var lib = Library(scene);
        var expected = new[]
        {
            "bad.yaml:4:15: unknown component type 'Nope'",
            "bad.yaml:6:16: Probe.speed expects a number, found 'fast'",
            "bad.yaml:7:9: Probe has no field 'sped'",
            "bad.yaml:9:13: unknown prefab 'dor'",
            "bad.yaml:8:22: Probe.other: reference 'Nobody' resolves to nothing: the scene has no object 'Nobody' at its top level",
        };
        Assert.Equal(expected, lib.Validate());

        lib.RegisterScenes(_host.Runtime.Scenes);
        // Gives the host an active scene first, so that the test can see the refused load leave it
        // in place.
        _host.NewScene("Before");
        _host.Runtime.Scenes.LoadNow("bad");
        Assert.Equal("Before", _host.Runtime.Scenes.ActiveScene.name);
        var refusal = _host.Runtime.Scenes.LastLoadError!;
        Assert.StartsWith("Scene 'bad' refused:", refusal);
        foreach (var e in expected) Assert.Contains(e, refusal);
        // The refusal must also reach the log, as an error with exactly the text kept in
        // LastLoadError.
        Assert.Contains(Log.Sink.DistinctLines(), l => l.Level == LogLevel.Error && l.Text == refusal);
        _host.AssertNoExceptions();
    }

    /// <summary>
    /// The text does not parse, yet the scene is still registered under the name taken from its
    /// path. Loading it therefore reports the syntax error, at the tag indented by three spaces,
    /// 3:4.
    /// </summary>
    [Fact]
    public void A_scene_that_cannot_be_read_is_still_known_and_refused_with_its_syntax_error()
    {
        var lib = Library("objects:\n  - name: a\n   tag: x\n");
        lib.RegisterScenes(_host.Runtime.Scenes);
        _host.NewScene("Before");
        _host.Runtime.Scenes.LoadNow("bad");
        Assert.Equal("Before", _host.Runtime.Scenes.ActiveScene.name);
        Assert.Contains("bad.yaml:3:4: YAML syntax:", _host.Runtime.Scenes.LastLoadError);
    }

    [Fact]
    public void Prefab_problems_are_reported_in_the_prefab_file_once_however_often_it_is_used()
    {
        var lib = Library("objects:\n  - prefab: broken\n  - prefab: broken\n    name: b\n  - prefab: loopA\n  - prefab: orphan\n",
            ("broken.yaml", "objects:\n  - name: broken\n    components:\n      - type: Target\n        level: high\n"),
            ("loopA.yaml", "objects:\n  - parent: loopB\n"),
            ("loopB.yaml", "objects:\n  - parent: loopA\n"),
            ("orphan.yaml", "objects:\n  - parent: nobody\n"));
        var errors = lib.Validate();
        // Two instances use the broken prefab, but its fault is listed once and under its own
        // file.
        Assert.Single(errors, e => e.StartsWith("broken.yaml:5:16: Target.level expects a number", StringComparison.Ordinal));
        // A cycle is reported in the file whose parent line closes the loop, so the chain that
        // starts at loopA ends in loopB.yaml. The scene uses only loopA; the chain that starts at
        // loopB shows that Validate also checks prefabs no scene places.
        Assert.Contains("loopB.yaml:2:13: prefab cycle: loopA → loopB → loopA", errors);
        Assert.Contains("loopA.yaml:2:13: prefab cycle: loopB → loopA → loopB", errors);
        Assert.Contains("orphan.yaml:2:13: unknown prefab 'nobody'", errors);
        // The instances are written correctly, so the scene file gets no error for faults inside
        // the prefabs.
        Assert.DoesNotContain(errors, e => e.StartsWith("bad.yaml", StringComparison.Ordinal));
    }

    [Fact]
    public void Clashing_names_and_bad_project_settings_are_load_errors()
    {
        var lib = new ContentLibrary(typeof(ContentProbes).Assembly);
        // Holds three faults: a number outside 0 to 31, one name on two layers, and an unknown
        // key. For the repeated name the error points at the second Twice, column 34, and not at
        // its number.
        lib.AddProject("project.yaml", "layers: {40: Far, 10: Twice, 11: Twice}\ntags: []\n");
        lib.AddScene("a/One.yaml", "objects: []");
        lib.AddScene("b/One.yaml", "objects: []");
        lib.AddPrefab("p.yaml", "objects: [{name: p}, {name: q}]");
        // These errors are there before Validate is called. The scene added first keeps the name
        // One, and the clash is put at 1:1 because b/One.yaml has no name line to point at.
        Assert.Equal(new[]
        {
            "project.yaml:1:10: layer number '40' is not from 0 to 31",
            "project.yaml:1:34: layer name 'Twice' is already layer 10",
            "project.yaml:2:1: unknown key 'tags' in project settings; expected layers",
            "b/One.yaml:1:1: scene name 'One' is already used by a/One.yaml",
        }, lib.LoadErrors.Select(e => e.ToString()));
        // A file's own problems come out when it is built or validated.
        Assert.Contains("p.yaml:1:10: a prefab file holds exactly one root object under objects:, found a list of 2", lib.Validate());
    }

    /// <summary>
    /// Here the clash comes from a written name, so the error moves from 1:1 to that line, which is
    /// the second one because a comment precedes it.
    /// </summary>
    [Fact]
    public void A_duplicate_name_points_at_the_line_that_gives_it()
    {
        var lib = new ContentLibrary(typeof(ContentProbes).Assembly);
        lib.AddScene("a/One.yaml", "objects: []");
        lib.AddScene("b/Two.yaml", "# copied from One\nname: One\nobjects: []");
        Assert.Equal("b/Two.yaml:2:1: scene name 'One' is already used by a/One.yaml", Assert.Single(lib.LoadErrors).ToString());
    }

    /// <summary>
    /// Only the three crates under Pile count. Moving and MovingToo also share one place but have a
    /// Rigidbody, so they are not static. The crates under One and Two coincide as well, but hang
    /// from different parents, as alternative versions of a level might.
    /// </summary>
    [Fact]
    public void Static_colliders_stacked_at_one_place_are_a_warning_and_copies_in_other_branches_are_not()
    {
        var lib = new ContentLibrary(typeof(ContentProbes).Assembly);
        const string Box = "{name: Crate, position: [1, 0, 2], scale: 2, components: [{type: BoxCollider}]}";
        // With two dollar signs only doubled braces insert a value, so the single braces stay as
        // YAML.
        lib.AddScene("stack.yaml", $$"""
            objects:
              - name: Pile
                children:
                  - {{Box}}
                  - {{Box}}
                  - {{Box}}
                  - name: Moving
                    components: [{type: Rigidbody}, {type: BoxCollider}]
                  - name: MovingToo
                    components: [{type: Rigidbody}, {type: BoxCollider}]
              - name: Levels
                children:
                  - name: One
                    children: [{{Box}}]
                  - name: Two
                    children: [{{Box}}]
            """);
        // Stacked colliders are no error: Validate returns nothing and the finding is in Warnings.
        Assert.Empty(lib.Validate());
        var warning = Assert.Single(lib.Warnings);
        Assert.StartsWith("stack.yaml:5:", warning);
        Assert.Contains("warning: 3 static BoxColliders of one size at one place (Pile/Crate)", warning);
        Assert.Contains("the first at stack.yaml:4:", warning);
    }

    /// <summary>
    /// Errors of other files are filtered out before counting, so a row proves one report for
    /// bad.yaml only. On a wrong count the failure message lists what was found.
    /// </summary>
    void AssertOneError(string marked, string fragment)
    {
        var where = Unmark(marked, out var text);
        var errors = Library(text).Validate().Where(e => e.StartsWith("bad.yaml", StringComparison.Ordinal)).ToList();
        Assert.True(errors.Count == 1, $"expected one error, got:\n{string.Join("\n", errors)}");
        // The colon and space after the column matter: without them an expected 4:1 would also
        // accept 4:15.
        Assert.StartsWith($"bad.yaml:{where}: ", errors[0]);
        Assert.Contains(fragment, errors[0]);
    }
}

// One fault, one error: what follows from a fault (every reference to a misnamed object, every
// call into a component that could not be made) is not reported again.
public sealed class FollowOnErrorTests : IDisposable
{
    readonly TestHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// No project file or prefab is added, so the scene text must stand by itself.
    /// </summary>
    static IReadOnlyList<string> Validate(string scene)
    {
        var lib = new ContentLibrary(typeof(ContentProbes).Assembly);
        lib.AddScene("bad.yaml", scene);
        return lib.Validate();
    }

    const string Users = """
          - name: Buttons
            components:
              - type: Door
                hinge: {ref: Manager}
                onOpen:
                  - {target: Manager, component: Target, method: Hit}
                  - {target: Manager, component: Target, method: Hit}
                  - {target: Manager, component: Target, method: Hit, arg: 2}
              - type: Probe
                targetComp: {ref: Manager, component: Target}
        """;

    /// <summary>
    /// Manager exists, so the hinge finds its Transform, but its only component has a misspelt
    /// type. The four uses of its Target must stay silent.
    /// </summary>
    [Fact]
    public void A_component_that_cannot_be_made_is_one_error_not_one_per_caller()
    {
        var errors = Validate($"objects:\n  - name: Manager\n    components:\n      - type: Targt\n{Users}");
        // Cuts the message at the first " (", so a spelling hint after it does not matter.
        Assert.Equal(new[] { "bad.yaml:4:15: unknown component type 'Targt'" }, errors.Select(e => e.Split(" (")[0]));
    }

    /// <summary>
    /// The object is spelt Manger, so all five references to Manager miss, and only the first in
    /// the file is reported.
    /// </summary>
    [Fact]
    public void A_misnamed_object_is_one_error_at_the_first_reference_to_it()
    {
        var errors = Validate($"objects:\n  - name: Manger\n    components:\n      - type: Target\n{Users}");
        var one = Assert.Single(errors);
        Assert.StartsWith("bad.yaml:8:22: Door.hinge: reference 'Manager' resolves to nothing", one);
    }
}
