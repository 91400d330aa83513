// The benchmark house built as engine objects: static pieces marked isStatic (batched by the
// engine), movers driven by a component, lights, fog and a camera that walks.
using System.Numerics;
using Compline.Engine;
using Compline.Raylib;

namespace Compline.Bench.Render;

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
        public HouseLayout.Mover Data;

        protected internal override void Update()
        {
            Matrix4x4.Decompose(HouseLayout.MoverMatrix(Data, Time.time), out _, out var rot, out var pos);
            transform.SetPositionAndRotation(pos, rot);
        }
    }

    public Runtime Runtime { get; }

    public EngineHouse(RaylibBackend backend, HouseLayout house)
    {
        Runtime = new Runtime(backend).MakeCurrent();
        Runtime.Input.ScreenSize = backend.ScreenSize;
        Runtime.Scenes.CreateEmpty("House");
        var settings = new GameObject("Lighting").AddComponent<RenderSettings>();
        settings.ambientLight = new Color(0.1f, 0.1f, 0.12f);
        settings.fog = true;
        settings.fogDensity = 0.05f;
        settings.fogColor = new Color(0.03f, 0.03f, 0.04f);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>().backgroundColor = new Color(0.03f, 0.03f, 0.04f);
        cam.AddComponent<Walker>();
        var box = MeshPrimitives.Get(PrimitiveType.Box);
        foreach (var p in house.Static)
        {
            var r = new GameObject("piece").AddComponent<MeshRenderer>();
            r.mesh = box;
            r.sharedMaterial = Assets.Get<Material>(p.Material);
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
            light.intensity = l.Intensity;
            light.range = l.Range;
        }
    }
}
