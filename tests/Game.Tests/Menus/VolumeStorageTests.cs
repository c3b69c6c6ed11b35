/*
 * Follows the volume from slider to preferences file and from stored number to audible sound. The
 * slider tests open the panel through OpenFileBackedOptions, move the music slider by keys or
 * mouse, and read the result through a second store on the same path. The playback test goes the
 * other way, storing raw numbers before the menu loads and comparing the music, the labels and a
 * new AudioManager.
 */
using System;
using System.IO;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.InputSystem;
using Nimbrel.Engine.Storage;
using Nimbrel.TestKit;
using NimbrelGame.Core.Options;
using NimbrelGame.Core.Presentation;
using NimbrelGame.UI;
using Xunit;

namespace NimbrelGame.Tests.Menus;

/// <summary>Volumes reach the file exactly at the slider's ends, once per gesture, and play as the options show them.</summary>
public sealed class VolumeStorageTests : IDisposable
{
    private readonly string _path = Path.Combine(Path.GetTempPath(), "nimbrel-volumes-" + Guid.NewGuid().ToString("N") + ".json");

    public void Dispose()
    {
        foreach (var file in new[] { _path, _path + ".tmp" })
        {
            if (File.Exists(file)) File.Delete(file);
        }
    }

    [Theory]
    [InlineData(Key.Left, 0f)]
    [InlineData(Key.Right, 1f)]
    public void Keys_held_to_a_sliders_end_store_exactly_that_end(Key key, float end)
    {
        using var menu = OpenFileBackedOptions();
        // At 0.05 a step, 24 taps cover 1.2, more than the whole range, so either end is reached
        // from 0.2 and further taps push against it. The checks below allow no tolerance, so
        // rounding left over from the steps would fail.
        for (var i = 0; i < 24; i++) menu.Tap(key);
        menu.Tap(Key.Escape);

        Assert.Equal(end, menu.Options.musicSlider!.Value);
        Assert.Equal(end, PreferenceStore.Open(_path).GetFloat(GameOptions.MusicVolumeKey, -1f));
    }

    [Theory]
    [InlineData(-40f, 0f)]
    [InlineData(40f, 1f)]
    public void A_drag_past_a_sliders_end_stores_that_end_and_writes_the_file_once_on_release(float pastEnd, float end)
    {
        using var menu = OpenFileBackedOptions();
        var slider = menu.Options.musicSlider!;
        var rect = slider.RectTransform.ScreenRect;
        var input = menu.Host.Input;

        input.SetMousePosition(rect.Center);
        menu.Host.Frames();
        input.SetMouseButton(0, true);
        menu.Host.Frames();
        for (var i = 1; i <= 6; i++)
        {
            // Each step moves a tenth of the width from the centre, so the sixth already lies
            // beyond the edge while the button is still down.
            input.SetMousePosition(new Vector2(rect.Center.X + (end > 0.5f ? 1 : -1) * rect.Width * 0.1f * i, rect.Center.Y));
            menu.Host.Frames();
        }
        Assert.False(File.Exists(_path), "a drag step wrote the preferences");

        // The offset is signed, putting the pointer 40 outside the right edge or 40 outside the
        // left one before release.
        input.SetMousePosition(new Vector2(end > 0.5f ? rect.XMax + pastEnd : rect.X + pastEnd, rect.Center.Y));
        menu.Host.Frames();
        input.SetMouseButton(0, false);
        menu.Host.Frames();

        Assert.Equal(end, PreferenceStore.Open(_path).GetFloat(GameOptions.MusicVolumeKey, -1f));
        Assert.True(menu.Options.IsOpen);
    }

    /// <summary>
    /// Values that are not finite fall back to the defaults 0.2 and 0.35, while finite ones are
    /// clamped, 7 to 1 and -3 to 0.
    /// </summary>
    [Theory]
    [InlineData("NaN", 0.2f, 0.35f)]
    [InlineData("Infinity", 0.2f, 0.35f)]
    [InlineData("-Infinity", 0.2f, 0.35f)]
    [InlineData("7", 1f, 1f)]
    [InlineData("-3", 0f, 0f)]
    public void Stored_volumes_play_as_the_options_show_them(string stored, float music, float effects)
    {
        var value = float.Parse(stored, System.Globalization.CultureInfo.InvariantCulture);
        using var menu = MenuHost.Open(prefs =>
        {
            prefs.SetFloat(GameOptions.MusicVolumeKey, value);
            prefs.SetFloat(GameOptions.SfxVolumeKey, value);
        });

        Assert.Equal(music, MainMenuMusic.Instance!.Source!.Volume, 5);
        menu.Settle();
        menu.Click(menu.Menu.settingsButton!);
        Assert.Equal(AudioVolumes.Percent(music), menu.Options.musicValueLabel!.Text);
        Assert.Equal(AudioVolumes.Percent(effects), menu.Options.sfxValueLabel!.Text);

        // The AudioManager is created after the values were stored and must arrive at the same
        // volumes as the menu and its labels.
        var audio = new GameObject("Audio").AddComponent<AudioManager>();
        Assert.Equal(music, audio.bgmSource!.Volume, 5);
        Assert.Equal(effects, audio.sfxSource!.Volume, 5);
    }

    /// <summary>
    /// The store is swapped before the panel opens, so the panel reads from the file's store, which
    /// is still empty. The last checks promise callers that keys will act on the music slider and
    /// that opening alone has written nothing.
    /// </summary>
    private MenuHost OpenFileBackedOptions()
    {
        var menu = MenuHost.Open();
        Prefs.Use(PreferenceStore.Open(_path));
        menu.Settle();
        menu.Click(menu.Menu.settingsButton!);
        menu.Settle();
        Assert.True(menu.Options.musicSlider!.IsFocused);
        Assert.False(File.Exists(_path));
        return menu;
    }
}
