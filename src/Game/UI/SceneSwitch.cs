using Nimbrel.Engine.Scenes;

namespace NimbrelGame.UI;

/// <summary>The menus' one way to change scenes, so the covered transition can take over in one place.</summary>
internal static class SceneSwitch
{
    public static void To(string sceneName) => SceneManager.LoadScene(sceneName);
}
