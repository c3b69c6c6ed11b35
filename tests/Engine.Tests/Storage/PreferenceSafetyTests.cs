/*
 * Checks what PreferenceStore does when the file on disk cannot be read, is partly damaged or is
 * held by another copy. The status is settled when the store is opened: an Unreadable or InUse
 * store refuses each Save tried here, while a Repaired one has already put the good values back on
 * disk. Each test works in its own temporary folder, and LogCapture gathers the warnings so that
 * their number and text can be checked.
 */
using System;
using System.IO;
using System.Diagnostics;
using System.Threading.Tasks;
using Nimbrel.Engine.Storage;
using Nimbrel.Engine.Tests.Support;
using Nimbrel.TestKit;
using Xunit;

namespace Nimbrel.Engine.Tests.Storage;

/// <summary>Progress on disk survives files the store cannot read, damaged entries and a second copy of the game.</summary>
public sealed class PreferenceSafetyTests : IDisposable
{
    /// <summary>
    /// The score of 12345 marks the player's progress: a test that finds it on disk afterwards
    /// knows the file was not replaced.
    /// </summary>
    private const string Progress =
        "{\"version\":1,\"ints\":{\"best_score_0\":12345,\"story_true_ending\":1},\"floats\":{\"bgm_volume\":0.5},\"strings\":{\"name\":\"访客\"}}";

    private readonly TempFolder _temp = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _temp.Dispose();
    }

    [Fact]
    public void A_file_held_under_another_process_lock_is_never_written_over()
    {
        var path = _temp.Write("prefs.json", Progress);
        PreferenceStore store;
        // The lock lasts only while the store is opened. Afterwards the file could be written
        // again, and the store must still refuse, because it never saw what the file holds.
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            store = PreferenceStore.Open(path);
        }

        AssertPlaysOnDefaultsWithoutSaving(store, path);
        Assert.Contains(path, _log.Entries[0].Message);
    }

    [Fact]
    public async Task A_fifo_in_place_of_the_file_is_refused_without_blocking_and_left_alone()
    {
        // There is no mkfifo command to rely on there, so the test passes without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        var path = _temp.Combine("prefs.json");
        using (var mkfifo = Process.Start("mkfifo", path)) mkfifo.WaitForExit();
        // File.Exists is true for a FIFO as well, so an existence check alone does not show that
        // the file can be read.
        Assert.True(File.Exists(path));

        // Opening a FIFO for reading would wait for a writer for ever; the watchdog turns that into a failure.
        var open = Task.Run(() => PreferenceStore.Open(path));
        // WhenAny returns whichever task ends first, so this fails if the 20 s delay wins.
        Assert.Same(open, await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(20))));
        var store = await open;

        Assert.Equal(PreferenceStatus.Unreadable, store.Status);
        store.SetInt("fullscreen", 1);
        Assert.False(store.Save());
        Assert.False(File.Exists(path + ".corrupt-1"));
        // The FIFO is still there after the failed save, neither renamed nor replaced by a regular
        // file.
        Assert.True(FileKind.IsSpecial(path));
        Assert.Contains("not a regular file", _log.Entries[0].Message);
    }

    [Theory]
    [InlineData("wrong type", "\"ints\":{\"bad\":\"three\"}", "ints.bad")]
    [InlineData("int above 2^31", "\"ints\":{\"bad\":2147483648}", "ints.bad")]
    [InlineData("float overflow", "\"floats\":{\"bad\":1e39}", "floats.bad")]
    [InlineData("bare NaN", "\"floats\":{\"bad\":NaN}", "floats.bad")]
    [InlineData("unknown section", "\"extra\":{\"x\":1}", "extra")]
    [InlineData("section not an object", "\"strings\":[1,2]", "strings")]
    public void One_bad_entry_is_dropped_and_every_good_one_kept(string label, string badPart, string droppedKey)
    {
        // The label only names the case in the test results.
        _ = label;
        // The bad part comes first, so the "ints" cases hold that section twice, and the entries
        // of the second one must still be read. 2147483648 is one above the largest int, 1e39
        // exceeds the largest float, and a bare NaN is not valid JSON at all, yet the rest of the
        // file is kept.
        var content = "{\"version\":1," + badPart + ",\"ints\":{\"best_score_0\":12345,\"story_true_ending\":1},\"floats\":{\"sfx_volume\":0.25}}";
        var path = _temp.Write("prefs.json", content);

        var store = PreferenceStore.Open(path);

        Assert.Equal(PreferenceStatus.Repaired, store.Status);
        Assert.True(store.SavingEnabled);
        Assert.Equal(12345, store.GetInt("best_score_0"));
        Assert.Equal(1, store.GetInt("story_true_ending"));
        Assert.Equal(0.25f, store.GetFloat("sfx_volume", 1f));
        Assert.Equal(1, _log.Count(LogLevel.Warning));
        Assert.Contains(droppedKey, _log.Entries[0].Message);
        // The original stays beside the file, and the file itself already holds the good values again.
        Assert.Equal(content, File.ReadAllText(path + ".corrupt-1"));
        // No Save was called, so an Ok status here shows that opening wrote the repaired file.
        var reopened = PreferenceStore.Open(path);
        Assert.Equal(PreferenceStatus.Ok, reopened.Status);
        Assert.Equal(12345, reopened.GetInt("best_score_0"));
        Assert.Equal(1, reopened.GetInt("story_true_ending"));
    }

    [Theory]
    [InlineData("\uFEFF" + Progress)]
    [InlineData("// written by hand\n" + Progress)]
    [InlineData("{\"ints\":{\"best_score_0\":12345,\"story_true_ending\":1,},}")]
    public void A_byte_order_mark_comments_and_trailing_commas_are_read_as_they_are(string content)
    {
        var path = _temp.Write("prefs.json", content);
        // Compared as bytes, because ReadAllText strips a byte order mark and would hide its loss.
        var bytes = File.ReadAllBytes(path);

        var store = PreferenceStore.Open(path);

        Assert.Equal(PreferenceStatus.Ok, store.Status);
        Assert.Equal(12345, store.GetInt("best_score_0"));
        Assert.Equal(1, store.GetInt("story_true_ending"));
        Assert.Empty(_log.Entries);
        // Opening a file that is merely unusual must not rewrite it, or hand-written comments
        // would be lost.
        Assert.Equal(bytes, File.ReadAllBytes(path));
    }

    [Fact]
    public void A_second_copy_of_the_game_never_erases_the_first_ones_best_score()
    {
        var path = _temp.Write("prefs.json", "{\"ints\":{\"best_score_0\":50}}");
        using var first = PreferenceStore.OpenExclusive(path);
        using var second = PreferenceStore.OpenExclusive(path);

        Assert.Equal(PreferenceStatus.Ok, first.Status);
        Assert.Equal(PreferenceStatus.InUse, second.Status);
        // The second copy can still read, so it starts with the saved score.
        Assert.Equal(50, second.GetInt("best_score_0"));

        first.SetInt("best_score_0", 500);
        Assert.True(first.Save());
        second.SetInt("best_score_0", 100);
        Assert.False(second.Save());
        first.Dispose();
        // Freeing the lock does not make the second copy a writer. It still holds the values from
        // its own opening, and saving them would replace 500 with 100.
        Assert.False(second.Save());

        Assert.Equal(500, PreferenceStore.Open(path).GetInt("best_score_0"));
        Assert.Equal(1, _log.Count(LogLevel.Warning));
    }

    [Fact]
    public void The_folder_is_free_again_once_the_first_copy_closes()
    {
        var path = _temp.Combine("Nimbrel", "prefs.json");
        // The folder does not exist yet, so opening exclusively has to cope with that before it
        // can take its lock.
        PreferenceStore.OpenExclusive(path).Dispose();

        using var next = PreferenceStore.OpenExclusive(path);
        next.SetInt("a", 1);

        Assert.Equal(PreferenceStatus.Ok, next.Status);
        Assert.True(next.Save());
    }

    /// <summary>
    /// Expects path to hold Progress and the log to contain just the warning from opening the
    /// store.
    /// </summary>
    private void AssertPlaysOnDefaultsWithoutSaving(PreferenceStore store, string path)
    {
        Assert.Equal(PreferenceStatus.Unreadable, store.Status);
        Assert.False(store.SavingEnabled);
        // The default 0 and not 12345, since nothing could be read.
        Assert.Equal(0, store.GetInt("best_score_0"));

        store.SetInt("fullscreen", 1);
        Assert.False(store.Save());
        // A lower score in memory is the dangerous case: written out, it would replace 12345 with
        // 10.
        store.SetInt("best_score_0", 10);
        Assert.False(store.Save());

        Assert.Equal(Progress, File.ReadAllText(path));
        Assert.False(File.Exists(path + ".corrupt-1"));
        // The two refused saves add no warnings of their own.
        Assert.Equal(1, _log.Count(LogLevel.Warning));
        Assert.Equal(12345, PreferenceStore.Open(path).GetInt("best_score_0"));
    }
}
