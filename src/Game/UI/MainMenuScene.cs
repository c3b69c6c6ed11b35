/*
 * Assembles the main menu's objects in code and returns the MainMenuUI that holds references to
 * the widgets it has to drive. Build creates the manager and the music, then the canvas with one
 * full-size panel, and fills that panel from back to front: background, content, options. The
 * widgets get positions and fixed texts here, while labels created empty are left for the menu
 * component to fill. Content sits under its own CanvasGroup, so it can be switched off as a whole
 * while a dialog beside it stays usable.
 */
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Scenes;
using Nimbrel.Engine.UI;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Core.RunLoop;

namespace NimbrelGame.UI;

/// <summary>
/// Builds the "MainMenu" scene: the game manager waiting in its menu state, the menu music and the menu canvas,
/// laid out on the 1920 × 1080 reference screen and centred, so it reads the same at 1280 × 720.
/// </summary>
public static class MainMenuScene
{
    /// <summary>
    /// Shown as it stands at the bottom of the menu.
    /// </summary>
    public const string Disclaimer = "本作为虚构游戏作品，模型名称与数据均为游戏设定，与现实产品无关";
    /// <summary>
    /// Display text only: changing which keys the menu listens to means changing this line too.
    /// </summary>
    public const string KeyHints = "←/→ 切换模式 · ↑/↓ 选择 · Enter 开始 · Esc 返回";

    private static readonly Vector2 ModeCardSize = new(288f, 132f);
    /// <summary>
    /// Centres of the mode cards, 320 apart: with cards 288 wide that leaves gaps of 32, and the
    /// row runs from −784 to 784. The number of entries is also the number of cards built.
    /// </summary>
    private static readonly float[] ModeCardX = { -640f, -320f, 0f, 320f, 640f };
    /// <summary>
    /// Centres of the difficulty buttons; at 220 wide they stand 20 apart. As with the modes, the
    /// length decides how many are built.
    /// </summary>
    private static readonly float[] DifficultyX = { -240f, 0f, 240f };

    // A locked card stays opaque and only darkens: a see-through card would show its outline through and look lit.
    private static readonly UIColorBlock LockedCardColors = UIFactory.FocusColors with { Disabled = new Color(0.7f, 0.7f, 0.7f, 1f) };

    public static MainMenuUI Build(Scene scene)
    {
        _ = scene;
        // The manager and the music are created ahead of the menu component, so both exist by the
        // time it is added. The music component loads and starts its clip by itself.
        new GameObject("GameManager").AddComponent<GameManager>();
        new GameObject("MainMenuMusic").AddComponent<MainMenuMusic>();

        var canvas = UIFactory.Canvas("MainMenuCanvas", 0);
        var panel = UIFactory.Fill(canvas.Transform, "MainMenuPanel");
        // Built before the content so that it is drawn behind it.
        BuildBackground(panel.Transform);

        var content = UIFactory.Fill(panel.Transform, "Content");
        // The group covers everything parented to Content and nothing else; whatever must stay
        // usable while the menu is blocked has to be parented to the panel instead.
        var group = content.GameObject.AddComponent<CanvasGroup>();
        var c = content.Transform;

        // The component is added before its widgets exist and its fields are filled in one by one
        // below, so code in it that needs them must not run before Build has assigned them.
        var menu = panel.GameObject.AddComponent<MainMenuUI>();
        menu.panel = panel.GameObject;
        menu.contentGroup = group;

        var logo = UIFactory.Image(c, "Logo", UIAnchor.Center, new Vector2(-255f, 372f), new Vector2(116f, 116f), Color.White);
        logo.Sprite = CircleLogoFactory.CreateCircleLogo("N-BREL", new Color(0f, 0.5f, 0.85f, 1f), new Color(0f, 0.95f, 1f, 1f), isBoss: false);
        logo.PreserveAspect = true;
        logo.RaycastTarget = false;
        // The logo and the title read as one centred group: the title starts just right of the logo.
        menu.titleText = UIFactory.Text(c, "Title", "Nimbrel：斩杀线", UIAnchor.Center, new Vector2(143f, 376f), new Vector2(640f, 100f),
            76f, MenuStyle.Accent, UITextAnchor.MiddleLeft, bold: true);
        // With the pivot in the middle, x = 143 is the centre of the 640 wide box. The box then
        // starts at −177, 20 right of the logo's edge at −255 + 58 = −197, and the left-aligned
        // text begins there.
        menu.titleText.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        menu.subtitleText = UIFactory.Text(c, "Subtitle", "AI 模型竞技场 · 让对手跌破你的斩杀线", UIAnchor.Center, new Vector2(0f, 288f),
            new Vector2(1200f, 44f), 28f, MenuStyle.TextBright);

        UIFactory.Text(c, "ModesLabel", "选择模式", UIAnchor.Center, new Vector2(0f, 218f), new Vector2(600f, 34f), 22f, MenuStyle.TextDim);
        menu.modeButtons = new UIButton[ModeCardX.Length];
        for (var i = 0; i < ModeCardX.Length; i++)
        {
            // The label is empty because the text depends on the mode; index i here is the index
            // MainMenuUI uses for modeButtons.
            var card = UIFactory.Button(c, "ModeBtn" + i, "", new Vector2(ModeCardX[i], 128f), ModeCardSize, MainMenuUI.ButtonIdle, 30f);
            // Every card gets these colours, locked or not: they differ from the shared focus
            // colours only in the disabled state.
            card.Colors = LockedCardColors;
            card.GameObject.AddComponent<FocusHighlight>();
            menu.modeButtons[i] = card;
        }

        var description = UIFactory.Card(c, "ModeDescriptionCard", new Vector2(0f, -18f), new Vector2(1100f, 118f), MenuStyle.Card);
        // The card is only a backing for the text, so it lets the pointer through.
        description.RaycastTarget = false;
        menu.modeDescriptionText = UIFactory.Text(description.Transform, "ModeDescription", "", UIAnchor.Stretch, Vector2.Zero, Vector2.Zero,
            MenuStyle.BodySize, MenuStyle.TextBright);
        // Insets the text by 20 at the sides and 8 above and below, which leaves 1060 × 102 of the
        // card for the description.
        menu.modeDescriptionText.RectTransform.Stretch(20f, 8f, 20f, 8f);

        UIFactory.Text(c, "DifficultyLabel", "难度", UIAnchor.Center, new Vector2(0f, -104f), new Vector2(600f, 34f), 22f, MenuStyle.TextDim);
        menu.difficultyButtons = new UIButton[DifficultyX.Length];
        for (var i = 0; i < DifficultyX.Length; i++)
        {
            var button = UIFactory.Button(c, "DifficultyBtn" + i, "", new Vector2(DifficultyX[i], -150f), new Vector2(220f, 60f), MainMenuUI.ButtonIdle);
            button.GameObject.AddComponent<FocusHighlight>();
            menu.difficultyButtons[i] = button;
        }
        menu.difficultyDescriptionText = UIFactory.Text(c, "DifficultyDescription", "", UIAnchor.Center, new Vector2(0f, -204f),
            new Vector2(1100f, 36f), 22f, MenuStyle.TextDim);

        menu.startButton = UIFactory.Button(c, "StartButton", "开始游戏", new Vector2(0f, -290f), new Vector2(420f, 88f), MenuStyle.Action, 38f);
        menu.startButton.GameObject.AddComponent<FocusHighlight>();

        menu.onlineModeHint = UIFactory.Text(c, "OnlineModeHint", MainMenuUI.OnlineHintText, UIAnchor.Center, new Vector2(0f, -364f),
            new Vector2(1400f, 36f), 22f, MenuStyle.Hint);
        // Starts hidden with its text already set, so showing it only takes activating the object
        // through the reference kept in the menu.
        menu.onlineModeHint.GameObject.SetActive(false);

        BuildSideButtons(c, menu);

        menu.disclaimerText = UIFactory.Text(c, "Disclaimer", Disclaimer, UIAnchor.Bottom, new Vector2(0f, 22f), new Vector2(1200f, 30f),
            20f, MenuStyle.TextDim);
        menu.versionText = UIFactory.Text(c, "VersionText", "", UIAnchor.BottomRight, new Vector2(-28f, 22f), new Vector2(360f, 30f),
            20f, MenuStyle.TextDim, UITextAnchor.MiddleRight);
        UIFactory.Text(c, "KeyHints", KeyHints, UIAnchor.BottomLeft, new Vector2(28f, 22f), new Vector2(600f, 30f), 20f,
            MenuStyle.TextDim, UITextAnchor.MiddleLeft);

        SaveNotice.Build(c);
        // Parented to the panel and not to Content, so it is outside the CanvasGroup, and built
        // last so that it lies over the content.
        menu.optionsPanel = OptionsPanel.Build(panel.Transform);
        return menu;
    }

    private static void BuildSideButtons(Transform parent, MainMenuUI menu)
    {
        var row = UIFactory.Rect(parent, "SideButtons", UIAnchor.Bottom, new Vector2(0f, 92f), new Vector2(1200f, 56f));
        var layout = row.GameObject.AddComponent<UIHorizontalLayout>();
        layout.Spacing = 24f;
        // Six buttons of 196 with five gaps of 24 need 1296, more than the 1200 given to the row
        // above, so the row has to follow its content.
        layout.FitToContent = true;
        var r = row.Transform;
        // The order of these calls is the order of the buttons in the row.
        menu.leaderboardButton = SideButton(r, "LeaderboardButton", "排行榜");
        menu.achievementButton = SideButton(r, "AchievementButton", "模型图鉴");
        menu.privacyPolicyButton = SideButton(r, "PrivacyPolicyButton", "隐私政策");
        menu.settingsButton = SideButton(r, "SettingsButton", "设置");
        menu.onlineModeButton = SideButton(r, "OnlineModeButton", "联机模式");
        menu.quitButton = SideButton(r, "QuitButton", "退出游戏");
    }

    private static UIButton SideButton(Transform parent, string name, string label)
    {
        // The position is zero because the row's layout places the button; only the size counts.
        var button = UIFactory.Button(parent, name, label, Vector2.Zero, new Vector2(196f, 56f), MenuStyle.Secondary, 22f, UIAnchor.Left);
        button.GameObject.AddComponent<FocusHighlight>();
        return button;
    }

    /// <summary>A dark field with a faint grid, larger than the screen so its drift never shows an edge.</summary>
    private static void BuildBackground(Transform parent)
    {
        // On the 1920 × 1080 reference screen this leaves 40 spare on each side, which is how far
        // it can move before an edge shows.
        var background = UIFactory.Image(parent, "Background", UIAnchor.Center, Vector2.Zero, new Vector2(2000f, 1160f), MenuStyle.Backdrop);
        background.RaycastTarget = false;
        var b = background.Transform;
        // Multiples of 80 are exact in float, so the line at 960 is included: 25 vertical lines
        // here and 15 horizontal ones below. They are children of the background and move with it.
        for (var x = -960f; x <= 960f; x += 80f)
        {
            UIFactory.Image(b, "GridV", UIAnchor.Center, new Vector2(x, 0f), new Vector2(2f, 1160f), MenuStyle.Grid).RaycastTarget = false;
        }
        for (var y = -560f; y <= 560f; y += 80f)
        {
            UIFactory.Image(b, "GridH", UIAnchor.Center, new Vector2(0f, y), new Vector2(2000f, 2f), MenuStyle.Grid).RaycastTarget = false;
        }
        // Created after the grid, so its faint blue light lies over the lines as well.
        var glow = UIFactory.Image(b, "Glow", UIAnchor.Center, new Vector2(0f, 120f), new Vector2(1400f, 900f), new Color(0f, 0.45f, 0.8f, 0.16f));
        glow.Sprite = SpriteFactory.CreateSoftGlowSprite(128, 100f);
        glow.RaycastTarget = false;
    }
}
