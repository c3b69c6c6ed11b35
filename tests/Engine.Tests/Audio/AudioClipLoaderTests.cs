/*
 * Checks how AudioClipLoader finds, decodes and caches clips by resource path. The constructor
 * installs an in-memory store of small WAV and OGG files, and the tests load from it or swap in
 * another store. The store and the cache are static, so the cache is cleared before and after each
 * test and the store is unset at the end. LogCapture lets the tests count the warnings and errors
 * that loading leaves behind.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Nimbrel.Engine;
using Nimbrel.Engine.Audio;
using Nimbrel.Engine.Content;
using Nimbrel.Engine.Tests.Support;
using Nimbrel.TestKit;
using Xunit;

namespace Nimbrel.Engine.Tests.Audio;

public sealed class AudioClipLoaderTests : IDisposable
{
    private readonly LogCapture _log = new();

    public AudioClipLoaderTests()
    {
        // Without this, clips or misses remembered from an earlier test could answer for the same
        // paths here.
        AudioClipLoader.ClearCache();
        Resources.Use(ResourceStore.FromBytes(new Dictionary<string, byte[]>
        {
            ["Audio/SFX/KillExecution.wav"] = WavBuilder.Simple(22050, 1, 100, 200, 300),
            ["Audio/BGM/BattleTheme.ogg"] = OggFixture.Bytes(),
            ["Audio/SFX/Both.wav"] = WavBuilder.Simple(22050, 1, 1),
            ["Audio/SFX/Both.ogg"] = OggFixture.Bytes(),
            ["Audio/SFX/Mislabelled.ogg"] = WavBuilder.Simple(22050, 1, 1, 2),
            ["Audio/SFX/Broken.wav"] = "RIFF\0\0\0\0WAVEjunk"u8.ToArray(),
        }));
    }

    public void Dispose()
    {
        Resources.Use(null);
        AudioClipLoader.ClearCache();
        _log.Dispose();
    }

    /// <summary>
    /// The channel count tells which file was decoded. The OGG fixture has two channels and the WAV
    /// files have one, so 1 for "Both" means that .wav was taken, and 1 for "Mislabelled" that WAV
    /// data was read from a file named .ogg.
    /// </summary>
    [Theory]
    [InlineData("Audio/SFX/KillExecution", "KillExecution", 1)]
    [InlineData("Audio/BGM/BattleTheme", "BattleTheme", 2)]
    [InlineData("Audio/SFX/KillExecution.wav", "KillExecution", 1)]
    [InlineData("Audio/SFX/Both", "Both", 1)] // .wav wins over .ogg
    [InlineData("Audio/SFX/Mislabelled", "Mislabelled", 1)] // the content decides, not the extension
    public void Finds_wav_or_ogg_by_path_and_names_the_clip_after_the_file(string path, string name, int channels)
    {
        var clip = AudioClipLoader.Load(path);

        Assert.NotNull(clip);
        Assert.Equal(name, clip.Name);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(0, _log.Count(LogLevel.Error));
    }

    [Fact]
    public void Results_are_cached_per_path_misses_and_failures_included()
    {
        var first = AudioClipLoader.Load("Audio/SFX/KillExecution");
        // The same object, not merely an equal clip, proves that the second load came from the
        // cache.
        Assert.Same(first, AudioClipLoader.Load("Audio/SFX/KillExecution"));

        Assert.Null(AudioClipLoader.Load("Audio/SFX/Missing"));
        Assert.Null(AudioClipLoader.Load("Audio/SFX/Missing"));
        Assert.Equal(0, _log.Count(LogLevel.Error));
        // A miss is said once, as a warning naming the path.
        Assert.Equal(1, _log.Count(LogLevel.Warning));
        // Entries are read by position: the miss logs first and the broken file second, so an
        // additional log line between them would break these checks.
        Assert.Contains("Audio/SFX/Missing", _log.Entries[0].Message);

        // This file exists but has no usable chunks after its WAVE header, so it counts as an
        // error where a missing one is only a warning. The second load returns null without
        // logging again.
        Assert.Null(AudioClipLoader.Load("Audio/SFX/Broken"));
        Assert.Null(AudioClipLoader.Load("Audio/SFX/Broken"));
        Assert.Equal(1, _log.Count(LogLevel.Error));
        Assert.Contains("Broken", _log.Entries[1].Message);
    }

    [Fact]
    public void A_new_resource_store_starts_a_new_cache()
    {
        var before = AudioClipLoader.Load("Audio/SFX/KillExecution");
        // Puts a miss in the cache for a path that only the next store can serve.
        Assert.Null(AudioClipLoader.Load("Audio/SFX/Late"));

        Resources.Use(ResourceStore.FromBytes(new Dictionary<string, byte[]>
        {
            ["Audio/SFX/KillExecution.wav"] = WavBuilder.Simple(22050, 1, 5),
            ["Audio/SFX/Late.wav"] = WavBuilder.Simple(22050, 1, 5),
        }));

        // ClearCache is not called here, so switching the store must by itself drop the old clip
        // and the remembered miss.
        Assert.NotSame(before, AudioClipLoader.Load("Audio/SFX/KillExecution"));
        Assert.NotNull(AudioClipLoader.Load("Audio/SFX/Late"));
    }

    [Fact]
    public void Loads_from_a_resource_folder_on_disk()
    {
        using var temp = new TempFolder();
        Directory.CreateDirectory(temp.Combine("Audio", "SFX"));
        File.WriteAllBytes(temp.Combine("Audio", "SFX", "PlayerHit.ogg"), OggFixture.Bytes());
        // Writes 44100 Hz stereo with four samples, which is two frames.
        File.WriteAllBytes(temp.Combine("Audio", "SFX", "ShopBuy.wav"), WavBuilder.Simple(44100, 2, 1, 2, 3, 4));
        Resources.Use(ResourceStore.Open(temp.Path));

        // A failed load gives null, which does not equal the expected number, so the test fails on
        // the assertion and not with a null reference.
        Assert.Equal(OggFixture.Frames, AudioClipLoader.Load("Audio/SFX/PlayerHit")?.FrameCount);
        Assert.Equal(44100, AudioClipLoader.Load("Audio/SFX/ShopBuy")?.SampleRate);
    }
}
