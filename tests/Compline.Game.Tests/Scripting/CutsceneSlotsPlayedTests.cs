using Xunit.Abstractions;
using Compline.Game.Tests.Autoplay;

namespace Compline.Game.Tests.Scripting;

/// <summary>
/// The twelve cutscene slots: every slot that holds its timeline in the level scene is played by some built level (a
/// level's event list plays the slot by number with PlayFromTimelines, a TimelineController names it in Cutscene, or a
/// level's own controller plays the slot's asset in OverideThisTimeline). Slots no lane has filled yet are listed in
/// the test's output, so a run shows which are still to come.
/// </summary>
public class CutsceneSlotsPlayedTests(ITestOutputHelper output)
{
    [Fact]
    public void Every_filled_cutscene_slot_is_played_by_a_built_level()
    {
        var scene = File.ReadAllText(Path.Combine(RepoContent.Root, "scenes", "GamePlay.yaml"));
        var levels = RepoContent.BuiltLevels()
            .Select(a => File.ReadAllText(Path.Combine(RepoContent.Root, "levels", $"{LevelCatalog.FileName(a)}.yaml")))
            .ToList();
        var missing = new List<string>();
        foreach (var slot in Enum.GetValues<Cutscene>())
        {
            int n = (int)slot;
            bool filled = System.Text.RegularExpressions.Regex.IsMatch(scene, $@"^\s*- {slot}\s+# {n} {slot}\s*$", System.Text.RegularExpressions.RegexOptions.Multiline);
            bool played = levels.Any(l => l.Contains($"method: PlayFromTimelines, arg: {n}}}") || l.Contains($"Cutscene: {slot}") || l.Contains($"OverideThisTimeline: {slot}"));
            if (!filled) output.WriteLine($"slot {n} {slot}: not filled yet{(played ? " (a level already plays it)" : "")}");
            else if (!played) missing.Add($"{n} {slot}");
        }
        Assert.True(missing.Count == 0, "filled cutscene slots that no built level plays:\n" + string.Join("\n", missing));
    }
}
