// Where activation and deactivation walk the object tree and call the components'
// lifecycle steps. Every callback is guarded: an exception is logged with the object's
// path and the walk goes on.
namespace Compline.Engine;

internal static class Lifecycle
{
    /// <summary>Sets active-in-hierarchy for the subtree and runs Awake/OnEnable or OnDisable where it changed.</summary>
    public static void Propagate(GameObject go, bool parentChainActive)
    {
        bool now = parentChainActive && go.activeSelf && !go.IsDestroyed;
        if (now == go.ActiveInHierarchyCached) return;
        go.ActiveInHierarchyCached = now;
        var comps = go.GetComponentsUnsafe();
        if (now)
        {
            // Children wake after their parent's components, like a scene load in tree order.
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is Transform || c.IsDestroyed || !go.ActiveInHierarchyCached) continue;
                AwakeAndEnable(c);
            }
            // A callback above may have switched this object off again.
            if (!go.ActiveInHierarchyCached) return;
            foreach (var child in go.transform.Children.ToArray())
                if (ReferenceEquals(child.parent, go.transform)) Propagate(child.gameObject, go.ActiveInHierarchyCached);
        }
        else
        {
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is Transform || c.IsDestroyed) continue;
                Disable(c);
                Runtime.Current.Routines.StopAll(c);
            }
            foreach (var child in go.transform.Children.ToArray())
                if (ReferenceEquals(child.parent, go.transform)) Propagate(child.gameObject, false);
        }
    }

    public static void AwakeAndEnable(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            Guard(c, "Awake", static x => x.Awake());
            if (c.IsDestroyed || !c.gameObject.activeInHierarchy) return;
        }
        if (c.Enabled) Enable(c);
    }

    public static void Enable(Component c)
    {
        if (c.EnabledCalled || c.IsDestroyed || c is Transform) return;
        if (!c.Awoken) { AwakeAndEnable(c); return; }
        c.EnabledCalled = true;
        var rt = Runtime.Current;
        rt.Components.Add(c);
        Guard(c, "OnEnable", static x => x.OnEnable());
    }

    public static void Disable(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        Runtime.Current.Components.Remove(c);
        Guard(c, "OnDisable", static x => x.OnDisable());
    }

    /// <summary>Destroys a component now (the end-of-frame sweep calls this).</summary>
    public static void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        Disable(c);
        var rt = Runtime.Current;
        rt.Routines.StopAll(c);
        rt.Invokes.Cancel(c, null);
        if (c.Awoken && !c.DestroyCalled)
        {
            c.DestroyCalled = true;
            Guard(c, "OnDestroy", static x => x.OnDestroy());
        }
        c.IsDestroyed = true;
        c.gameObject.RemoveComponentUnsafe(c);
    }

    /// <summary>Destroys an object and its subtree now: OnDisable for what was live, then OnDestroy, children first.</summary>
    public static void DestroyObject(GameObject go)
    {
        if (go.IsDestroyed) return;
        if (go.activeInHierarchy) Propagate(go, false);
        DestroyTree(go);
        go.transform.parent?.RemoveChildUnsafe(go.transform);
        go.Scene?.RemoveRoot(go);
    }

    static void DestroyTree(GameObject go)
    {
        foreach (var child in go.transform.Children.ToArray()) DestroyTree(child.gameObject);
        var comps = go.GetComponentsUnsafe();
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            var c = comps[i];
            if (c is Transform) continue;
            DestroyComponent(c);
        }
        go.transform.IsDestroyed = true;
        go.IsDestroyed = true;
    }

    public static void Start(Component c)
    {
        if (c.Started) return;
        c.Started = true;
        Guard(c, "Start", static x => x.Start());
    }

    public static void Guard(Component c, string step, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { Log.Exception(e, $"{c.DebugPath}.{step}"); }
    }
}
