/*
 * Checks the everyday contract of PreferenceStore: typed values, saving, reopening, and setting
 * aside files it cannot use. Setters and deletes change memory only, and Save carries them to disk
 * through a temp file, so most tests open a second store on the same path to see what was really
 * written. Failures must show as a false result and a single warning, never as lost values, which
 * is why the captured log is checked along with the data.
 */
using System;
using System.IO;
using Nimbrel.Engine.Storage;
using Nimbrel.Engine.Tests.Support;
using Nimbrel.TestKit;
using Xunit;

namespace Nimbrel.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _temp.Dispose();
    }

    [Fact]
    public void Values_survive_a_save_and_reopen_with_their_types()
    {
        var path = _temp.Combine("prefs.json");
        var store = PreferenceStore.Open(path);
        store.SetInt("best_score_0", 12345);
        store.SetInt("negative", -7);
        store.SetFloat("bgm_volume", 0.2f);
        // JSON has no number for NaN, so it needs its own way through the file.
        store.SetFloat("weird", float.NaN);
        store.SetString("taptap_compliance_local_id", "访客-01 \"quoted\"");
        store.SetInt("deleted", 1);
        store.DeleteKey("deleted");
        Assert.True(store.Save());

        var reopened = PreferenceStore.Open(path);
        Assert.Equal(12345, reopened.GetInt("best_score_0"));
        Assert.Equal(-7, reopened.GetInt("negative"));
        Assert.Equal(0.2f, reopened.GetFloat("bgm_volume"));
        Assert.True(float.IsNaN(reopened.GetFloat("weird")));
        Assert.Equal("访客-01 \"quoted\"", reopened.GetString("taptap_compliance_local_id"));
        Assert.False(reopened.HasKey("deleted"));
        // Six keys were set and one deleted.
        Assert.Equal(5, reopened.Count);
        // Opening a path with no file yet is normal and must not warn.
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void A_value_read_as_another_type_gives_the_default()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("k", 3);
        // A stored int is not converted: the caller gets its own default, not 3.
        Assert.Equal(0.35f, store.GetFloat("k", 0.35f));
        Assert.Equal("none", store.GetString("k", "none"));
        store.SetFloat("k", 1.5f);
        // A key holds one value of one type, so setting the float replaced the int.
        Assert.Equal(9, store.GetInt("k", 9));
        Assert.Equal(1.5f, store.GetFloat("k"));
    }

    [Fact]
    public void DeleteAll_empties_the_file_after_save()
    {
        var path = _temp.Combine("prefs.json");
        var store = PreferenceStore.Open(path);
        store.SetInt("a", 1);
        store.Save();
        store.DeleteAll();
        // DeleteAll clears memory only, so without this save the old entry would still be in the
        // file.
        store.Save();
        Assert.Equal(0, PreferenceStore.Open(path).Count);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"version\":1,\"ints\":{\"a\":1")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    public void A_corrupt_or_foreign_file_is_set_aside_with_one_warning(string content)
    {
        // An empty file and a truncated one count as corrupt, and so does an array, which is valid
        // JSON but not an object.
        var path = _temp.Write("prefs.json", content);

        var store = PreferenceStore.Open(path);

        Assert.Equal(0, store.Count);
        Assert.Equal(1, _log.Count(LogLevel.Warning));
        // Together with the count above, this rules out entries at any other level.
        Assert.Single(_log.Entries);
        // The file was moved rather than copied, which leaves the path free for the next save.
        Assert.False(File.Exists(path));
        Assert.Equal(content, File.ReadAllText(path + ".corrupt-1"));

        store.SetInt("a", 2);
        Assert.True(store.Save());
        Assert.Equal(2, PreferenceStore.Open(path).GetInt("a"));
        // Still the same single entry, so the file just saved was reopened without complaint.
        Assert.Single(_log.Entries);
    }

    [Theory]
    [InlineData("{\"ints\":[1]}")]
    [InlineData("{\"ints\":{\"a\":\"one\"}}")]
    [InlineData("{\"ints\":{\"a\":1.5}}")]
    [InlineData("{\"floats\":{\"a\":true}}")]
    [InlineData("{\"strings\":{\"a\":3}}")]
    [InlineData("{\"selected_mode\":2}")]
    public void Entries_of_the_wrong_kind_are_dropped_with_one_warning_and_the_original_set_aside(string content)
    {
        // These files are valid JSON objects, so entries are judged one by one. 1.5 is refused as
        // an int rather than rounded, and "selected_mode" at the top level is not a known section.
        var path = _temp.Write("prefs.json", content);

        var store = PreferenceStore.Open(path);

        Assert.Equal(0, store.Count);
        Assert.Equal(1, _log.Count(LogLevel.Warning));
        Assert.Single(_log.Entries);
        Assert.Equal(content, File.ReadAllText(path + ".corrupt-1"));
        // Opening again finds nothing left to drop, which the single log entry at the end
        // confirms.
        Assert.Equal(0, PreferenceStore.Open(path).Count);

        store.SetInt("a", 2);
        Assert.True(store.Save());
        Assert.Equal(2, PreferenceStore.Open(path).GetInt("a"));
        Assert.Single(_log.Entries);
    }

    [Fact]
    public void A_second_corrupt_file_does_not_overwrite_the_first_one_set_aside()
    {
        var path = _temp.Write("prefs.json", "{broken");
        PreferenceStore.Open(path);
        // The first file was moved away, so this creates a new one at the same path.
        File.WriteAllText(path, "{broken again");
        PreferenceStore.Open(path);

        Assert.Equal("{broken", File.ReadAllText(path + ".corrupt-1"));
        // The number rises to the next free name, so each damaged file stays available for
        // recovery.
        Assert.Equal("{broken again", File.ReadAllText(path + ".corrupt-2"));
        Assert.Equal(2, _log.Count(LogLevel.Warning));
    }

    [Fact]
    public void Save_replaces_the_file_through_a_temp_file_and_leaves_none_behind()
    {
        var path = _temp.Combine("prefs.json");
        var store = PreferenceStore.Open(path);
        store.SetInt("a", 1);
        store.Save();
        store.SetInt("a", 2);
        // This second save meets an existing file, so it tests replacing and not just creating.
        store.Save();

        Assert.Equal(2, PreferenceStore.Open(path).GetInt("a"));
        // The folder holds the preferences file and nothing else, so no temp file remains.
        Assert.Equal(new[] { path }, Directory.GetFiles(_temp.Path));
    }

    [Fact]
    public void A_save_that_fails_midway_keeps_the_previous_file_and_the_values_in_memory()
    {
        var path = _temp.Combine("prefs.json");
        var store = PreferenceStore.Open(path);
        store.SetInt("a", 1);
        store.Save();
        var before = File.ReadAllText(path);
        // A folder where the temp file goes makes writing it fail, as a crash before the rename would.
        Directory.CreateDirectory(path + ".tmp");

        store.SetInt("a", 2);
        Assert.False(store.Save());
        // A second attempt fails in the same way, and the warning count below shows that it stays
        // quiet.
        Assert.False(store.Save());

        Assert.Equal(before, File.ReadAllText(path));
        // Memory keeps the new 2 while the disk keeps the old 1, so a later save could still
        // succeed with the right value.
        Assert.Equal(2, store.GetInt("a"));
        Assert.Equal(1, _log.Count(LogLevel.Warning));
    }

    [Fact]
    public void An_unwritable_folder_warns_once_and_keeps_working_in_memory()
    {
        // A file standing where the folder should be cannot be turned into a folder.
        var blocker = _temp.Write("blocked", "x");
        // Opening succeeds even though the path runs through a regular file, and the trouble
        // appears only on saving.
        var store = PreferenceStore.Open(Path.Combine(blocker, "Nimbrel", "prefs.json"));

        store.SetString("s", "v");
        Assert.False(store.Save());
        store.SetString("s", "w");
        Assert.False(store.Save());

        // The failed saves did not roll back the value set between them.
        Assert.Equal("w", store.GetString("s"));
        Assert.Equal(1, _log.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_missing_folder_is_created_on_save()
    {
        // Two folder levels are missing, so creating just the last one would not be enough.
        var path = _temp.Combine("a", "b", "prefs.json");
        var store = PreferenceStore.Open(path);
        store.SetInt("x", 5);
        Assert.True(store.Save());
        Assert.Equal(5, PreferenceStore.Open(path).GetInt("x"));
    }

    [Fact]
    public void An_in_memory_store_saves_successfully_without_touching_disk()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("a", 1);
        // There is nothing to write, which counts as success, so callers need no special case for
        // such a store.
        Assert.True(store.Save());
        Assert.Null(store.FilePath);
    }
}
