using System;
using Nimbrel.Engine;
using NimbrelGame.Core.RunLoop;

namespace NimbrelGame.Core.Options;

/// <summary>
/// Carries the stored options that the window owns into and out of the engine: the fullscreen option follows the
/// screen's fullscreen flag both ways (so the host's own toggle key is remembered), and losing the window focus
/// pauses a run in play when the player asked for it.
/// </summary>
public static class OptionsHooks
{
    private static EngineRuntime? _attached;

    /// <summary>Registers the start-up hook that applies the options to the runtime.</summary>
    public static void Register(RuntimeHooks hooks)
    {
        ArgumentNullException.ThrowIfNull(hooks);
        hooks.Add(RuntimeHookStage.BeforeFirstSceneLoad, () => Attach(EngineRuntime.Current));
    }

    /// <summary>Applies the stored fullscreen option to <paramref name="runtime"/> and listens to it from now on.</summary>
    public static void Attach(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (ReferenceEquals(_attached, runtime)) return;
        Detach();
        _attached = runtime;
        runtime.Screen.FullScreen = GameOptions.Fullscreen;
        runtime.Screen.FullScreenChanged += OnScreenFullScreenChanged;
        runtime.FocusChanged += OnFocusChanged;
        GameOptions.Changed += OnOptionChanged;
    }

    /// <summary>Stops listening (a runtime that is being torn down).</summary>
    public static void Detach()
    {
        if (_attached is null) return;
        _attached.Screen.FullScreenChanged -= OnScreenFullScreenChanged;
        _attached.FocusChanged -= OnFocusChanged;
        GameOptions.Changed -= OnOptionChanged;
        _attached = null;
    }

    /// <summary>What losing the focus does: a run in play pauses through the game manager, if the option is on.</summary>
    public static void OnFocusChanged(bool focused)
    {
        if (focused || !GameOptions.PauseOnFocusLoss) return;
        // Only plain play pauses: the upgrade sequence and the feature choice resume into their own states, which
        // the pause toggle would not restore.
        if (GameManager.Instance is { State: GameState.Playing } manager) manager.SetState(GameState.Paused);
    }

    private static void OnScreenFullScreenChanged(bool fullScreen)
    {
        if (GameOptions.Fullscreen == fullScreen) return;
        GameOptions.Fullscreen = fullScreen;
        GameOptions.Save();
    }

    private static void OnOptionChanged(string key)
    {
        if (key == GameOptions.FullscreenKey && _attached is not null) _attached.Screen.FullScreen = GameOptions.Fullscreen;
    }
}
