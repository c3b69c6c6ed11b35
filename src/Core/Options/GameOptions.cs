using System;
using Nimbrel.Engine.Storage;

namespace NimbrelGame.Core.Options;

/// <summary>
/// The player's options, kept with the other stored preferences: volumes, screen shake, damage numbers, reduced
/// flashing, fullscreen and pausing when the window loses focus. Every reader goes through these accessors, so a
/// hand-edited value out of range never reaches the game. Setters store the value; <see cref="Save"/> writes it.
/// </summary>
public static class GameOptions
{
    public const string MusicVolumeKey = "bgm_volume";
    public const string SfxVolumeKey = "sfx_volume";
    public const string ScreenShakeKey = Presentation.CameraShake.ShakeStrengthKey;
    public const string DamageNumbersKey = "damage_numbers";
    public const string ReducedFlashingKey = "reduced_flashing";
    public const string FullscreenKey = "fullscreen";
    public const string PauseOnFocusLossKey = "pause_on_focus_loss";
    public const string PauseDuringFeatureChoiceKey = "pause_during_feature_choice";
    public const string EnemyNamesKey = "enemy_names";
    public const string KillLineLegendKey = "kill_line_legend";

    /// <summary>Name tags: every rival's (0), only the boss's, elites', evolved and executable rivals' (1), none (2).</summary>
    public static readonly string[] EnemyNamesLabels = { "全部", "仅重要", "关闭" };

    /// <summary>The kill-line legend: for the first runs (0), always (1), never (2).</summary>
    public static readonly string[] KillLineLegendLabels = { "前三局", "总是", "从不" };

    public const float DefaultMusicVolume = 0.2f;
    public const float DefaultSfxVolume = 0.35f;

    /// <summary>Screen-shake strengths the options offer: off, half, full.</summary>
    public static readonly float[] ScreenShakeSteps = { 0f, 0.5f, 1f };

    /// <summary>With reduced flashing on, no effect may flash more often than this per second.</summary>
    public const int MaxFlashesPerSecond = 3;

    /// <summary>Raised with the key after an option changed through these setters.</summary>
    public static event Action<string>? Changed;

    public static float MusicVolume
    {
        get => ReadUnit(MusicVolumeKey, DefaultMusicVolume);
        set => WriteUnit(MusicVolumeKey, value, DefaultMusicVolume);
    }

    public static float SfxVolume
    {
        get => ReadUnit(SfxVolumeKey, DefaultSfxVolume);
        set => WriteUnit(SfxVolumeKey, value, DefaultSfxVolume);
    }

    /// <summary>Multiplier of every camera shake, 0 (off) to 1 (full); the camera reads the same key.</summary>
    public static float ScreenShake
    {
        get => ReadUnit(ScreenShakeKey, 1f);
        set => WriteUnit(ScreenShakeKey, value, 1f);
    }

    /// <summary>Whether floating damage numbers are shown; on by default.</summary>
    public static bool DamageNumbers
    {
        get => ReadFlag(DamageNumbersKey, true);
        set => WriteFlag(DamageNumbersKey, value);
    }

    /// <summary>No full-screen flashes, and at most <see cref="MaxFlashesPerSecond"/> flashes a second; off by default.</summary>
    public static bool ReducedFlashing
    {
        get => ReadFlag(ReducedFlashingKey, false);
        set => WriteFlag(ReducedFlashingKey, value);
    }

    /// <summary>True unless reduced flashing forbids flashes that cover the whole screen.</summary>
    public static bool FullScreenFlashesAllowed => !ReducedFlashing;

    /// <summary>Whether the desktop window is fullscreen; off by default. The desktop host applies it.</summary>
    public static bool Fullscreen
    {
        get => ReadFlag(FullscreenKey, false);
        set => WriteFlag(FullscreenKey, value);
    }

    /// <summary>Whether a run pauses when the window loses focus; on by default.</summary>
    public static bool PauseOnFocusLoss
    {
        get => ReadFlag(PauseOnFocusLossKey, true);
        set => WriteFlag(PauseOnFocusLossKey, value);
    }

    /// <summary>Whether the arena stands still while the feature cards are up; off by default.</summary>
    public static bool PauseDuringFeatureChoice
    {
        get => ReadFlag(PauseDuringFeatureChoiceKey, false);
        set => WriteFlag(PauseDuringFeatureChoiceKey, value);
    }

    /// <summary>Which rivals wear a name tag: 0 all (default), 1 important only, 2 none.</summary>
    public static int EnemyNames
    {
        get => ReadChoice(EnemyNamesKey, EnemyNamesLabels.Length);
        set => WriteChoice(EnemyNamesKey, value, EnemyNamesLabels.Length);
    }

    /// <summary>When the HUD explains the kill line's tints: 0 for the first runs (default), 1 always, 2 never.</summary>
    public static int KillLineLegend
    {
        get => ReadChoice(KillLineLegendKey, KillLineLegendLabels.Length);
        set => WriteChoice(KillLineLegendKey, value, KillLineLegendLabels.Length);
    }

    /// <summary>The offered screen-shake step nearest to the stored strength (0, 1 or 2).</summary>
    public static int ScreenShakeStep
    {
        get
        {
            var v = ScreenShake;
            var best = 0;
            for (var i = 1; i < ScreenShakeSteps.Length; i++)
            {
                if (MathF.Abs(ScreenShakeSteps[i] - v) < MathF.Abs(ScreenShakeSteps[best] - v)) best = i;
            }
            return best;
        }
    }

    /// <summary>True while an option changed through these setters has not been written yet.</summary>
    public static bool HasUnsavedChanges { get; private set; }

    /// <summary>Writes the stored preferences to disk.</summary>
    public static bool Save()
    {
        HasUnsavedChanges = false;
        return Prefs.Save();
    }

    /// <summary>
    /// Writes the preferences only if an option changed since the last save. Controls that change by small steps (a
    /// volume slider) save through this when the drag ends or their screen closes, not on every step.
    /// </summary>
    public static void SaveIfChanged()
    {
        if (HasUnsavedChanges) Save();
    }

    private static float ReadUnit(string key, float fallback)
    {
        var v = Prefs.GetFloat(key, fallback);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : fallback;
    }

    private static void WriteUnit(string key, float value, float fallback)
    {
        Prefs.SetFloat(key, float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : fallback);
        HasUnsavedChanges = true;
        Changed?.Invoke(key);
    }

    private static int ReadChoice(string key, int count)
    {
        var v = Prefs.GetInt(key, 0);
        return v >= 0 && v < count ? v : 0;
    }

    private static void WriteChoice(string key, int value, int count)
    {
        Prefs.SetInt(key, value >= 0 && value < count ? value : 0);
        Changed?.Invoke(key);
    }

    private static bool ReadFlag(string key, bool fallback) => Prefs.HasKey(key) ? Prefs.GetInt(key, 0) != 0 : fallback;

    private static void WriteFlag(string key, bool value)
    {
        Prefs.SetInt(key, value ? 1 : 0);
        HasUnsavedChanges = true;
        Changed?.Invoke(key);
    }
}
