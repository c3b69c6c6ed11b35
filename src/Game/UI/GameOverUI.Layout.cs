using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.UI;

namespace NimbrelGame.UI;

// The panel's layout on the 1920 × 1080 reference screen: one centred card with the title, the statistics and the
// market report side by side, the revive offer and a row of ways out.
public sealed partial class GameOverUI
{
    public const string KeyHints = "十字键 / 鼠标选择 · Enter / A 确认 · Esc / B 返回主菜单按钮";

    /// <summary>
    /// Real seconds after the panel appears during which its buttons take no confirm at all: the run ends while the
    /// player is still pressing keys, and the revive is once per install.
    /// </summary>
    public const float AppearGuardSeconds = 1f;

    internal static readonly Color ReviveColor = new(0.05f, 0.55f, 0.36f, 0.96f);

    private static readonly Vector2 CardSize = new(1320f, 920f);
    private static readonly Vector2 ColumnSize = new(610f, 466f);
    private static readonly Vector2 ActionSize = new(250f, 68f);
    private const float ReportFontSize = 25f;
    private const float ReportLineSpacing = 1.12f;
    private const float ColumnInset = 28f;
    private const float ColumnTopInset = 22f;

    private int _statsHeadingLines;

    /// <summary>Builds the screen, its panel hidden, over <paramref name="parent"/> (a full-screen rect).</summary>
    public static GameOverUI Build(Transform parent)
    {
        var screen = UIFactory.Fill(parent, "GameOverScreen");
        var ui = screen.GameObject.AddComponent<GameOverUI>();

        var shade = UIFactory.Image(screen.Transform, "GameOverPanel", UIAnchor.Stretch, Vector2.Zero, Vector2.Zero,
            new Color(0f, 0.01f, 0.03f, 0.86f));
        shade.RectTransform.Stretch();
        ui.panel = shade.GameObject;
        ui.contentGroup = shade.GameObject.AddComponent<CanvasGroup>();

        var card = UIFactory.Card(shade.Transform, "Card", Vector2.Zero, CardSize, MenuStyle.Card);
        var c = card.Transform;
        ui.titleLabel = UIFactory.Text(c, "Title", GameOverTexts.DefeatTitle, UIAnchor.Top, new Vector2(0f, -30f),
            new Vector2(1240f, 76f), 54f, GameOverTexts.DefeatColor, bold: true);
        UIFactory.Image(c, "TitleRule", UIAnchor.Top, new Vector2(0f, -122f), new Vector2(1200f, 2f), MenuStyle.CardEdge)
            .RaycastTarget = false;

        var stats = Column(c, "StatsCard", -320f);
        // The heading reads like the market report's own first line.
        UIFactory.Text(stats, "StatsHeading", "═══ 运行统计 ═══", UIAnchor.Stretch, Vector2.Zero, Vector2.Zero, ReportFontSize,
            MenuStyle.TextBright, UITextAnchor.UpperLeft).RectTransform.Stretch(ColumnInset, 0f, ColumnInset, ColumnTopInset);
        ui.statsLabel = ReportText(stats, "StatsText");
        ui._statsHeadingLines = 2;

        var market = Column(c, "MarketCard", 320f);
        ui.marketReportLabel = ReportText(market, "MarketReportText");

        ui.reviveButton = UIFactory.Button(c, "ReviveButton", ReviveLabelText, new Vector2(0f, -228f), new Vector2(440f, 76f),
            ReviveColor, 30f);
        ui.reviveButton.GameObject.AddComponent<FocusHighlight>();
        ui.reviveLabel = UIFactory.LabelOf(ui.reviveButton);

        var row = UIFactory.Rect(c, "Actions", UIAnchor.Bottom, new Vector2(0f, 78f), new Vector2(0f, ActionSize.Y));
        var layout = row.GameObject.AddComponent<UIHorizontalLayout>();
        layout.Spacing = 24f;
        layout.FitToContent = true;
        var r = row.Transform;
        ui.restartButton = Action(r, "RestartButton", "重新开始", MenuStyle.Action);
        ui.mainMenuButton = Action(r, "MainMenuButton", "返回主菜单", MenuStyle.Secondary);
        ui.leaderboardButton = Action(r, "LeaderboardButton", "排行榜", MenuStyle.Secondary);
        ui.quitButton = Action(r, "QuitButton", "退出游戏", MenuStyle.Danger);
        // Down from the revive offer goes to the first way out, not to whichever button sits under its centre.
        ui.reviveButton.Navigation = UINavigationMode.Explicit;
        ui.reviveButton.SelectOnDown = ui.restartButton;
        ui.reviveButton.IgnoreSubmitFor = AppearGuardSeconds;
        ui.restartButton.IgnoreSubmitFor = AppearGuardSeconds;
        ui.mainMenuButton.IgnoreSubmitFor = AppearGuardSeconds;
        ui.leaderboardButton.IgnoreSubmitFor = AppearGuardSeconds;
        ui.quitButton.IgnoreSubmitFor = AppearGuardSeconds;

        UIFactory.Text(c, "KeyHints", KeyHints, UIAnchor.Bottom, new Vector2(0f, 24f), new Vector2(1200f, 30f), 20f, MenuStyle.TextDim);
        shade.GameObject.SetActive(false);
        return ui;
    }

    private static Transform Column(Transform card, string name, float x)
    {
        var column = UIFactory.Image(card, name, UIAnchor.Center, new Vector2(x, 72f), ColumnSize, MenuStyle.Secondary);
        column.OutlineColor = MenuStyle.CardEdge.WithAlpha(0.3f);
        column.OutlineDistance = 1.5f;
        column.RaycastTarget = false;
        return column.Transform;
    }

    private static UIText ReportText(Transform column, string name)
    {
        var text = UIFactory.Text(column, name, string.Empty, UIAnchor.Stretch, Vector2.Zero, Vector2.Zero, ReportFontSize,
            MenuStyle.TextBright, UITextAnchor.UpperLeft);
        text.LineSpacing = ReportLineSpacing;
        text.Wrap = false;
        text.RectTransform.Stretch(ColumnInset, ColumnInset, ColumnInset, ColumnTopInset);
        return text;
    }

    // The statistics start below their heading, level with the first figure of the market report under its own
    // heading line and blank line. Measured when shown: the desktop's fonts may arrive after the scene is built.
    private void AlignStatsUnderHeading()
    {
        if (_statsHeadingLines <= 0 || statsLabel is null) return;
        var lineHeight = statsLabel.GetLayout().LineHeight;
        statsLabel.RectTransform.OffsetMax = new Vector2(-ColumnInset, -(ColumnTopInset + _statsHeadingLines * lineHeight));
    }

    private static UIButton Action(Transform row, string name, string label, Color color)
    {
        var button = UIFactory.Button(row, name, label, Vector2.Zero, ActionSize, color, 26f, UIAnchor.Left);
        button.GameObject.AddComponent<FocusHighlight>();
        return button;
    }
}
