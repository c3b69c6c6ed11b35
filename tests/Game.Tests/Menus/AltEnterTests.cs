using Nimbrel.Engine.InputSystem;
using Nimbrel.Engine.Scenes;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.Presentation;
using Xunit;

namespace NimbrelGame.Tests.Menus;

/// <summary>The keyboard as the desktop host feeds it: the Enter of Alt+Enter belongs to the fullscreen toggle.</summary>
public sealed class AltEnterTests
{
    [Theory]
    [InlineData("QuitButton", true, false)]
    [InlineData("StartButton", true, false)]
    [InlineData("QuitButton", false, true)]
    [InlineData("StartButton", false, true)]
    public void Alt_enter_on_a_focused_button_does_not_press_it(string button, bool alt, bool pressed)
    {
        using var menu = MenuHost.Open();
        menu.Settle();
        MenuHost.Find(button).Focus();
        var filter = new AltEnterFilter();
        var input = menu.Host.Input;

        // Alt goes down first, Enter with it, and Alt comes up before Enter does, as hands do.
        input.SetKey(Key.LeftAlt, alt);
        menu.Host.Frames();
        for (var frame = 0; frame < 6; frame++)
        {
            if (frame == 3) input.SetKey(Key.LeftAlt, false);
            filter.Apply(input, enterDown: true, altDown: alt && frame < 3);
            menu.Host.Frames();
        }
        filter.Apply(input, enterDown: false, altDown: false);
        menu.Host.Frames(3);

        var started = SceneTransition.Instance.IsTransitioning || SceneManager.ActiveScene.Name == GameConfig.SceneGameScene;
        Assert.Equal(pressed, menu.Host.Runtime.QuitRequested || started);
    }
}
