/*
 * Checks where the store, the settings and the log are placed. BaseDirectory is tested with passed
 * values alone, while the default paths are tested by changing the real environment variables and
 * putting them back. The expected paths use forward slashes and the XDG layout, so they hold on
 * Linux.
 */
using Compline.Engine;

namespace Compline.Engine.Tests.Storage;

/// <summary>
/// Environment variables belong to the whole process. Tests in one xUnit collection do not run in
/// parallel with each other, so they cannot see each other's changes.
/// </summary>
[Collection(ProcessWide.Name)]
public class StoragePathsTests
{
    [Theory]
    [InlineData("/data/xdg", "/home/ann", "/data/xdg")]
    [InlineData("", "/home/ann", "/home/ann/.local/share")]
    [InlineData(null, "/home/ann", "/home/ann/.local/share")]
    // A relative value is invalid under the XDG rules and ignored.
    [InlineData("relative/dir", "/home/ann", "/home/ann/.local/share")]
    public void The_XDG_variable_is_used_only_when_it_is_an_absolute_path(string? value, string home, string expected)
    {
        Assert.Equal(expected, StoragePaths.BaseDirectory(value, home, Path.Combine(".local", "share")));
    }

    [Fact]
    public void Default_files_follow_the_environment_and_the_log_sits_beside_the_store()
    {
        var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/data");
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", "/srv/config");
            Assert.Equal("/srv/data/compline/progress.json", ProgressStore.DefaultPath());
            Assert.Equal("/srv/config/compline/settings.json", DesktopSettings.DefaultPath());

            // Null removes the variable, which leads to the fallback under the home folder.
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", null);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(Path.Combine(home, ".config", "compline", "settings.json"), DesktopSettings.DefaultPath());
        }
        finally
        {
            // A variable that was unset was read as null, and setting null removes it again.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", data);
            Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", config);
        }

        Assert.Equal("/srv/data/compline/compline.log", StoragePaths.LogFileFor("/srv/data/compline/progress.json"));
        // A relative store path is resolved against the current directory, so the log path comes
        // out absolute.
        Assert.Equal(Path.Combine(Directory.GetCurrentDirectory(), "saves", "compline.log"), StoragePaths.LogFileFor(Path.Combine("saves", "p.json")));
    }
}
