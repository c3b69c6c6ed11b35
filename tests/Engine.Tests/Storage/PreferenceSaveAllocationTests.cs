/*
 * Checks that a repeated save allocates nothing and that the bytes it writes match what
 * Utf8JsonWriter produces for the same values. Both tests start from the entries set by Fill and
 * save twice, so that the save under test replaces an existing file. The first then measures one
 * change and one save and reopens the file, while the second compares the whole content with a
 * document built by hand.
 */
using System;
using System.IO;
using System.Text;
using System.Text.Json;
using Nimbrel.Engine.Storage;
using Nimbrel.Engine.Tests.Support;
using Xunit;

namespace Nimbrel.Engine.Tests.Storage;

public sealed class PreferenceSaveAllocationTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Covers each value type along with the awkward cases: an infinity, which JSON numbers cannot
    /// express, and text with quotes and non-ASCII characters. The int keys go in out of order, so
    /// sorting on save shows.
    /// </summary>
    private static void Fill(PreferenceStore store)
    {
        store.SetInt("SelectedMode", 2);
        store.SetInt("Achievement_0", 1);
        store.SetFloat("bgm_volume", 0.35f);
        store.SetFloat("weird", float.NegativeInfinity);
        store.SetString("name", "访客-01 \"quoted\"");
    }

    [Theory]
    [InlineData("a new key")]
    [InlineData("a changed value")]
    [InlineData("a removed key")]
    public void A_save_once_warm_allocates_nothing_and_reads_back_equal(string change)
    {
        var path = _temp.Combine("prefs.json");
        var store = PreferenceStore.Open(path);
        Fill(store);
        // The saves before measuring take the one-time costs, such as growing buffers, out of the
        // count.
        Assert.True(store.Save());
        store.SetInt("Achievement_1", 1);
        Assert.True(store.Save());

        var before = ThreadAllocations.Begin();
        if (change == "a new key") store.SetInt("Achievement_2", 1);
        else if (change == "a changed value") store.SetFloat("bgm_volume", 0.8f);
        else store.DeleteKey("name");
        // Only the change and the save may stand between Begin and Since. The result is kept in a
        // local because an assert here could allocate and be counted.
        var saved = store.Save();
        var allocated = ThreadAllocations.Since(before);

        Assert.True(saved);
        Assert.Equal(0, allocated);
        Assert.False(File.Exists(path + ".tmp"));
        var reopened = PreferenceStore.Open(path);
        // Six entries were saved before the change, so this is 7, 6 or 5 depending on the case.
        Assert.Equal(store.Count, reopened.Count);
        Assert.Equal(1, reopened.GetInt("Achievement_1"));
        Assert.Equal(change == "a new key" ? 1 : 0, reopened.GetInt("Achievement_2"));
        Assert.Equal(change == "a changed value" ? 0.8f : 0.35f, reopened.GetFloat("bgm_volume"));
        Assert.Equal(float.NegativeInfinity, reopened.GetFloat("weird"));
        // A shorter file than the last must not keep the old one's tail.
        Assert.Equal(change == "a removed key" ? "" : "访客-01 \"quoted\"", reopened.GetString("name"));
        Assert.Equal(PreferenceStatus.Ok, reopened.Status);
    }

    [Fact]
    public void A_save_writes_the_bytes_the_stream_writer_always_wrote()
    {
        var path = _temp.Combine("prefs.json");
        var store = PreferenceStore.Open(path);
        Fill(store);
        Assert.True(store.Save());
        store.SetInt("Achievement_1", 1);
        Assert.True(store.Save());

        // The format as first written: one indented object, sections in a fixed order, keys sorted ordinally.
        using var expected = new MemoryStream();
        // The inner using flushes the writer into the stream before ToArray reads it.
        using (var json = new Utf8JsonWriter(expected, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("version", 1);
            json.WriteStartObject("ints");
            json.WriteNumber("Achievement_0", 1);
            json.WriteNumber("Achievement_1", 1);
            // Ordinal order puts "SelectedMode" last, although Fill sets it first.
            json.WriteNumber("SelectedMode", 2);
            json.WriteEndObject();
            json.WriteStartObject("floats");
            json.WriteNumber("bgm_volume", 0.35f);
            // WriteNumber throws for an infinity, so the format holds it as a string.
            json.WriteString("weird", "-Infinity");
            json.WriteEndObject();
            json.WriteStartObject("strings");
            // The writer's default encoder escapes quotes and non-ASCII characters, so the store
            // has to escape them in the same way.
            json.WriteString("name", "访客-01 \"quoted\"");
            json.WriteEndObject();
            json.WriteEndObject();
        }

        // Decoding both sides makes a failure readable, and GetString keeps a byte order mark, so
        // an added one would still show.
        Assert.Equal(Encoding.UTF8.GetString(expected.ToArray()), Encoding.UTF8.GetString(File.ReadAllBytes(path)));
    }
}
