// The player release as a player gets it: the launcher in the release folder, no .NET from
// the machine (the runtime is inside), its own content. It starts at the splash and reaches
// the main menu with a real picture and a clean exit; the command its desktop entry
// installs plays level 1 to the win panel (the autoplay bot at the keys).
using System.Diagnostics;
using System.Text.Json;
using Compline.Engine;

namespace Compline.Window.Tests;

// It opens windows of its own on the same display, so never beside the window tests.
[Collection("window")]
public sealed class ReleaseTests
{
    static readonly string Release = ReleaseFolder.Find() ?? "";

    sealed record Run(int Exit, JsonElement Report, string Folder, string Output);

    static Run Play(string exe, string args, int seconds)
    {
        var folder = Directory.CreateTempSubdirectory("compline-release-").FullName;
        var psi = new ProcessStartInfo(exe)
        {
            Arguments = $"--prefs \"{folder}/progress.json\" --settings \"{folder}/settings.json\" --report \"{folder}/report.json\" --seconds {seconds} {args}",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // No .NET from the machine: the release must carry its own.
        psi.Environment.Remove("DOTNET_ROOT");
        psi.Environment["PATH"] = "/usr/bin:/bin";
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit((seconds + 60) * 1000), "the release did not exit");
        var report = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, "report.json"))).RootElement;
        return new Run(p.ExitCode, report, folder, output.Result + errors.Result);
    }

    [ReleaseFact]
    public void The_release_starts_at_the_splash_and_reaches_the_main_menu()
    {
        var shot = Path.Combine(WindowFixture.Screens, "release-main-menu.png");
        var run = Play(Path.Combine(Release, "compline"), $"--screenshot \"{shot}\" --at 8.5", 9);

        Assert.Equal(0, run.Exit);
        Assert.Equal("MainMenu", run.Report.GetProperty("scene").GetString());
        Assert.Equal(0, run.Report.GetProperty("exceptions").GetArrayLength());
        var picture = PngCodec.Decode(File.ReadAllBytes(shot), shot);
        var frame = new Frame(picture.Pixels, picture.width, picture.height);
        Assert.True(frame.Spread() > 6, $"the release's main menu is nearly uniform (spread {frame.Spread():0.0})");
        Assert.StartsWith($"[Info] {AppVersion.Display}", File.ReadLines(Path.Combine(run.Folder, "compline.log")).First());
    }

    [ReleaseFact]
    public void The_desktop_entry_command_plays_level_one_to_the_win()
    {
        var home = Directory.CreateTempSubdirectory("compline-home-").FullName;
        var install = new ProcessStartInfo("bash", $"\"{Path.Combine(Release, "install-desktop-entry.sh")}\"") { UseShellExecute = false, RedirectStandardOutput = true };
        install.Environment["HOME"] = home;
        install.Environment.Remove("XDG_DATA_HOME");
        using (var p = Process.Start(install)!) { p.StandardOutput.ReadToEnd(); p.WaitForExit(); Assert.Equal(0, p.ExitCode); }
        var entry = File.ReadAllLines(Path.Combine(home, ".local/share/applications/compline.desktop"));
        var exec = entry.Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..].Trim('"');
        Assert.Equal(Path.Combine(Release, "compline"), exec);

        var run = Play(exec, "--set Activity=0 --set CurrentLevel01=0 --scene GamePlay --autoplay", 90);

        Assert.Equal(0, run.Exit);
        Assert.Equal(1, run.Report.GetProperty("prefs").GetProperty("UnlockedLevel01").GetInt32());
        Assert.Contains(run.Report.GetProperty("activeObjects").EnumerateArray(), a => a.GetString() == "Canvas/winPanel");
    }
}
