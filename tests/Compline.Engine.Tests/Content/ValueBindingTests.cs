// The value forms a scene file may write for each kind of field, event-call arguments typed
// by their YAML form, and curve evaluation.
using System.Numerics;
using Compline.Engine;
using Compline.Testing;
using static Compline.Engine.Tests.Content.ContentProbes;

namespace Compline.Engine.Tests.Content;

/// <summary>
/// Checks how written YAML values turn into field values, using one-scene libraries made from short
/// texts. The Values table goes through BuildProbe, which wraps one field line in a scene and
/// builds it directly, without the host's scene loading. The event test registers its library and
/// loads through the host, then fires the lists and reads what Target received. The curve test
/// needs no file and works on AnimationCurve itself.
/// </summary>
public sealed class ValueBindingTests : IDisposable
{
    readonly TestHost _host = new();

    /// <summary>
    /// The library here has no project file, so the layer name is defined in code; the row "mask:
    /// Player" then gives 1 &lt;&lt; 8 = 256.
    /// </summary>
    public ValueBindingTests() => Layers.Define(8, "Player");

    public void Dispose() => _host.Dispose();

    static ContentLibrary Library(string yaml)
    {
        var lib = new ContentLibrary(typeof(ContentProbes).Assembly);
        lib.AddScene("t.yaml", yaml);
        return lib;
    }

    static Scene Build(string yaml)
    {
        var scene = new Scene("t");
        Library(yaml).BuildScene("t", scene);
        return scene;
    }

    /// <summary>
    /// The fields land inside the Probe item, so each line must come with eight spaces of indent
    /// and its own line end.
    /// </summary>
    static Probe BuildProbe(string fields)
        => Build("objects:\n  - name: a\n    components:\n      - type: Probe\n" + fields).Roots[0].GetComponent<Probe>()!;

    /// <summary>
    /// Some rows rest on a rule. A mask number is a set of bits, so 5 means layers 0 and 2. A
    /// quaternion is normalised, so w: 2 becomes the identity. An empty {} in moves keeps the code
    /// defaults 2 and 1. Keys written in reverse are sorted by time, giving 1 halfway between 0 and
    /// 2.
    /// </summary>
    public static TheoryData<string, Func<Probe, object?>, object?> Values => new()
    {
        { "ratio: 0.25", p => p.ratio, 0.25 },
        { "ratio: -3", p => p.ratio, -3.0 },
        { "mode: 1", p => p.mode, Mode.Hard },
        { "parts: 3", p => p.parts, Parts.Head | Parts.Body },
        { "parts: Body", p => p.parts, Parts.Body },
        { "parts: []", p => p.parts, Parts.None },
        { "v2: [1, -2]", p => p.v2, new Vector2(1, -2) },
        { "v4: [1, 2, 3, 4.5]", p => p.v4, new Vector4(1, 2, 3, 4.5f) },
        { "rot: {x: 0, y: 0, z: 0, w: 2}", p => p.rot, Quaternion.Identity },
        { "tint: red", p => p.tint, Color.red },
        { "tint: [0, 0.5, 1]", p => p.tint, new Color(0, 0.5f, 1, 1) },
        { "tint: '#00FF00'", p => p.tint, Color.green },
        { "mask: 5", p => p.mask.value, 5 },
        { "mask: Player", p => p.mask.value, 1 << 8 },
        { "mask: Everything", p => p.mask.value, -1 },
        { "label: 12", p => p.label, "12" },
        { "label: ~", p => p.label, "" },
        { "label: 'it''s'", p => p.label, "it's" },
        { "numbers: []", p => p.numbers.Length, 0 },
        { "numbers:", p => p.numbers.Length, 0 },
        { "other: ~", p => p.other, null },
        { "moves: [{speed: 3}, {}]", p => (p.moves[0].speed, p.moves[1].speed, p.moves[1].jump), (3f, 2f, 1f) },
        { "move: {jump: 4}", p => (p.move.speed, p.move.jump), (2f, 4f) },
        { "curve: [[0, 1, 0, 0], [1, 3, 0, 0]]", p => p.curve.Evaluate(0.5f), 2f },
        { "curve: [{time: 1, value: 2}, {time: 0, value: 0}]", p => p.curve.Evaluate(0.5f), 1f },
        { "curve: {mode: constant, keys: [[0, 1], [1, 5]]}", p => p.curve.Evaluate(0.99f), 1f },
    };

    [Theory, MemberData(nameof(Values))]
    public void Each_value_form_binds(string field, Func<Probe, object?> read, object? expected)
        => Assert.Equal(expected, read(BuildProbe("        " + field + "\n")));

    [Fact]
    public void Event_arguments_take_their_kind_from_how_they_are_written()
    {
        var lib = Library("""
            objects:
              - name: a
                components:
                  - type: Target
                  - type: Probe
                    onFire:
                      - {target: a, component: Target, method: Say, arg: "3"}
                      - {target: a, component: Target, method: SetMode, arg: Hard}
                      - {target: a, component: Target, method: level, arg: 1.5}
                      - {target: a, component: Target, method: Add, arg: 2}
                      - {target: a, component: Compline.Engine.Tests.Content.ContentProbes.Target, method: Hit}
                    onValue:
                      - {target: a, component: Target, method: level}
            """);
        lib.RegisterScenes(_host.Runtime.Scenes);
        var live = _host.Runtime.Scenes.LoadNow("t");
        var go = live.Roots[0];
        var probe = go.GetComponent<Probe>()!;
        var target = go.GetComponent<Target>()!;
        // Quotes make "3" a string, and the bare word Hard is also held as one until the call
        // turns it into a Mode.
        Assert.Equal(new[] { EventArgKind.String, EventArgKind.String, EventArgKind.Float, EventArgKind.Int, EventArgKind.None },
            probe.onFire.Calls.Select(c => c.ArgKind));

        probe.onFire.Invoke();
        Assert.Equal("3", target.said);
        Assert.Equal(Mode.Hard, target.mode);
        Assert.Equal(1.5f, target.level);
        // Add(2) and one Hit give 3.
        Assert.Equal(3, target.hits);

        // This call has no arg of its own, so the event's value 7 is passed on and replaces the
        // 1.5 set earlier.
        probe.onValue.Invoke(7f);
        Assert.Equal(7f, target.level);
        _host.AssertNoExceptions();
    }

    /// <summary>
    /// The keys are given out of order and form a peak of 2 at time 1, with 0 at times 0 and 2.
    /// Outside that range the end values hold. Smooth gives 1.25 at 0.5, which fits a cubic with
    /// slope 2 at the first key and 0 at the peak: 1 + (2 - 0) / 8. Constant keeps the earlier
    /// key's value until the next key's exact time.
    /// </summary>
    [Theory]
    [InlineData(CurveMode.Linear, 0.5f, 1f)]
    [InlineData(CurveMode.Linear, 1.5f, 1f)]
    [InlineData(CurveMode.Linear, -1f, 0f)]
    [InlineData(CurveMode.Linear, 3f, 0f)]
    [InlineData(CurveMode.Smooth, 0.5f, 1.25f)]
    [InlineData(CurveMode.Smooth, 1f, 2f)]
    [InlineData(CurveMode.Constant, 0.99f, 0f)]
    [InlineData(CurveMode.Constant, 1f, 2f)]
    public void Curves_join_their_keys_by_mode_and_hold_their_ends(CurveMode mode, float t, float expected)
    {
        var c = new AnimationCurve(new Keyframe(2, 0), new Keyframe(0, 0), new Keyframe(1, 2));
        c.SetTangents(mode);
        Assert.Equal(expected, c.Evaluate(t), 4);
    }
}
