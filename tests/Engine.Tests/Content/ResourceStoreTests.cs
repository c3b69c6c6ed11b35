/*
 * Tests ResourceStore over a real temporary folder and, in one case, over a dictionary. The
 * constructor writes a small tree of good, broken and stray files, plus one outside the root, and
 * opens a store on it afresh for each test case. Three outcomes are kept apart: a missing resource
 * is null and silent, a malformed one is null with an error, and a path that leaves the root or
 * names nothing is refused with an error.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Nimbrel.Engine.Content;
using Nimbrel.Engine.Tests.Support;
using Nimbrel.TestKit;
using Xunit;

namespace Nimbrel.Engine.Tests.Content;

public sealed class ResourceStoreTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly LogCapture _log = new();
    private readonly ResourceStore _store;

    public ResourceStoreTests()
    {
        _temp.Write("Resources/EnemyData/CHR_ENEMY_02.json", "{\"id\":\"CHR_ENEMY_02\",\"hp\":20}");
        // Loading this file takes a reader that accepts a byte order mark, property names in
        // another case, a trailing comma and a comment.
        _temp.Write("Resources/EnemyData/CHR_ENEMY_01.json", "\uFEFF{\"Id\":\"CHR_ENEMY_01\",\"hp\":10, /* designer note */}");
        _temp.Write("Resources/EnemyData/Broken.json", "{\"id\":");
        _temp.Write("Resources/EnemyData/readme.txt", "not data");
        _temp.Write("Resources/EnemyData/Nested/CHR_ENEMY_99.json", "{\"id\":\"deep\"}");
        _temp.Write("Resources/Audio/Hit.ogg", "OGG");
        _temp.Write("Resources/Audio/Hit.wav", "WAV");
        // Lies beside the root, so a path check that let ../secret through would find a real file.
        _temp.Write("secret.json", "{\"id\":\"outside\"}");
        _store = ResourceStore.Open(_temp.Combine("Resources"));
    }

    public void Dispose()
    {
        _log.Dispose();
        _temp.Dispose();
    }

    [Fact]
    public void Json_loads_by_path_without_extension()
    {
        var enemy = _store.LoadJson<EnemyStub>("EnemyData/CHR_ENEMY_01");

        Assert.NotNull(enemy);
        Assert.Equal("CHR_ENEMY_01", enemy.Id);
        Assert.Equal(10, enemy.Hp);
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void A_missing_resource_is_null_without_a_log_line()
    {
        Assert.Null(_store.LoadJson<EnemyStub>("EnemyData/CHR_ENEMY_77"));
        Assert.Null(_store.LoadText("Nothing/Here"));
        Assert.Null(_store.LoadBytes("Audio/Miss", ".wav"));
        Assert.False(_store.TryFindFile("Audio/Miss", new[] { ".wav" }, out _));
        // A root folder that does not exist opens without an exception and acts as an empty store.
        Assert.Null(ResourceStore.Open(_temp.Combine("NoSuchRoot")).LoadText("x"));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void A_malformed_resource_is_null_with_one_error_naming_it()
    {
        Assert.Null(_store.LoadJson<EnemyStub>("EnemyData/Broken"));
        // The file is valid JSON but holds an object where an array is asked for, which counts as
        // malformed too.
        Assert.Null(_store.LoadJson<EnemyStub[]>("EnemyData/CHR_ENEMY_02"));

        Assert.Equal(2, _log.Count(LogLevel.Error));
        Assert.Contains("EnemyData/Broken", _log.Entries[0].Message);
        Assert.Contains("EnemyData/CHR_ENEMY_02", _log.Entries[1].Message);
    }

    [Fact]
    public void LoadAllJson_reads_the_folder_in_file_name_order_and_skips_broken_files()
    {
        var all = _store.LoadAllJson<EnemyStub>("EnemyData");

        // The text file and the Nested folder are left out without a log line; Broken.json
        // accounts for the single error. CHR_ENEMY_02 was written first, so the order comes from
        // sorting by name.
        Assert.Equal(new[] { "CHR_ENEMY_01", "CHR_ENEMY_02" }, Array.ConvertAll(all, e => e.Id));
        Assert.Equal(1, _log.Count(LogLevel.Error));
        Assert.Empty(_store.LoadAllJson<EnemyStub>("NoFolder"));
    }

    [Fact]
    public void The_first_listed_extension_that_exists_wins()
    {
        // Extensions may come with or without the dot, and their order in the list decides: the
        // wav wins here, the ogg in the load below.
        Assert.True(_store.TryFindFile("Audio/Hit", new[] { ".wav", "ogg" }, out var wav));
        Assert.Equal(_temp.Combine("Resources", "Audio", "Hit.wav"), wav);
        Assert.Equal("OGG"u8.ToArray(), _store.LoadBytes("Audio/Hit", "ogg", ".wav"));
        Assert.Equal("WAV"u8.ToArray(), _store.LoadBytes("Audio/Hit.wav"));
        Assert.Equal("not data", _store.LoadText("EnemyData/readme"));
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("EnemyData/../../secret")]
    [InlineData("EnemyData\\..\\..\\secret")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/win")]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData("./")]
    public void Paths_that_leave_the_root_or_name_nothing_are_refused_with_an_error(string path)
    {
        // Both calls log their own error, hence the 2 below. EnemyData/../../secret climbs to the
        // root and then out of it, to where secret.json lies.
        Assert.Null(_store.LoadJson<EnemyStub>(path));
        Assert.False(_store.TryFindFile(path, new[] { ".json" }, out _));
        Assert.Equal(2, _log.Count(LogLevel.Error));
    }

    [Fact]
    public void A_link_that_points_outside_the_root_is_refused()
    {
        var link = _temp.Combine("Resources", "EnemyData", "Escape.json");
        try
        {
            File.CreateSymbolicLink(link, _temp.Combine("secret.json"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            return; // No symlinks on this machine; nothing to test.
        }

        // The path text stays inside the root, so the refusal has to come from following the link
        // to its target.
        Assert.Null(_store.LoadJson<EnemyStub>("EnemyData/Escape"));
        Assert.Equal(1, _log.Count(LogLevel.Error));
    }

    [Fact]
    public void An_in_memory_store_behaves_like_a_folder()
    {
        // The keys carry extensions and b stands before a, yet listing a folder gives a first,
        // drops the extensions and leaves out the deeper file.
        var store = ResourceStore.FromDictionary(new Dictionary<string, string>
        {
            ["ModelFeature/b.json"] = "{\"id\":\"b\"}",
            ["ModelFeature/a.json"] = "{\"id\":\"a\"}",
            ["ModelFeature/deeper/c.json"] = "{\"id\":\"c\"}",
            ["GameTextData.json"] = "{\"id\":\"text\"}",
        });

        Assert.Equal("text", store.LoadJson<EnemyStub>("GameTextData")?.Id);
        Assert.Equal(new[] { "a", "b" }, Array.ConvertAll(store.LoadAllJson<EnemyStub>("ModelFeature"), e => e.Id));
        Assert.Equal(new[] { "ModelFeature/a", "ModelFeature/b" }, store.ListResources("ModelFeature", "json"));
        Assert.Null(store.LoadJson<EnemyStub>("../GameTextData"));
        Assert.Null(store.Root);
    }

    [Fact]
    public void The_default_root_is_the_shipped_assets_folder()
    {
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "assets", "Resources"), ResourceStore.DefaultRoot);
        // Resources is static, so the store put in here is taken out again in finally, even when
        // the assert fails.
        Resources.Use(_store);
        try
        {
            Assert.Equal(20, Resources.LoadJson<EnemyStub>("EnemyData/CHR_ENEMY_02")?.Hp);
        }
        finally
        {
            Resources.Use(null);
        }
    }

    private sealed class EnemyStub
    {
        public string Id { get; set; } = string.Empty;

        public int Hp { get; set; }
    }
}
