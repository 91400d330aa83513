/*
 * Checks the store of typed progress values from reading and writing to recovery after damage. A
 * test opens a store on a path in a temporary StoreFolder, sets values, and opens a second store
 * on the same path to see what a restart would find. Each Set writes the whole store through a
 * temporary file, a flush, a backup of the old file and a rename. FaultyFileSystem breaks one of
 * these steps, while other tests plant damaged files and check what is loaded, moved aside and
 * warned about. Clocks are fixed where file names depend on them.
 */
using System.Text;
using Compline.Engine;

namespace Compline.Engine.Tests.Storage;

public class ProgressStoreTests
{
    /// <summary>
    /// Appears in the names of files moved aside, as .corrupt-20240102T030405Z.
    /// </summary>
    static readonly DateTime CrashTime = new(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc);

    /// <summary>
    /// Stands for a restart: a new store on the real disk with nothing carried over in memory.
    /// </summary>
    static ProgressStore Reopen(string path) => ProgressStore.Open(path, DiskFileSystem.Instance, () => CrashTime);

    [Fact]
    public void A_fresh_install_reads_zero_for_every_game_key_and_writes_nothing_until_asked()
    {
        using var folder = new StoreFolder();
        var path = Path.Combine(folder.Dir, "sub", "progress.json");
        var store = Reopen(path);

        foreach (var key in new[] { "Mode", "UnlockedLevel01", "UnlockedLevel02", "CurrentLevel01", "CurrentLevel02", "Activity", "Cash", "Trails", "AdsStatus", "banner", "adspurchased" })
        {
            Assert.Equal(0, store.GetInt(key));
            // Checked after the read, so it also shows that reading an absent key does not create
            // it.
            Assert.False(store.HasKey(key));
        }
        Assert.Equal(0f, store.GetFloat("Sensitivity"));
        Assert.Equal("", store.GetString("Name"));
        Assert.Empty(store.Entries);
        Assert.Empty(folder.Warnings);
        // The folder is made on open; the file only by the first write.
        Assert.True(Directory.Exists(Path.GetDirectoryName(path)));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void Reads_are_typed_as_written_and_keys_are_case_sensitive()
    {
        var store = ProgressStore.InMemory();
        store.SetFloat("Sensitivity", 1.5f);
        store.SetInt("Mode", 1);
        store.SetString("Name", "abbess");

        // A read of the wrong type gives that type's zero or empty value. Nothing is converted, so
        // a stored 1.5 does not read as the int 1.
        Assert.Equal(0, store.GetInt("Sensitivity"));
        Assert.Equal(0f, store.GetFloat("Mode"));
        Assert.Equal("", store.GetString("Mode"));
        Assert.Equal(0, store.GetInt("mode"));
        Assert.False(store.HasKey("MODE"));

        // A later write of another type replaces the value and its type.
        store.SetInt("Sensitivity", 3);
        Assert.Equal(3, store.GetInt("Sensitivity"));
        Assert.Equal(0f, store.GetFloat("Sensitivity"));

        // The front's explicit defaults apply to a key of another type as to an absent one.
        using (new RunContext { Prefs = store }.Enter())
        {
            // Within this scope the static PlayerPrefs calls go to the store of the entered
            // RunContext. Name holds a string, so asking for an int gives the passed 7; Mode does
            // hold an int, so the last call gives 1 and ignores its default.
            Assert.Equal(7, PlayerPrefs.GetInt("Name", 7));
            Assert.Equal(0.5f, PlayerPrefs.GetFloat("Mode", 0.5f));
            Assert.Equal("x", PlayerPrefs.GetString("Mode", "x"));
            Assert.Equal(1, PlayerPrefs.GetInt("Mode", 7));
        }
    }

    [Fact]
    public void Every_write_reaches_the_file_at_once_and_reads_back_exactly()
    {
        using var folder = new StoreFolder();
        var path = folder.PathOf("progress.json");
        // Values that text tends to lose: fractions without an exact binary form, negative zero,
        // the largest and the smallest positive float, and NaN and the infinities, which JSON
        // numbers cannot express.
        var floats = new[] { 0.1f, 1f / 3f, -0f, float.MaxValue, float.Epsilon, -123.456f, float.NaN, float.PositiveInfinity, float.NegativeInfinity };

        var store = Reopen(path);
        store.SetInt("adspurchased", 2);
        store.SetInt("Min", int.MinValue);
        store.SetInt("Max", int.MaxValue);
        for (int i = 0; i < floats.Length; i++) store.SetFloat("f" + i, floats[i]);
        store.SetString("Text", "quote \" slash \\ newline \n tab \t nun ñ 修女 😱");
        store.SetString("Empty", "");
        store.SetInt("Schlüssel \"1\"", 5);

        // No Save: a second store on the same file sees every write.
        var again = Reopen(path);
        Assert.Equal(2, again.GetInt("adspurchased"));
        Assert.NotEqual(0, again.GetInt("adspurchased"));
        Assert.Equal(int.MinValue, again.GetInt("Min"));
        Assert.Equal(int.MaxValue, again.GetInt("Max"));
        // Compares bits because -0f equals 0f as a number, so a lost sign would otherwise go
        // unnoticed.
        for (int i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(again.GetFloat("f" + i)));
        Assert.Equal("quote \" slash \\ newline \n tab \t nun ñ 修女 😱", again.GetString("Text"));
        // GetString gives an empty string for an absent key too, so only TryGetString can show
        // that the empty value was really stored.
        Assert.True(again.TryGetString("Empty", out var empty) && empty == "");
        Assert.Equal(5, again.GetInt("Schlüssel \"1\""));
        Assert.Equal(store.Count, again.Count);
        Assert.Empty(folder.Warnings);

        // Readable by a person: the header, sections and plain values.
        var text = File.ReadAllText(path);
        Assert.Contains("\"format\": \"compline-progress\"", text);
        Assert.Contains("\"adspurchased\": 2", text);
        Assert.Contains("\"f0\": 0.1", text);
        Assert.Contains("修女", text);
        // No temporary file remains. The backup is there because every write after the first
        // copies the file it replaces.
        Assert.Equal(new[] { "progress.json", "progress.json.bak" }, folder.Files());
    }

    /// <summary>
    /// The number is the Activity value that a restart must find. The rename is the moment of
    /// change: a failure at any point before it leaves the old 4, and only a failure just after it
    /// gives the new 5. Flush and Rename have no Torn row, since FaultyFileSystem treats that like
    /// After for them.
    /// </summary>
    public static TheoryData<WriteStep, Fault, int> Interruptions => new()
    {
        { WriteStep.WriteTemp, Fault.Before, 4 },
        { WriteStep.WriteTemp, Fault.Torn, 4 },
        { WriteStep.WriteTemp, Fault.After, 4 },
        { WriteStep.Flush, Fault.Before, 4 },
        { WriteStep.Flush, Fault.After, 4 },
        { WriteStep.Backup, Fault.Before, 4 },
        { WriteStep.Backup, Fault.Torn, 4 },
        { WriteStep.Backup, Fault.After, 4 },
        { WriteStep.Rename, Fault.Before, 4 },
        { WriteStep.Rename, Fault.After, 5 },
    };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void A_write_cut_off_at_any_step_leaves_the_old_or_the_new_store(WriteStep step, Fault how, int expectedActivity)
    {
        using var folder = new StoreFolder();
        var path = folder.PathOf("progress.json");
        // PowerCut is on by default, so after the failure the store cannot delete or repair
        // anything.
        var fs = new FaultyFileSystem();
        var store = ProgressStore.Open(path, fs, () => CrashTime);
        // Written first so that both the store file and the backup contain it whichever step fails
        // below.
        store.SetInt("UnlockedLevel01", 3);
        store.SetInt("Activity", 4);
        // The first write takes three steps because there is no file to back up yet; the second
        // takes four. The backup comes after the flush and before the rename, so the old file is
        // copied while it is still in place.
        Assert.Equal(new[] { WriteStep.WriteTemp, WriteStep.Flush, WriteStep.Rename, WriteStep.WriteTemp, WriteStep.Flush, WriteStep.Backup, WriteStep.Rename }, fs.StepsRun);

        fs.FailAt = step;
        fs.How = how;
        // The disk failure does not come out of SetInt as an exception; it shows only in
        // HasUnsavedChanges and the log.
        store.SetInt("Activity", 5);

        // The running game keeps the value it wrote.
        Assert.Equal(5, store.GetInt("Activity"));
        Assert.True(store.HasUnsavedChanges);

        // After the restart: the old or the new value, the rest intact, and no file that fails to read.
        folder.Log.Clear();
        // Opened on the real disk, since the faulty one stays dead.
        var reopened = Reopen(path);
        Assert.Equal(expectedActivity, reopened.GetInt("Activity"));
        Assert.Equal(3, reopened.GetInt("UnlockedLevel01"));
        Assert.Empty(folder.Warnings);
        // Parse throws on a damaged file, so the bare call is itself the check.
        ProgressFile.Parse(File.ReadAllBytes(path));
        var backup = ProgressFile.Parse(File.ReadAllBytes(path + ".bak"));
        // The backup holds either the first version, with only this key, or the second one with
        // Activity 4 as well, depending on whether the third write got as far as replacing it.
        // Both contain the 3.
        Assert.Equal(3, backup["UnlockedLevel01"]);

        // A leftover temporary file does not stand in the way of the next write.
        reopened.SetInt("Activity", 6);
        Assert.Equal(6, Reopen(path).GetInt("Activity"));
        Assert.Equal(3, Reopen(path).GetInt("UnlockedLevel01"));
    }

    [Fact]
    public void A_refused_write_keeps_the_value_in_memory_and_the_next_write_saves_everything()
    {
        using var folder = new StoreFolder();
        var path = folder.PathOf("progress.json");
        var fs = new FaultyFileSystem { PowerCut = false };
        var store = ProgressStore.Open(path, fs, () => CrashTime);
        store.SetInt("UnlockedLevel01", 1);

        fs.FailAt = WriteStep.Flush;
        store.SetInt("UnlockedLevel01", 2);
        Assert.Equal(2, store.GetInt("UnlockedLevel01"));
        Assert.True(store.HasUnsavedChanges);
        var warning = Assert.Single(folder.Warnings);
        Assert.Contains(path, warning);
        Assert.Contains("No space left on device", warning);
        Assert.Equal(1, Reopen(path).GetInt("UnlockedLevel01"));
        // The disk still works after this kind of failure, so the store can and must remove its
        // temporary file.
        Assert.False(File.Exists(path + ".tmp"));

        // Writing the same value again is not skipped while the disk is behind.
        store.SetInt("UnlockedLevel01", 2);
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(2, Reopen(path).GetInt("UnlockedLevel01"));

        // Mode is refused here, and the write of Activity after it has to bring Mode to the disk
        // as well, because a write saves the whole store and not just the changed key.
        fs.FailAt = WriteStep.Rename;
        store.SetInt("Mode", 1);
        Assert.True(store.HasUnsavedChanges);
        store.SetInt("Activity", 11);
        var reopened = Reopen(path);
        Assert.Equal(1, reopened.GetInt("Mode"));
        Assert.Equal(11, reopened.GetInt("Activity"));
        Assert.Equal(2, reopened.GetInt("UnlockedLevel01"));

        // Save retries a refused write on its own.
        fs.FailAt = WriteStep.WriteTemp;
        store.SetInt("Trails", 1);
        // The fault was used up by the SetInt above, so this Save meets a working disk and must
        // report success.
        Assert.True(PlayerPrefsSave(store));
        Assert.Equal(1, Reopen(path).GetInt("Trails"));
    }

    /// <summary>
    /// Goes through the static PlayerPrefs.Save as game code does, with the store made current for
    /// the length of the call.
    /// </summary>
    static bool PlayerPrefsSave(ProgressStore store)
    {
        using (new RunContext { Prefs = store }.Enter()) return PlayerPrefs.Save();
    }

    /// <summary>
    /// Planted as the backup. Its values all differ from the defaults, so a test can tell a loaded
    /// backup from a fresh start.
    /// </summary>
    const string Good = "{\"format\":\"compline-progress\",\"version\":1,\"ints\":{\"Mode\":1,\"UnlockedLevel01\":4},\"floats\":{\"Sensitivity\":0.5},\"strings\":{}}";

    public static TheoryData<string, string> CorruptFiles => new()
    {
        { "", "the file is empty" },
        { "{\n  \"ints\": {\n    \"Mode\": 1,\n", "line 4" },
        { "{\n  \"ints\": {\n    \"Mode\": 1.5\n  }\n}", "line 3: \"Mode\" in ints must be a whole number" },
        { "{\n  \"ints\": {\n    \"Mode\": \"1\"\n  }\n}", "line 3: \"Mode\" in ints" },
        { "{\n  \"ints\": {\"Mode\": 1},\n  \"floats\": {\"Mode\": 2}\n}", "line 3: key \"Mode\" appears twice" },
        { "{\"format\": \"something-else\"}", "line 1: \"format\" is \"something-else\"" },
        { "{\"version\": 2}", "version 2 is not supported" },
        { "{\n\"ints\": {},\n\"levels\": {}\n}", "line 3: unknown section \"levels\"" },
        { "[1, 2]", "expected a JSON object" },
        { "{\"ints\": {}} trailing", "line 1, column" },
        { "\u0001\u0002binary", "line 1" },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_corrupt_file_is_moved_aside_and_the_good_backup_loaded(string corrupt, string problem)
    {
        using var folder = new StoreFolder();
        var path = folder.PathOf("progress.json");
        File.WriteAllText(path, corrupt);
        File.WriteAllText(path + ".bak", Good);

        var store = Reopen(path);

        Assert.Equal(1, store.GetInt("Mode"));
        Assert.Equal(4, store.GetInt("UnlockedLevel01"));
        Assert.Equal(0.5f, store.GetFloat("Sensitivity"));
        var aside = path + ".corrupt-20240102T030405Z";
        // The bad text is kept unchanged, so a player can still recover something from it by hand.
        Assert.Equal(corrupt, File.ReadAllText(aside));
        // Loading the backup does not write the main file again; that waits for the next Set.
        Assert.False(File.Exists(path));
        var warnings = folder.Warnings;
        Assert.Contains(warnings, w => w.Contains(path + " is corrupt") && w.Contains(problem) && w.Contains("moved it aside as " + aside));
        Assert.Contains(warnings, w => w.Contains("loaded the backup " + path + ".bak"));

        // The next write recreates the file and leaves the good backup alone.
        store.SetInt("Activity", 3);
        Assert.Equal(1, Reopen(path).GetInt("Mode"));
        // With the main file gone, the next write has nothing to copy over the backup, so the 4 is
        // still in it.
        Assert.Equal(4, ProgressFile.Parse(File.ReadAllBytes(path + ".bak"))["UnlockedLevel01"]);
    }

    /// <summary>
    /// The false case has no backup at all and the true case one that does not parse. Both must end
    /// in an empty store that works.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_corrupt_file_without_a_good_backup_starts_from_defaults_and_keeps_both_aside(bool badBackup)
    {
        using var folder = new StoreFolder();
        var path = folder.PathOf("progress.json");
        File.WriteAllText(path, "{\"ints\": {\"Mode\": ");
        if (badBackup) File.WriteAllText(path + ".bak", "{\"ints\": nope}");
        // An earlier bad file from the same second is not overwritten.
        File.WriteAllText(path + ".corrupt-20240102T030405Z", "earlier");

        var store = Reopen(path);

        Assert.Empty(store.Entries);
        Assert.Equal("earlier", File.ReadAllText(path + ".corrupt-20240102T030405Z"));
        // The name for this second is already taken by the earlier file, so the new one gets the
        // suffix -2.
        Assert.Equal("{\"ints\": {\"Mode\": ", File.ReadAllText(path + ".corrupt-20240102T030405Z-2"));
        var expected = new List<string> { "progress.json.corrupt-20240102T030405Z", "progress.json.corrupt-20240102T030405Z-2" };
        // Goes to the front because Files is compared in sorted order, where .bak comes before
        // .corrupt.
        if (badBackup) expected.Insert(0, "progress.json.bak.corrupt-20240102T030405Z");
        Assert.Equal(expected, folder.Files());
        Assert.Contains(folder.Warnings, w => w.Contains("starting from defaults"));

        // After the bad files are out of the way the store must still be able to write to its
        // usual path.
        store.SetInt("Mode", 1);
        Assert.Equal(1, Reopen(path).GetInt("Mode"));
    }

    [Fact]
    public void A_missing_file_with_a_good_backup_loads_the_backup()
    {
        using var folder = new StoreFolder();
        var path = folder.PathOf("progress.json");
        File.WriteAllText(path + ".bak", Good);

        // Without its main file a store looks like a fresh install, except that a backup exists.
        // That backup must win over the defaults.
        Assert.Equal(4, Reopen(path).GetInt("UnlockedLevel01"));
        Assert.Contains(folder.Warnings, w => w.Contains("loaded the backup"));
    }

    [Fact]
    public void A_hand_written_file_with_comments_a_byte_order_mark_and_no_header_loads()
    {
        using var folder = new StoreFolder();
        var path = folder.PathOf("progress.json");
        // Holds both comment styles, a trailing comma and a whole number among the floats, and
        // lacks format, version and the strings section. None of this may count as corruption, so
        // hand edits are not moved aside.
        var text = "// edited by hand\n{\n  \"ints\": { \"Mode\": 1, /* second mode */ \"Activity\": 12, },\n  \"floats\": { \"Sensitivity\": 2 }\n}\n";
        // The mark is added as raw bytes because Encoding.UTF8.GetBytes does not emit one.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(text)]);

        var store = Reopen(path);

        Assert.Equal(1, store.GetInt("Mode"));
        Assert.Equal(12, store.GetInt("Activity"));
        Assert.Equal(2f, store.GetFloat("Sensitivity"));
        Assert.Empty(folder.Warnings);
    }
}
