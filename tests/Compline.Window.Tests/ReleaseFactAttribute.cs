// A test of the packed player release: needs a display and a release folder
// (COMPLINE_RELEASE, else the newest artifacts/release/compline-*-linux-x64 that
// tools/release.sh made); skipped, with the reason, without either.
namespace Compline.Window.Tests;

public sealed class ReleaseFactAttribute : FactAttribute
{
    public ReleaseFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no display (DISPLAY is not set)";
        else if (ReleaseFolder.Find() is null)
            Skip = "no release built (run bash tools/release.sh, or set COMPLINE_RELEASE)";
    }
}

public static class ReleaseFolder
{
    public static string? Find()
    {
        var given = Environment.GetEnvironmentVariable("COMPLINE_RELEASE");
        if (!string.IsNullOrEmpty(given)) return Directory.Exists(given) ? Path.GetFullPath(given) : null;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var releases = Path.Combine(dir.FullName, "artifacts", "release");
            if (!File.Exists(Path.Combine(dir.FullName, "Compline.slnx"))) continue;
            if (!Directory.Exists(releases)) return null;
            return Directory.GetDirectories(releases, "compline-*-linux-x64")
                .OrderByDescending(Directory.GetLastWriteTimeUtc).FirstOrDefault();
        }
        return null;
    }
}
