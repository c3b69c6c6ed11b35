using NimbrelGame.Core.Options;
using NimbrelGame.Core.Presentation;

namespace NimbrelGame.UI;

/// <summary>
/// Applies a volume to whatever plays now (the game's audio manager, the menu music) and stores it; the file is
/// written when the slider is released or its screen closes (<see cref="GameOptions.SaveIfChanged"/>).
/// </summary>
internal static class AudioVolumes
{
    public static void SetMusic(float volume)
    {
        GameOptions.MusicVolume = volume;
        var v = GameOptions.MusicVolume;
        if (AudioManager.Instance is { } audio)
        {
            audio.bgmVolume = v;
            if (audio.bgmSource is not null) audio.bgmSource.Volume = v;
        }
        MainMenuMusic.Instance?.SetVolume(v);
    }

    public static void SetEffects(float volume)
    {
        GameOptions.SfxVolume = volume;
        var v = GameOptions.SfxVolume;
        if (AudioManager.Instance is { } audio)
        {
            audio.sfxVolume = v;
            if (audio.sfxSource is not null) audio.sfxSource.Volume = v;
        }
    }

    /// <summary>Saves the volumes once a drag on <paramref name="slider"/> ends.</summary>
    public static void SaveOnRelease(Nimbrel.Engine.UI.UISlider slider) => slider.Released += static _ => GameOptions.SaveIfChanged();

    /// <summary>A volume as the sliders label it: whole percent, halves to even, then "%".</summary>
    public static string Percent(float value) =>
        System.MathF.Round(value * 100f, System.MidpointRounding.ToEven).ToString("0", System.Globalization.CultureInfo.InvariantCulture) + "%";
}
