/*
 * Builds the pause screen's widget tree in code and hands each control to a PauseMenuUI component
 * through its public fields. Build adds the component to a full-screen rect, lays the card out
 * inside a content group, links the controls for directional navigation, then adds the help card
 * and the options screen beside that group. The shade is the panel that gets shown and hidden.
 * Handlers, slider ranges, stored volumes and the help text come later from OnStart, so the fields
 * must be set before it runs.
 */
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.UI;

namespace NimbrelGame.UI;

// The panel's layout on the 1920 × 1080 reference screen: a centred card with resume, the two volume rows, help and
// options side by side and the way out; the help card and the options screen open over it.
public sealed partial class PauseMenuUI
{
    public const string Title = "已暂停";
    public const string KeyHints = "Esc / B 继续 · 方向键 / 摇杆选择 · Enter / A 确认";

    // Large enough to read on a 1280 × 720 window, where the reference screen is scaled by two thirds.
    public const float HelpFontSize = 28f;

    /// <summary>
    /// Children are placed from the card's centre, which leaves 390 to each side and 350 above and
    /// below. The help and options buttons sit at x -120 and 120 and are 220 wide, so together they
    /// span -230 to 230, the same width as the 460 wide resume button, with a gap of 20.
    /// </summary>
    private static readonly Vector2 CardSize = new(780f, 700f);

    /// <summary>Builds the screen, its panel hidden, over <paramref name="parent"/> (a full-screen rect).</summary>
    public static PauseMenuUI Build(Transform parent)
    {
        var screen = UIFactory.Fill(parent, "PauseScreen");
        // The component lives on the screen, outside the panel it hides. Its Update has to keep
        // running while the panel is off, because that is where a change to the paused state is
        // noticed.
        var ui = screen.GameObject.AddComponent<PauseMenuUI>();

        var shade = UIFactory.Image(screen.Transform, "PauseMenuPanel", UIAnchor.Stretch, Vector2.Zero, Vector2.Zero, MenuStyle.Shade);
        shade.RectTransform.Stretch();
        ui.panel = shade.GameObject;

        var content = UIFactory.Fill(shade.Transform, "Content");
        // Holds only the card. The help and options are children of the shade instead, so
        // switching this group's Interactable off blocks the card while the screen covering it
        // still responds.
        ui.contentGroup = content.GameObject.AddComponent<CanvasGroup>();
        var card = UIFactory.Card(content.Transform, "Card", Vector2.Zero, CardSize, MenuStyle.Card);
        var c = card.Transform;
        UIFactory.Text(c, "Title", Title, UIAnchor.Top, new Vector2(0f, -30f), new Vector2(700f, 70f), 52f, MenuStyle.Accent, bold: true);
        UIFactory.Text(c, "Subtitle", "模型推理已挂起，竞技场时间冻结", UIAnchor.Top, new Vector2(0f, -104f), new Vector2(700f, 34f),
            22f, MenuStyle.TextDim);

        ui.resumeButton = Button(c, "ResumeButton", "继续游戏", new Vector2(0f, 148f), new Vector2(460f, 84f), MenuStyle.Action, 32f);
        ui.bgmVolumeSlider = VolumeRow(c, "Bgm", "音乐音量", 48f, out ui.bgmValueLabel);
        ui.sfxVolumeSlider = VolumeRow(c, "Sfx", "音效音量", -30f, out ui.sfxValueLabel);
        ui.helpButton = Button(c, "HelpButton", "游戏帮助", new Vector2(-120f, -126f), new Vector2(220f, 66f), MenuStyle.Secondary);
        ui.optionsButton = Button(c, "OptionsButton", "设置", new Vector2(120f, -126f), new Vector2(220f, 66f), MenuStyle.Secondary);
        ui.mainMenuButton = Button(c, "MainMenuButton", "返回主菜单", new Vector2(0f, -220f), new Vector2(460f, 70f), MenuStyle.Danger);
        // Must follow the creation of all six controls, since the links are read straight from the
        // fields.
        LinkNavigation(ui);
        UIFactory.Text(c, "KeyHints", KeyHints, UIAnchor.Bottom, new Vector2(0f, 24f), new Vector2(740f, 30f), 20f, MenuStyle.TextDim);

        BuildHelp(shade.Transform, ui);
        ui.optionsPanel = OptionsPanel.Build(shade.Transform);
        // Hidden from the start, so nothing shows before OnStart and the first Update; Show turns
        // it on once the game is paused.
        shade.GameObject.SetActive(false);
        return ui;
    }

    // Spelled out: the nearest-ahead search would send Left from the options button to the main-menu button below.
    private static void LinkNavigation(PauseMenuUI ui)
    {
        Link(ui.resumeButton!, up: null, down: ui.bgmVolumeSlider, left: null, right: null);
        Link(ui.bgmVolumeSlider!, up: ui.resumeButton, down: ui.sfxVolumeSlider, left: null, right: null);
        Link(ui.sfxVolumeSlider!, up: ui.bgmVolumeSlider, down: ui.helpButton, left: null, right: null);
        Link(ui.helpButton!, up: ui.sfxVolumeSlider, down: ui.mainMenuButton, left: null, right: ui.optionsButton);
        Link(ui.optionsButton!, up: ui.sfxVolumeSlider, down: ui.mainMenuButton, left: ui.helpButton, right: null);
        // Both side-by-side buttons lead down to this one, but Up has a single target: Down from
        // options followed by Up lands on help.
        Link(ui.mainMenuButton!, up: ui.helpButton, down: null, left: null, right: null);
    }

    /// <summary>
    /// Sets all four directions at once; a null gives that direction no target, which is how the
    /// column ends at the top and bottom without wrapping round.
    /// </summary>
    private static void Link(UISelectable from, UISelectable? up, UISelectable? down, UISelectable? left, UISelectable? right)
    {
        from.Navigation = UINavigationMode.Explicit;
        from.SelectOnUp = up;
        from.SelectOnDown = down;
        from.SelectOnLeft = left;
        from.SelectOnRight = right;
    }

    /// <summary>
    /// Builds the help card with an empty text, which OnStart fills and styles, and leaves it
    /// hidden until ShowHelp.
    /// </summary>
    private static void BuildHelp(Transform parent, PauseMenuUI ui)
    {
        // At 1010 of the 1080 reference height the card leaves 35 free above and below.
        var help = UIFactory.Card(parent, "HelpPanel", Vector2.Zero, new Vector2(880f, 1010f), new Color(0.015f, 0.045f, 0.09f, 0.98f));
        ui.helpPanel = help.GameObject;
        var h = help.Transform;
        UIFactory.Text(h, "Title", "游戏帮助", UIAnchor.Top, new Vector2(0f, -22f), new Vector2(800f, 60f), 40f, MenuStyle.Accent, bold: true);
        ui.helpText = UIFactory.Text(h, "HelpText", string.Empty, UIAnchor.Stretch, Vector2.Zero, Vector2.Zero, HelpFontSize,
            HelpTextColor, UITextAnchor.UpperLeft);
        // Insets of 70 at the sides, 104 at the bottom and 92 at the top keep the text clear of
        // its neighbours: the close button reaches 26 + 64 = 90 from the bottom, the title 22 + 60
        // = 82 from the top. That leaves an area of 740 × 814 for the text.
        ui.helpText.RectTransform.Stretch(70f, 104f, 70f, 92f);
        ui.helpText.LineSpacing = 1.1f;
        ui.helpCloseButton = Button(h, "HelpCloseButton", "关闭", new Vector2(0f, 26f), new Vector2(260f, 64f), MenuStyle.Action,
            anchor: UIAnchor.Bottom);
        help.GameObject.SetActive(false);
    }

    /// <summary>
    /// Lays out one row around height y: label from x -330 to -150, slider from -120 to 200,
    /// percentage from 220 to 320. The percentage starts empty and comes back through the out
    /// parameter, because OnStart and the volume handlers write it.
    /// </summary>
    private static UISlider VolumeRow(Transform parent, string name, string label, float y, out UIText? value)
    {
        UIFactory.Text(parent, name + "Label", label, UIAnchor.Center, new Vector2(-240f, y), new Vector2(180f, 56f), MenuStyle.BodySize,
            MenuStyle.TextBright, UITextAnchor.MiddleLeft);
        var slider = UIFactory.Slider(parent, name + "VolumeSlider", new Vector2(40f, y), new Vector2(320f, 14f));
        slider.GameObject.AddComponent<FocusHighlight>();
        value = UIFactory.Text(parent, name + "Value", string.Empty, UIAnchor.Center, new Vector2(270f, y), new Vector2(100f, 56f),
            MenuStyle.BodySize, MenuStyle.Accent, UITextAnchor.MiddleRight);
        return slider;
    }

    /// <summary>
    /// Wraps the factory's button so that each button of this menu also gets the focus highlight;
    /// VolumeRow adds the same component to its sliders.
    /// </summary>
    private static UIButton Button(Transform parent, string name, string label, Vector2 position, Vector2 size, Color color,
        float fontSize = MenuStyle.ButtonTextSize, UIAnchor anchor = UIAnchor.Center)
    {
        var button = UIFactory.Button(parent, name, label, position, size, color, fontSize, anchor);
        button.GameObject.AddComponent<FocusHighlight>();
        return button;
    }
}
