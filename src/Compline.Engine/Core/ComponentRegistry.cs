// The enabled components that have per-frame steps, in the order they were enabled.
// Removal leaves a hole that is swept out between walks, so a walk over a snapshot never
// sees the list change under it.
namespace Compline.Engine;

/// <summary>
/// Add and Remove choose tracks from the component's Flags, so the flags must be the same at both
/// calls or an entry stays behind in a track.
/// </summary>
internal sealed class ComponentRegistry
{
    sealed class Track
    {
        /// <summary>
        /// Slots below Count are in use and may hold null; Holes counts those nulls.
        /// </summary>
        public Component?[] Items = new Component?[64];
        public int Count, Holes;
        public Component?[] Snapshot = new Component?[64];

        public void Add(Component c)
        {
            if (Count == Items.Length) Array.Resize(ref Items, Count * 2);
            Items[Count++] = c;
        }

        public void Remove(Component c)
        {
            // The slot is set to null and nothing shifts, so the other entries keep their order
            // until Compact. A component that is not in the track changes nothing.
            for (int i = Count - 1; i >= 0; i--)
                if (ReferenceEquals(Items[i], c)) { Items[i] = null; Holes++; return; }
        }

        /// <summary>
        /// Slides the live entries down in order: A, null, C with Count 3 becomes A, C with Count
        /// 2. The freed tail is cleared so it holds no stale references.
        /// </summary>
        public void Compact()
        {
            if (Holes == 0) return;
            int w = 0;
            for (int r = 0; r < Count; r++) if (Items[r] is not null) Items[w++] = Items[r];
            Array.Clear(Items, w, Count - w);
            Count = w; Holes = 0;
        }

        public int TakeSnapshot()
        {
            Compact();
            // The old contents need no copying because the next line overwrites the first Count
            // slots.
            if (Snapshot.Length < Count) Snapshot = new Component?[Items.Length];
            Array.Copy(Items, Snapshot, Count);
            return Count;
        }
    }

    readonly Track _update = new(), _fixed = new(), _late = new();
    readonly List<Component> _pendingStart = new();
    readonly List<Component> _startBuffer = new();

    public int EnabledCount { get; private set; }

    public void Add(Component c)
    {
        EnabledCount++;
        if ((c.Flags & LifecycleFlags.Update) != 0) _update.Add(c);
        if ((c.Flags & LifecycleFlags.FixedUpdate) != 0) _fixed.Add(c);
        if ((c.Flags & LifecycleFlags.LateUpdate) != 0) _late.Add(c);
        if (!c.Started) _pendingStart.Add(c);
    }

    /// <summary>
    /// Leaves _pendingStart alone; RunPendingStarts skips an entry that is no longer active and
    /// enabled.
    /// </summary>
    public void Remove(Component c)
    {
        EnabledCount--;
        if ((c.Flags & LifecycleFlags.Update) != 0) _update.Remove(c);
        if ((c.Flags & LifecycleFlags.FixedUpdate) != 0) _fixed.Remove(c);
        if ((c.Flags & LifecycleFlags.LateUpdate) != 0) _late.Remove(c);
    }

    /// <summary>Runs Start for every component enabled since the last call, including ones enabled by those Starts.</summary>
    public void RunPendingStarts()
    {
        // A Start may enable more components, which adds to _pendingStart. Moving the batch to
        // _startBuffer keeps the foreach valid, and the outer loop picks up the newcomers.
        while (_pendingStart.Count > 0)
        {
            _startBuffer.Clear();
            _startBuffer.AddRange(_pendingStart);
            _pendingStart.Clear();
            // One switched off before its Start is queued again when it is enabled again.
            foreach (var c in _startBuffer)
                if (!c.Started && c.isActiveAndEnabled) Lifecycle.Start(c);
        }
        _startBuffer.Clear();
    }

    public void RunUpdate() => Walk(_update, 0);
    public void RunFixedUpdate() => Walk(_fixed, 1);
    public void RunLateUpdate() => Walk(_late, 2);

    /// <summary>
    /// Components added during the walk wait for the next one. Those disabled or destroyed by an
    /// earlier step are still in the snapshot, so their state is tested just before the call. An
    /// exception is logged and the walk goes on.
    /// </summary>
    static void Walk(Track track, int step)
    {
        int n = track.TakeSnapshot();
        var snap = track.Snapshot;
        for (int i = 0; i < n; i++)
        {
            var c = snap[i]!;
            // Emptied so the reused array does not keep the component reachable after the walk.
            snap[i] = null;
            if (!c.EnabledCalled || !c.Started || c.IsDestroyed) continue;
            try
            {
                switch (step)
                {
                    case 0: c.Update(); break;
                    case 1: c.FixedUpdate(); break;
                    default: c.LateUpdate(); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{c.DebugPath}.{(step == 0 ? "Update" : step == 1 ? "FixedUpdate" : "LateUpdate")}");
            }
        }
    }
}
