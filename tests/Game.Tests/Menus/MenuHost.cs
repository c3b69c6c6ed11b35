using System;
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.InputSystem;
using Nimbrel.Engine.Scenes;
using Nimbrel.Engine.Storage;
using Nimbrel.Engine.UI;
using Nimbrel.TestKit;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Scenes;
using NimbrelGame.UI;

namespace NimbrelGame.Tests.Menus;

/// <summary>
/// The real "MainMenu" scene on the headless host, with stored progress set up before the menu loads, and the
/// verbs a player has: click a control, tap a key, wait.
/// </summary>
internal sealed class MenuHost : IDisposable
{
    private MenuHost(TestHost host) => Host = host;

    public TestHost Host { get; }

    public PreferenceStore Preferences => Host.Preferences;

    public MainMenuUI Menu => Host.Find<MainMenuUI>() ?? throw new InvalidOperationException("no main menu");

    public OptionsPanel Options => Menu.optionsPanel ?? throw new InvalidOperationException("no options panel");

    /// <summary>Opens the menu; <paramref name="prepare"/> writes stored progress first (the menu reads it on load).</summary>
    public static MenuHost Open(Action<PreferenceStore>? prepare = null)
    {
        var host = TestHost.StartWith(GameScenes.Register, GameConfig.SceneMainMenu);
        var menu = new MenuHost(host);
        if (prepare is not null)
        {
            prepare(host.Preferences);
            SceneManager.LoadScene(GameConfig.SceneMainMenu);
        }
        host.Frames(2);
        return menu;
    }

    public static void UnlockAll(PreferenceStore prefs) => prefs.SetInt(GameConfig.StoryTrueEndingKey, 1);

    /// <summary>Waits out the appear guard of the controls that just appeared.</summary>
    public void Settle() => Host.Seconds(MenuStyle.AppearGuardSeconds + 0.05f);

    /// <summary>Clicks the centre of a control with the mouse, hovering it for a frame first.</summary>
    public void Click(UISelectable control)
    {
        var centre = control.RectTransform.ScreenRect.Center;
        Host.Input.SetMousePosition(centre);
        Host.Frames();
        Host.Click(centre);
    }

    public void Tap(Key key)
    {
        Host.Tap(key);
        Host.Frames();
        Host.Frames();
    }

    /// <summary>Runs until the game scene's run is playing; false if it never started.</summary>
    public bool UntilPlaying() => Host.Until(() =>
        GameManager.Instance is { State: GameState.Playing } && !SceneTransition.Instance.IsTransitioning, 5f);

    public static UIButton Find(string name)
    {
        var all = new List<UIButton>();
        GameObject.FindAll(all, includeInactive: true);
        return all.Find(b => b.GameObject.Name == name) ?? throw new InvalidOperationException("no button " + name);
    }

    public static string LabelOf(UIButton button) => UIFactory.LabelOf(button)?.Text ?? string.Empty;

    public void Dispose() => Host.Dispose();
}
