// Components the content tests build from scene files: one of every kind of field, a door
// prefab's parts, and a call target that counts what reached it.
using System.Numerics;
using Compline.Engine;

namespace Compline.Engine.Tests.Content;

/// <summary>
/// Scene text names these types and their members as plain strings, so a rename here breaks
/// snippets and expected messages in the tests. Probe and Door hold event lists whose calls land on
/// a Target, which keeps what it received in public fields for a test to read afterwards. Probe and
/// Door also record their engine callbacks, which lets a test tell whether Awake ran, how often,
/// and what was already set by then.
/// </summary>
public static class ContentProbes
{
    public enum Mode { Easy, Hard }

    [Flags] public enum Parts { None = 0, Head = 1, Body = 2, Legs = 4 }

    [Serializable]
    public class MoveSettings
    {
        public float speed = 2f;
        public float jump = 1f;
        public Transform? anchor;
    }

    public sealed class Probe : Component
    {
        public int count;
        public float speed;
        public double ratio;
        public bool flag;
        public string label = "";
        public Mode mode;
        public Parts parts;
        public Vector2 v2;
        public Vector3 v3;
        public Vector4 v4;
        public Quaternion rot = Quaternion.Identity;
        public Color tint;
        public LayerMask mask;
        public AnimationCurve curve = new();
        public int[] numbers = Array.Empty<int>();
        public List<string> words = new();
        public MoveSettings move = new();
        public List<MoveSettings> moves = new();
        public GameObject? other;
        public Transform? otherT;
        public Target? targetComp;
        public List<Transform> points = new();
        public Sprite? icon;
        public EventList onFire = new();
        public EventList<float> onValue = new();
        /// <summary>
        /// Private, so it needs the attribute to be bound from a file; tests read it through
        /// Hidden.
        /// </summary>
        [SerializeField] float hidden = 0f;
        /// <summary>
        /// The attribute keeps this public field out of content: a scene that writes it gets a "has
        /// no field" error.
        /// </summary>
        [NonSerializedState] public int runtimeOnly;
        /// <summary>
        /// The tooltip text appears in binding errors, as in "Probe.walk (walking speed) expects a
        /// number".
        /// </summary>
        [Tooltip("walking speed")] public float walk;

        public float Hidden => hidden;
        public int validated;
        public bool awakeSawReferences;

        protected internal override void OnValidate() => validated++;
        /// <summary>
        /// True only if the reference was already set and OnValidate had run exactly once, which
        /// pins the wake order.
        /// </summary>
        protected internal override void Awake() => awakeSawReferences = other is not null && validated == 1;
    }

    public sealed class Target : Component
    {
        public int hits;
        public float level;
        public string said = "";
        public EngineObject? got;
        public Mode mode;

        public void Hit() => hits++;
        public void Add(int n) => hits += n;
        public void Say(string s) => said = s;
        public void Take(Transform t) => got = t;
        public void SetMode(Mode m) => mode = m;
    }

    public sealed class Door : Component
    {
        public float angle = 90f;
        public bool locked;
        public Transform? hinge;
        public EventList onOpen = new();
        public int awoken;

        public void Open() => onOpen.Invoke();
        protected internal override void Awake() => awoken++;
    }

    public sealed class DoorLock : Component
    {
        public string key = "";
    }

    /// <summary>Shares its short name with <see cref="OtherProbes.Dup"/>.</summary>
    public sealed class Dup : Component { }
}
