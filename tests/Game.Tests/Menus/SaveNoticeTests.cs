/*
 * Checks which notice the main menu shows after its preferences file could not be read, was partly
 * bad or was sound. Each case writes a file, opens a store on it, makes that store the active one
 * and reloads the menu, which decides on the notice as it loads.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Nimbrel.Engine;
using Nimbrel.Engine.Scenes;
using Nimbrel.Engine.Storage;
using Nimbrel.Engine.UI;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Core.Runs;
using NimbrelGame.UI;
using Xunit;

namespace NimbrelGame.Tests.Menus;

public sealed class SaveNoticeTests : IDisposable
{
    private const string Progress = "{\"ints\":{\"best_score_0\":12345,\"story_true_ending\":1}}";
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "nimbrel-notice-" + Guid.NewGuid().ToString("N"));

    public SaveNoticeTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Theory]
    [InlineData("locked", SaveNotice.UnreadableText)]
    [InlineData("one bad entry", SaveNotice.RepairedText)]
    [InlineData("sound", null)]
    public void The_main_menu_tells_the_player_when_progress_is_damaged_or_not_saved(string file, string? notice)
    {
        var path = Path.Combine(_folder, "prefs.json");
        // The replacement slips a string entry in among the integers, so the JSON still parses but
        // one value has the wrong type.
        File.WriteAllText(path, file == "one bad entry" ? Progress.Replace("}}", ",\"bad\":\"x\"}}") : Progress);
        using var menu = MenuHost.Open();
        // The exclusive handle is held only while the store opens, so the read fails but later
        // file access is possible.
        using (file == "locked" ? new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None) : null)
        {
            Prefs.Use(PreferenceStore.Open(path));
        }
        SceneManager.LoadScene(GameConfig.SceneMainMenu);
        menu.Host.Frames(2);

        Assert.Equal(notice, NoticeText());
        if (file == "locked")
        {
            // A run's end saves; the file it could not read stays as it was.
            GameManager.PersistRunResult(new RunResult { mode = GameModeType.Endless, finalScore = 10 });
            // The lock is gone by now, so unchanged text means the store itself held back the
            // write.
            Assert.Equal(Progress, File.ReadAllText(path));
        }
        else
        {
            // One bad entry must not cost the good ones beside it.
            Assert.Equal(12345, Prefs.GetInt("best_score_0"));
        }
    }

    /// <summary>
    /// Returns null when no active text of that name exists, which is what the sound file expects.
    /// </summary>
    private static string? NoticeText()
    {
        var texts = new List<UIText>();
        GameObject.FindAll(texts);
        return texts.Find(t => t.GameObject.Name == "SaveNotice")?.Text;
    }
}
