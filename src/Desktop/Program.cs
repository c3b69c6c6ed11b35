/*
 * Runs the program from command line to exit code: parse the options, set up the runtime, choose
 * the first scene, open the window and run until it ends. Scenes and hooks are registered before
 * the runtime starts, because the hooks fire after the first scene has loaded. A bad command line
 * or unknown scene returns 2, and a window that cannot open returns 1.
 */
using System;
using Nimbrel.Engine;
using Nimbrel.Engine.MonoGame;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Desktop.Demo;

namespace NimbrelGame.Desktop;

/// <summary>Starts the game in a desktop window: the main menu once the game registers it, otherwise the demo.</summary>
internal static class Program
{
    [STAThread]
    private static int Main(string[] args)
    {
        if (!DesktopOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }

        options.Host.Icon = AppIcon.Create();
        using var runtime = new EngineRuntime(platform: new DesktopPlatform());
        if (options.TargetFrameRate is { } fps)
        {
            runtime.Quality.TargetFrameRate = fps;
            // A cap of 0 switches the host's limiter off; without --fps both settings keep their
            // defaults.
            options.Host.LimitFrameRate = fps > 0;
        }

        if (options.NoVSync) runtime.Quality.VSyncCount = 0;
        DesktopScenes.Register(runtime);
        if (options.ModelLevel is { } modelLevel) DesktopScenes.StartFirstRunAt(runtime, modelLevel);
        if (options.Boss is { } bossId) runtime.Hooks.Add(RuntimeHookStage.AfterFirstSceneLoad, () => BossAtStart.Attach(bossId));
        if (options.BossRush) BossRushAtStart.Register(runtime);
        if (options.Screen is { } screen) runtime.Hooks.Add(RuntimeHookStage.AfterFirstSceneLoad, () => ScreenAtStart.Attach(screen));
        // The first match wins: a named scene, then the screen's own scene, then the arena for a
        // boss or boss rush, then the default choice.
        var firstScene = options.Scene
            ?? (options.Screen is { } opened ? ScreenAtStart.SceneOf(opened)
            : options.Boss is not null || options.BossRush ? GameConfig.SceneGameScene
            : DesktopScenes.FirstScene(runtime.Scenes, options.Demo, options.Showcase));
        // Has to follow Register, which fills the table looked up here.
        if (!runtime.Scenes.IsRegistered(firstScene))
        {
            Console.Error.WriteLine($"--scene: there is no scene '{firstScene}'");
            return 2;
        }
        // Declared outside the try so that only opening the window is guarded; an exception from
        // the running game is not reported as a window failure.
        MonoGameHost host;
        try
        {
            host = new MonoGameHost(runtime, options.Host);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Console.Error.WriteLine($"Nimbrel could not open a window: {e.Message}");
            return 1;
        }

        using (host)
        {
            if (firstScene == DemoScene.Name) host.UiDrawer = new DemoOverlay();
            runtime.Start(firstScene);
            host.Run();
        }

        return Environment.ExitCode;
    }
}
