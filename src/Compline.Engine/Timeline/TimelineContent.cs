// Loads the timeline content (content/timelines/*.timeline.yaml), registered as assets under
// their file names. Animation tracks name clips from the animation content (load it first) or
// write their clip in place. A file with any problem is not registered; every problem is
// reported as file:line:col: message. See FORMAT.md beside this file.
namespace Compline.Engine;

/// <summary>
/// LoadAll hands each file's text to ParseTimeline, which has Read build the asset with one reader
/// method per track type. Readers report a problem and carry on where they can, so one load can
/// list several; ParseTimeline then drops the asset if its file had any.
/// </summary>
public static class TimelineContent
{
    public const string Suffix = ".timeline.yaml";

    /// <summary>Reads and registers every timeline under <paramref name="contentRoot"/>/timelines. Returns how many were registered.</summary>
    public static int LoadAll(string contentRoot, List<string> errors)
    {
        int count = 0;
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (path, name) in AssetFileReader.Files(Path.Combine(contentRoot, "timelines"), Suffix))
        {
            if (!AnimationContent.ReadFile(path, errors, out var text) || !AnimationContent.Unique(seen, name, path, "timeline", errors)) continue;
            var t = ParseTimeline(text, path, name, errors, Assets.Get<AnimationClip>);
            if (t is null) continue;
            Assets.Add(name, t);
            count++;
        }
        return count;
    }

    /// <summary>
    /// The words a file may use for 'after'. Without that key the track keeps its own default.
    /// </summary>
    static readonly (string, PostPlaybackState)[] s_after =
        { ("active", PostPlaybackState.Active), ("inactive", PostPlaybackState.Inactive), ("revert", PostPlaybackState.Revert), ("leave", PostPlaybackState.LeaveAsIs) };

    /// <summary>A timeline from the text of a timeline file; clips named by animation tracks are found through <paramref name="clips"/>.</summary>
    public static TimelineAsset? ParseTimeline(string text, string file, string name, List<string> errors, Func<string, AnimationClip?> clips)
    {
        // A collector for this file alone: the caller's list may already hold errors from other
        // files, which must not make this one fail.
        var ce = new ContentErrors();
        var r = new AssetFileReader(file, ce);
        var root = DataReader.Parse(text, file, ce);
        TimelineAsset? asset = null;
        // The count test keeps a file that failed to parse from also being called empty.
        if (root is null && ce.Count == 0) r.Error(null, "the file is empty; a timeline needs 'tracks'");
        else if (r.Map(root, "a timeline file") is { } m) asset = Read(r, m, name, clips);
        errors.AddRange(ce.Lines());
        return ce.Count == 0 ? asset : null;
    }

    /// <summary>
    /// The asset returned may be incomplete after an error; ParseTimeline discards it then, so
    /// skipping a bad item here is enough.
    /// </summary>
    static TimelineAsset Read(AssetFileReader r, DataMap m, string name, Func<string, AnimationClip?> clips)
    {
        r.CheckKeys(m, "a timeline", "duration", "tracks");
        var asset = new TimelineAsset(name);
        if (m.Get("duration") is { } dn && r.Number(dn, "duration", out var d))
        {
            // Zero is refused because fixedDuration 0 means "up to the last clip or marker"; a
            // file asks for that by leaving the key out.
            if (d <= 0) r.Error(dn, "duration must be above 0");
            else asset.fixedDuration = d;
        }
        if (r.List(r.Required(m, "tracks", "a timeline"), "tracks") is not { } tracks) return asset;
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in tracks.Items)
        {
            if (r.Map(item, "a track") is not { } tm) continue;
            var typeNode = r.Required(tm, "type", "a track");
            if (typeNode is null || !r.Choice(typeNode, "a track's type", out string type, ("activation", "activation"), ("animation", "animation"), ("signal", "signal"), ("caption", "caption"))) continue;
            // The type was checked just above, so the default arm stands for caption.
            TimelineTrack? track = type switch
            {
                "activation" => ReadActivation(r, tm),
                "animation" => ReadAnimation(r, tm, name, clips),
                "signal" => ReadSignals(r, tm),
                _ => ReadCaptions(r, tm),
            };
            if (track is null) continue;
            // The number counts the tracks read so far, whatever their type: an unnamed animation
            // track after one activation track becomes "animation1".
            track.name = tm.Get("name") is { } nn ? r.Text(nn, "a track's name") ?? "" : $"{type}{asset.tracks.Count}";
            // Bindings find tracks by name alone. A generated name can also clash with a written
            // one; with no name to point at, the error points at the track.
            if (!names.Add(track.name)) r.Error(tm.Get("name") ?? tm, $"two tracks are named '{track.name}'; director bindings need the names apart");
            if (tm.Get("binding") is { } bn) track.bindingPath = r.Text(bn, "a track's binding") ?? "";
            if (tm.Get("muted") is { } mn && r.Bool(mn, "muted", out var muted)) track.muted = muted;
            asset.tracks.Add(track);
        }
        return asset;
    }

    /// <summary>
    /// Keys that Read handles for each track itself. The track readers check keys first, so they
    /// must accept these too.
    /// </summary>
    static readonly string[] s_common = { "type", "name", "binding", "muted" };

    static string[] Keys(params string[] own) => s_common.Concat(own).ToArray();

    // A track whose only key of its own is its list (clips: or markers:): its keys checked, and the list, or null (said) when missing.
    static DataList? TrackList(AssetFileReader r, DataMap m, string track, string key)
    {
        r.CheckKeys(m, track, Keys(key));
        return r.List(r.Required(m, key, track), key);
    }

    /// <summary>
    /// Reads a time range written as a list or a map. A list's third item is handed back in extra
    /// for the caller to use or refuse: [1, 3, Hello] gives start 1, end 3 and the node of Hello.
    /// Use start and end only when this returns true.
    /// </summary>
    static bool Range(AssetFileReader r, DataNode n, string what, out double start, out double end, out DataNode? extra)
    {
        start = end = 0; extra = null;
        DataNode? sn, en;
        if (n is DataList l && (l.Items.Count == 2 || l.Items.Count == 3)) { sn = l.Items[0]; en = l.Items[1]; if (l.Items.Count == 3) extra = l.Items[2]; }
        else if (n is DataMap m) { sn = r.Required(m, "start", what); en = r.Required(m, "end", what); }
        else { r.Error(n, $"{what} is [start, end] or {{start: s, end: e}}, not {n.Describe()}"); return false; }
        if (sn is null || en is null || !r.Number(sn, $"{what}'s start", out start) || !r.Number(en, $"{what}'s end", out end)) return false;
        if (start < 0) { r.Error(sn, $"{what} starts before 0"); return false; }
        // Equal times are refused too, so an accepted range has a length above zero.
        if (end <= start) { r.Error(en, $"{what} must end after it starts ({start} to {end})"); return false; }
        return true;
    }

    static ActivationTrack? ReadActivation(AssetFileReader r, DataMap m)
    {
        r.CheckKeys(m, "an activation track", Keys("clips", "after"));
        var t = new ActivationTrack();
        if (m.Get("after") is { } an && r.Choice(an, "after", out PostPlaybackState after, s_after)) t.postPlaybackState = after;
        if (r.List(r.Required(m, "clips", "an activation track"), "clips") is { } list)
            foreach (var c in list.Items)
            {
                if (c is DataMap cm) r.CheckKeys(cm, "an activation clip", "start", "end");
                if (Range(r, c, "an activation clip", out var s, out var e, out var extra))
                {
                    // The clip is still added below, but the error already keeps the file from
                    // being registered.
                    if (extra is not null) r.Error(extra, "an activation clip is [start, end]");
                    // Files give an end and clips store a duration: [2, 5] becomes start 2,
                    // duration 3.
                    t.AddClip(s, e - s);
                }
            }
        return t;
    }

    /// <summary>
    /// Each clip is either a name, looked up through clips, or a map read in place. One written in
    /// place is named after the timeline and its position, such as "intro/0" for the first clip of
    /// intro.
    /// </summary>
    static AnimationTrack? ReadAnimation(AssetFileReader r, DataMap m, string timeline, Func<string, AnimationClip?> clips)
    {
        var t = new AnimationTrack();
        if (TrackList(r, m, "an animation track", "clips") is not { } list) return t;
        foreach (var item in list.Items)
        {
            if (r.Map(item, "an animation clip") is not { } cm) continue;
            r.CheckKeys(cm, "an animation clip", "start", "clip", "duration", "clipIn", "speed");
            if (!r.Number(r.Required(cm, "start", "an animation clip"), "start", out var start)) continue;
            if (start < 0) { r.Error(cm.Get("start"), "an animation clip starts before 0"); continue; }
            AnimationClip? clip = null;
            var cn = r.Required(cm, "clip", "an animation clip");
            if (cn is DataScalar cs && !cs.IsNull)
            {
                clip = clips(cs.Value);
                if (clip is null) { r.Error(cn, $"no clip named '{cs.Value}'"); continue; }
            }
            else if (cn is DataMap inline) clip = AnimationContent.ReadClip(r, inline, $"{timeline}/{t.clips.Count}");
            else { if (cn is not null) r.Error(cn, $"an animation clip's 'clip' is a clip name or a clip written in place, not {cn.Describe()}"); continue; }
            // The default length is the clip's own length in timeline seconds, and speed does not
            // change it: a 4-second clip at speed 2 still gets duration 4.
            var tc = new TimelineClip { start = start, animationClip = clip, duration = clip.length };
            if (cm.Get("duration") is { } dn && r.Number(dn, "duration", out var dur))
            {
                if (dur <= 0) r.Error(dn, "duration must be above 0");
                else tc.duration = dur;
            }
            // A negative clipIn becomes 0 without an error, unlike a negative start, which is
            // reported.
            if (cm.Get("clipIn") is { } ci && r.Number(ci, "clipIn", out var clipIn)) tc.clipIn = Math.Max(0, clipIn);
            if (cm.Get("speed") is { } sp && r.Number(sp, "speed", out var speed)) tc.timeScale = speed;
            t.clips.Add(tc);
        }
        // Clips were added straight to the list, not through AddClip, because clipIn and speed had
        // to be set; the sort is therefore done here. ApplyState relies on this order to find the
        // current clip.
        t.clips.Sort(static (a, b) => a.start.CompareTo(b.start));
        return t;
    }

    /// <summary>
    /// Reads markers in either form; AddMarker keeps them sorted, so the file may list them in any
    /// order.
    /// </summary>
    static SignalTrack? ReadSignals(AssetFileReader r, DataMap m)
    {
        var t = new SignalTrack();
        if (TrackList(r, m, "a signal track", "markers") is not { } list) return t;
        foreach (var item in list.Items)
        {
            DataNode? tn, nn;
            if (item is DataList l && l.Items.Count == 2) { tn = l.Items[0]; nn = l.Items[1]; }
            else if (item is DataMap mm) { r.CheckKeys(mm, "a marker", "time", "name"); tn = r.Required(mm, "time", "a marker"); nn = r.Required(mm, "name", "a marker"); }
            else { r.Error(item, $"a marker is [time, name] or {{time: t, name: n}}, not {item.Describe()}"); continue; }
            if (tn is null || nn is null || !r.Number(tn, "a marker's time", out var time)) continue;
            // Zero is allowed: when playback starts at 0, the first step includes its starting
            // time and fires the marker.
            if (time < 0) { r.Error(tn, "a marker's time must not be negative"); continue; }
            if (r.Text(nn, "a marker's name") is { } name) t.AddMarker(time, name);
        }
        return t;
    }

    /// <summary>
    /// Captions stay in file order, unsorted, so where two overlap the one written first is shown.
    /// </summary>
    static CaptionTrack? ReadCaptions(AssetFileReader r, DataMap m)
    {
        var t = new CaptionTrack();
        if (TrackList(r, m, "a caption track", "clips") is not { } list) return t;
        foreach (var item in list.Items)
        {
            if (item is DataMap cm) r.CheckKeys(cm, "a caption", "start", "end", "text");
            if (!Range(r, item, "a caption", out var s, out var e, out var extra)) continue;
            // The list form carries its text as the third item and the map form under 'text'. A
            // bare [1, 3] is a valid range but has neither, so it is reported.
            var textNode = extra ?? (item as DataMap)?.Get("text");
            if (textNode is null) { r.Error(item, "a caption needs its text"); continue; }
            if (r.Text(textNode, "a caption's text") is { } text) t.AddCaption(s, e, text);
        }
        return t;
    }
}
