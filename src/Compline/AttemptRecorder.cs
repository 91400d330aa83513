// Every level attempt becomes a replay: from the moment the level scene wakes until it is
// left (or the game quits), its input, seed and frame deltas are recorded and written to
// "replays/" beside the progress store as "<UTC time>-level<NN>-<outcome>.replay". The last
// 20 attempts are kept, and every win. With --record the whole run is one replay instead.
using System.Globalization;
using Compline.Engine;
using Compline.Game;

namespace Compline;

public sealed class AttemptRecorder : IEngineSystem
{
    public const int KeptAttempts = 20;
    public const string FolderName = "replays";

    readonly Runtime _rt;
    readonly string _folder;
    ReplayRecorder? _current;
    string _outcome = "left";
    int _activity;

    /// <summary>The last attempt written (tests, the win panel's best-time replay).</summary>
    public string? LastSaved { get; private set; }

    public AttemptRecorder(Runtime rt, string dataFolder)
    {
        _rt = rt;
        _folder = Path.Combine(dataFolder, FolderName);
        rt.Scenes.SceneActivating += OnActivating;
    }

    void OnActivating(Scene scene)
    {
        Finish();
        if (scene.name != GameManager.GamePlayScene) return;
        _activity = PlayerPrefs.GetInt(ProgressKeys.Activity);
        var header = ReplayHeader.Capture(_rt, scene.name);
        header.Extra["activity"] = _activity.ToString(CultureInfo.InvariantCulture);
        _current = new ReplayRecorder(header);
        _outcome = "left";
        _rt.Recorder = _current;
    }

    public void OnUpdated()
    {
        if (_current is null || _outcome != "left") return;
        var gm = GameManager.instance;
        if (gm == null) return;
        if (gm.winPanel != null && gm.winPanel.activeInHierarchy) _outcome = "win";
        else if (gm.losePanel != null && gm.losePanel.activeInHierarchy) _outcome = "death";
    }

    public void OnShutdown() => Finish();

    void Finish()
    {
        var rec = _current;
        if (rec is null) return;
        _current = null;
        if (_rt.Recorder == rec) _rt.Recorder = null;
        if (rec.Frames == 0) return;
        var name = $"{DateTime.UtcNow:yyyyMMdd'T'HHmmssfff'Z'}-level{_activity + 1:00}-{_outcome}.replay";
        try
        {
            var path = Path.Combine(_folder, name);
            rec.Save(path, _outcome);
            LastSaved = path;
            Prune();
            KeepBestRun(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Replay of the attempt not saved ({_folder}): {e.Message}");
        }
    }

    // A win that set the level's best time keeps its replay beside the records, apart from the pruned attempts.
    void KeepBestRun(string path)
    {
        var records = BestTimes.Current;
        if (_outcome != "win" || records.PendingReplay != _activity || records.FilePath is not { } file) return;
        var best = Path.Combine(Path.GetDirectoryName(file)!, $"best-level{_activity + 1:00}.replay");
        File.Copy(path, best, overwrite: true);
        records.SetReplay(_activity, best);
    }

    // Names start with the time, so name order is age order; wins are never pruned.
    void Prune()
    {
        var attempts = Directory.GetFiles(_folder, "*.replay")
            .Where(f => !f.EndsWith("-win.replay", StringComparison.Ordinal))
            .OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal).ToList();
        for (int i = 0; i < attempts.Count - KeptAttempts; i++) File.Delete(attempts[i]);
    }
}
