// Base of everything that lives in a scene. A destroyed object compares equal to null,
// so game code can test a reference with `x != null` or `if (x)` and see a destroyed
// target as unset.
namespace Compline.Engine;

public abstract class EngineObject
{
    static int s_nextId;

    readonly int _id = Interlocked.Increment(ref s_nextId);
    string _name = "";

    public int InstanceId => _id;

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once destroyed (after the end of the frame that asked for it).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Marked for destruction at the end of this frame.</summary>
    public bool IsPendingDestroy { get; internal set; }

    public static bool IsAlive(EngineObject? o) => o is not null && !o.IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aLive = IsAlive(a), bLive = IsAlive(b);
        if (!aLive || !bLive) return aLive == bLive;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => IsAlive(o);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => _id;

    public override string ToString() => $"{_name} ({GetType().Name})";

    /// <summary>Destroys an object or component at the end of the frame (or after a delay in scaled seconds).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!IsAlive(obj)) return;
        Runtime.Current.Destroyer.Schedule(obj!, delay);
    }

    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go is null) return;
        go.transform.root.gameObject.SurvivesSceneLoads = true;
    }

    public static T Instantiate<T>(T original) where T : EngineObject => Instantiate(original, null);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject
    {
        var sourceGo = original as GameObject ?? (original as Component)?.gameObject
            ?? throw new ArgumentException("only objects and components can be copied", nameof(original));
        var copy = ObjectCloner.Clone(sourceGo, parent, worldPositionStays);
        if (original is GameObject) return (T)(EngineObject)copy;
        var path = ObjectCloner.RelativeIndex(sourceGo, (Component)(EngineObject)original);
        return (T)(EngineObject)copy.GetComponentsUnsafe()[path];
    }

    public static GameObject Instantiate(GameObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var copy = ObjectCloner.Clone(original, parent, false, position, rotation);
        return copy;
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => Runtime.Current.Scenes.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
        => Runtime.Current.Scenes.FindObjectsOfType<T>(includeInactive);
}
