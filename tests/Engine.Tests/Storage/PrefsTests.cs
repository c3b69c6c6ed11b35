/*
 * Checks where the preference store places its file and how the static Prefs facade finds and uses
 * a store. The XDG_DATA_HOME variable and the facade's current store are shared by the whole
 * process, so each test instance saves the variable on construction and puts it back in Dispose.
 * Tests that use the default file aim the variable at a fresh temp folder first.
 */
using System;
using System.IO;
using Nimbrel.Engine.Storage;
using Nimbrel.Engine.Tests.Support;
using Xunit;

namespace Nimbrel.Engine.Tests.Storage;

public sealed class PrefsTests : IDisposable
{
    /// <summary>
    /// Null here means the variable was unset, and writing null back in Dispose unsets it again.
    /// </summary>
    private readonly string? _savedXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
    private readonly TempFolder _temp = new();

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _savedXdg);
        Prefs.Use(null);
        _temp.Dispose();
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("relative/data")]
    public void Default_path_falls_back_to_local_share_when_XDG_DATA_HOME_is_unset_or_relative(string? value)
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", value);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

        Assert.Equal(Path.Combine(home, ".local", "share", "Nimbrel", "prefs.json"), PreferenceStore.DefaultPath());
    }

    [Fact]
    public void Default_path_uses_an_absolute_XDG_DATA_HOME()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _temp.Path);
        Assert.Equal(_temp.Combine("Nimbrel", "prefs.json"), PreferenceStore.DefaultPath());
    }

    [Fact]
    public void Without_a_store_set_the_facade_opens_the_default_file_lazily()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _temp.Path);
        // Clearing the store once the variable is set makes the first write below resolve its path
        // inside the temp folder.
        Prefs.Use(null);

        Prefs.SetInt("story_true_ending", 1);
        Prefs.SetFloat("sfx_volume", 0.35f);
        Assert.True(Prefs.Save());

        var file = _temp.Combine("Nimbrel", "prefs.json");
        Assert.Equal(file, Prefs.Current.FilePath);
        // Opening a second store on the same path shows that the value reached the disk.
        Assert.Equal(1, PreferenceStore.Open(file).GetInt("story_true_ending"));
    }

    [Fact]
    public void The_facade_forwards_to_the_store_in_use()
    {
        var store = PreferenceStore.InMemory();
        Prefs.Use(store);

        Prefs.SetString("s", "文本");
        Prefs.SetInt("i", 4);
        Prefs.DeleteKey("i");

        Assert.Equal("文本", store.GetString("s"));
        Assert.False(store.HasKey("i"));
        // The stored 4 is deleted, so the fallback 7 comes back.
        Assert.Equal(7, Prefs.GetInt("i", 7));
        Assert.True(Prefs.HasKey("s"));
    }
}
