using System;

namespace Nimbrel.Engine.Scenes;

/// <summary>Static access to the current runtime's <see cref="SceneSystem"/>.</summary>
public static class SceneManager
{
    public static Scene ActiveScene => EngineRuntime.Current.Scenes.ActiveScene;

    /// <summary>Registers the builder of a scene on the current runtime.</summary>
    public static void Register(string name, Action<Scene> builder) => EngineRuntime.Current.Scenes.Register(name, builder);

    /// <summary>Loads a scene at the end of this frame; false (with an error) if the name is unknown.</summary>
    public static bool LoadScene(string name) => EngineRuntime.Current.Scenes.LoadScene(name);

    /// <summary>Raised on the current runtime after a scene has been built.</summary>
    public static event Action<Scene>? SceneLoaded
    {
        add => EngineRuntime.Current.Scenes.SceneLoaded += value;
        remove => EngineRuntime.Current.Scenes.SceneLoaded -= value;
    }
}
