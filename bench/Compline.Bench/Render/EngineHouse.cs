// The benchmark house built as engine objects: static pieces marked isStatic (batched by the
// engine), movers driven by a component, lights, fog and a camera that walks.
using System.Numerics;
using Compline.Engine;
using Compline.Raylib;

namespace Compline.Bench.Render;

/// <summary>
/// The constructor makes a runtime current, opens an empty scene and fills it from the same
/// HouseLayout that BareHouse draws, with matching ambient light and fog. After that the components
/// drive themselves: Walker and Moving place the camera and the movers from Time.time on each
/// Update. AddDressing is a separate call that adds the HUD and effects, which BareHouse has no
/// counterpart for, so leave it out when comparing the two.
/// </summary>
internal sealed class EngineHouse
{
    sealed class Walker : Component
    {
        protected internal override void Update()
        {
            var (p, target) = HouseLayout.CameraAt(Time.time);
            transform.position = p;
            transform.LookAt(target);
        }
    }

    sealed class Moving : Component
    {
        /// <summary>
        /// Assigned right after AddComponent in the constructor, because Update needs it to find
        /// the pose.
        /// </summary>
        public HouseLayout.Mover Data;

        protected internal override void Update()
        {
            // The pose is worked out from the time and not accumulated, so a skipped frame causes
            // no drift. The scale is dropped because the constructor already set it from the
            // mover's size.
            Matrix4x4.Decompose(HouseLayout.MoverMatrix(Data, Time.time), out _, out var rot, out var pos);
            transform.SetPositionAndRotation(pos, rot);
        }
    }

    // The HUD a level shows: panels and lines of text drawn over the view every frame.
    sealed class Hud : IEngineSystem
    {
        /// <summary>
        /// Built once, so the HUD does not format 20 strings every frame.
        /// </summary>
        static readonly string[] Lines = Enumerable.Range(0, 20).Select(i => $"Objective {i + 1}: find the key to the cellar door").ToArray();
        readonly Runtime _rt;
        public Hud(Runtime rt) => _rt = rt;

        public void OnPreRender()
        {
            var o = _rt.Overlay;
            // The overlay is cleared and refilled each time; without this, the previous frame's
            // panels and text would pile up.
            o.Clear();
            for (int i = 0; i < 10; i++) o.Rect(new Vector4(20 + i * 60, 640, 50, 50), new Color(0, 0, 0, 0.5f));
            for (int i = 0; i < Lines.Length; i++) o.Text(Lines[i], new Vector4(20, 20 + i * 28, 700, 26), 20, Color.white);
        }
    }

    public Runtime Runtime { get; }

    /// <summary>Adds what a level draws besides its geometry: a HUD, sprites, number labels and particles.</summary>
    public ParticleSystem AddDressing()
    {
        Runtime.AddSystem(new Hud(Runtime));
        for (int i = 0; i < 10; i++)
        {
            var s = new GameObject("arrow").AddComponent<SpriteRenderer>();
            s.transform.position = new Vector3(3 + i * 2, 0.05f, 4);
            // Tilts the sprite by 90 degrees so that it lies flat, just above height 0.
            s.transform.rotation = Rotation.Euler(90, 0, 0);
            s.sprite = Assets.Get<Sprite>("blood");
        }
        for (int i = 0; i < 12; i++)
        {
            var t = new GameObject("label").AddComponent<TextMesh>();
            t.transform.position = new Vector3(2 + i * 1.8f, 1.2f, 7.7f);
            t.text = (i + 1).ToString();
            t.characterSize = 0.25f;
        }
        var fire = new GameObject("fire");
        fire.transform.position = new Vector3(12, 0.2f, 4);
        // Turns the object's local +z to point straight up.
        fire.transform.rotation = Rotation.Euler(-90, 0, 0);
        var ps = fire.AddComponent<ParticleSystem>();
        // At 100 particles a second living 2 seconds each, about 200 are alive once the flow is
        // steady.
        ps.emissionRate = 100; ps.startLifetime = 2; ps.startSpeed = 0.8f; ps.startSize = 0.2f; ps.additive = true;
        ps.startColor = new Color(1f, 0.55f, 0.2f, 0.8f);
        return ps;
    }

    public EngineHouse(RaylibBackend backend, HouseLayout house)
    {
        // The runtime must be current and the scene created before the first GameObject, since the
        // objects below are made without naming either.
        Runtime = new Runtime(backend).MakeCurrent();
        Runtime.Input.ScreenSize = backend.ScreenSize;
        Runtime.Scenes.CreateEmpty("House");
        var settings = new GameObject("Lighting").AddComponent<RenderSettings>();
        settings.ambientLight = new Color(0.1f, 0.1f, 0.12f);
        settings.fog = true;
        settings.fogDensity = 0.05f;
        settings.fogColor = new Color(0.03f, 0.03f, 0.04f);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        // Equals the fog colour, so distant surfaces fade into the background; BareHouse clears to
        // the same shade in bytes, 8, 8, 10.
        cam.AddComponent<Camera>().backgroundColor = new Color(0.03f, 0.03f, 0.04f);
        cam.AddComponent<Walker>();
        var box = MeshPrimitives.Get(PrimitiveType.Box);
        foreach (var p in house.Static)
        {
            var r = new GameObject("piece").AddComponent<MeshRenderer>();
            r.mesh = box;
            r.sharedMaterial = Assets.Get<Material>(p.Material);
            // Puts the piece in the engine's static batching, the counterpart of Merge in
            // BareHouse; movers are left unmarked because their transforms change.
            r.isStatic = true;
            r.transform.position = p.Position;
            r.transform.rotation = Rotation.Euler(0, p.Yaw, 0);
            r.transform.localScale = p.Size;
        }
        foreach (var m in house.Moving)
        {
            var go = new GameObject(m.Door ? "door" : "item");
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = box;
            r.sharedMaterial = Assets.Get<Material>(m.Material);
            go.transform.localScale = m.Size;
            go.AddComponent<Moving>().Data = m;
        }
        foreach (var l in house.Lamps)
        {
            var go = new GameObject("lamp");
            go.transform.position = l.Position;
            var light = go.AddComponent<Light>();
            light.color = new Color(l.Color.X, l.Color.Y, l.Color.Z);
            // Colour and intensity are set apart here, while BareHouse multiplies them beforehand.
            light.intensity = l.Intensity;
            light.range = l.Range;
        }
    }
}
