using Nimbrel.Engine;
using Nimbrel.Engine.Audio;
using NimbrelGame.Core.Options;
using NimbrelGame.Core.Presentation;

namespace NimbrelGame.UI;

/// <summary>The main menu's looping music at the stored music volume; silent when the clip is missing.</summary>
public sealed class MainMenuMusic : Component
{
    public float volume = 0.15f;

    private static MainMenuMusic? _instance;
    private AudioSource? _source;

    public static MainMenuMusic? Instance => _instance is { IsDestroyed: false } m ? m : null;

    public AudioSource? Source => _source;

    protected override void OnCreate()
    {
        _instance = this;
        _source = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        _source.Loop = true;
        _source.PlayOnStart = false;
        // A stored volume plays as the options show it (clamped, and the default when it is not a number).
        _source.Volume = Nimbrel.Engine.Storage.Prefs.HasKey(GameOptions.MusicVolumeKey) ? GameOptions.MusicVolume : volume;
        var clip = AudioClipLoader.Load(AudioManager.BgmPath);
        if (clip is null) return;
        _source.Clip = clip;
        _source.Play();
    }

    public void SetVolume(float value)
    {
        if (_source is not null) _source.Volume = value;
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }
}
