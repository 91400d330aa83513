/*
 * Follows a crash report from one run to the next in a temporary folder. CrashReport.Write returns
 * the report's path, TakePrevious hands that path out once and removes the marker file, and
 * NoticeOnLaunch puts it in AppVersion.PreviousCrashReport. The log and that property are static
 * state, so the class joins the process-wide collection, whose tests do not run in parallel with
 * each other.
 */
using Compline;
using Compline.Engine;

namespace Compline.Game.Tests.Host;

[Collection(ProcessWide.Name)]
public class CrashReportTests
{
    static string TempFolder() => Directory.CreateTempSubdirectory("compline-crash-").FullName;

    /// <summary>
    /// Throws and catches, because an exception that was only constructed has no stack trace.
    /// </summary>
    static Exception Thrown()
    {
        try { throw new InvalidOperationException("the lamp fell"); }
        catch (Exception e) { return e; }
    }

    [Fact]
    public void A_report_holds_the_exception_version_machine_and_log_and_the_next_launch_is_told_once()
    {
        var folder = TempFolder();
        // Must be logged before Write, since the report is expected to hold this line.
        Log.Info("walking into the kitchen");

        var path = CrashReport.Write(Thrown(), folder);

        Assert.NotNull(path);
        Assert.Equal(folder, Path.GetDirectoryName(path));
        var text = File.ReadAllText(path!);
        Assert.Contains(AppVersion.Display, text);
        Assert.Contains("InvalidOperationException: the lamp fell", text);
        Assert.Contains("renderer:", text);
        Assert.Contains("walking into the kitchen", text);
        Assert.Equal(path, CrashReport.TakePrevious(folder));
        Assert.Null(CrashReport.TakePrevious(folder));
        Assert.True(File.Exists(path), "the report itself stays for the player to send");
    }

    [Theory]
    [InlineData("/etc/passwd")]
    [InlineData("crash-missing.txt")]
    [InlineData("")]
    public void A_marker_naming_anything_but_a_report_in_its_folder_is_ignored(string named)
    {
        var folder = TempFolder();
        // A bare name is joined to the folder, so crash-missing.txt is refused for not existing
        // rather than for being relative; the rooted and empty values are written unchanged.
        File.WriteAllText(Path.Combine(folder, CrashReport.MarkerName), named.Length > 0 && !Path.IsPathRooted(named) ? Path.Combine(folder, named) : named);

        Assert.Null(CrashReport.TakePrevious(folder));
        // A refused marker is deleted as well, so it is not read again at the next launch.
        Assert.False(File.Exists(Path.Combine(folder, CrashReport.MarkerName)));
    }

    [Fact]
    public void A_report_that_cannot_be_written_returns_null_instead_of_throwing()
    {
        var folder = TempFolder();
        // A plain file stands where a parent folder is needed, so "sub" cannot be created under it
        // whatever the user's permissions.
        var blocked = Path.Combine(folder, "file");
        File.WriteAllText(blocked, "");
        Assert.Null(CrashReport.Write(Thrown(), Path.Combine(blocked, "sub")));
    }

    [Fact]
    public void The_launch_after_a_crash_knows_where_its_report_is()
    {
        var folder = TempFolder();
        var report = CrashReport.Write(Thrown(), folder);
        // The finally clears the static property even when an assertion fails, so later tests do
        // not see this report.
        try
        {
            CrashReport.NoticeOnLaunch(folder);
            Assert.Equal(report, AppVersion.PreviousCrashReport);
            Assert.False(File.Exists(Path.Combine(folder, CrashReport.MarkerName)));
        }
        finally { AppVersion.PreviousCrashReport = null; }
    }
}
