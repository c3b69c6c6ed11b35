using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.UI;

namespace NimbrelGame.UI.Hud;

/// <summary>
/// Lays out the run's HUD on its own canvas, below the pause and end-of-run screens: the model's status top left,
/// chapter, wave and run time top centre with the boss panel under them, gold, the price stage and the kill streak top
/// right and the weapon bottom left. The centre of the screen, where the player fights, stays clear.
/// </summary>
public static class HudBuilder
{
    public const string CanvasName = "HudCanvas";

    /// <summary>Above the arena's damage numbers, below the run's menus.</summary>
    public const int CanvasSortOrder = 100;

    private const float Margin = 24f;

    private static readonly Color Panel = new(0.02f, 0.06f, 0.12f, 0.72f);
    private static readonly Color PanelEdge = MenuStyle.CardEdge.WithAlpha(0.4f);
    private static readonly Color Track = new(0.04f, 0.1f, 0.18f, 0.95f);
    private static readonly Color HpFill = new(0.16f, 0.86f, 0.45f, 1f);
    private static readonly Color XpFill = new(0.25f, 0.62f, 1f, 1f);
    private static readonly Color Gold = new(1f, 0.82f, 0.25f, 1f);
    private static readonly Color KillLine = new(1f, 0.42f, 0.32f, 1f);
    private static readonly Color BossFill = new(0.95f, 0.22f, 0.25f, 1f);
    private static readonly Color MechanicFill = new(1f, 0.6f, 0.15f, 1f);

    /// <summary>The smallest size the model name may shrink to so that it stays on one line.</summary>
    public const float ModelNameMinFontSize = 22f;

    /// <summary>Builds the canvas and the HUD, with every widget handed to its controller.</summary>
    public static HUDController Build()
    {
        var canvas = UIFactory.Canvas(CanvasName, CanvasSortOrder);
        var root = UIFactory.Fill(canvas.Transform, GameOverUI.HudName);
        // Built inactive: the controller subscribes when enabled and should see its widgets then.
        root.GameObject.SetActive(false);
        var hud = root.GameObject.AddComponent<HUDController>();
        BuildStatus(root.Transform, hud);
        BuildWave(root.Transform, hud);
        BuildEconomy(root.Transform, hud);
        BuildWeapon(root.Transform, hud);
        BuildBossPanel(root.Transform, hud);
        SkillBarBuilder.Build(root.Transform, hud);
        root.GameObject.SetActive(true);
        return hud;
    }

    private static void BuildStatus(Transform parent, HUDController hud)
    {
        var panel = PanelAt(parent, "StatusPanel", UIAnchor.TopLeft, new Vector2(Margin, -Margin), new Vector2(540f, 214f)).Transform;
        hud.modelLabel = Label(panel, "ModelLabel", UIAnchor.TopLeft, new Vector2(22f, -14f), new Vector2(500f, 46f), 36f,
            MenuStyle.TextBright, UITextAnchor.MiddleLeft, bold: true);
        // The top versions' names are long: one line that shrinks to fit, never a wrap onto the kill-line row.
        hud.modelLabel.Wrap = false;
        hud.modelLabel.BestFit = true;
        hud.modelLabel.MinFontSize = ModelNameMinFontSize;
        hud.killLineLabel = Label(panel, "KillLineLabel", UIAnchor.TopLeft, new Vector2(22f, -62f), new Vector2(500f, 34f), 27f,
            KillLine, UITextAnchor.MiddleLeft, bold: true);
        (hud.hpBar, hud.hpLabel) = Bar(panel, "Hp", new Vector2(22f, -108f), new Vector2(496f, 40f), HpFill, 25f);
        (hud.xpBar, hud.xpLabel) = Bar(panel, "Xp", new Vector2(22f, -160f), new Vector2(496f, 34f), XpFill, 23f);
        hud.xpLabel.Bold = false;
        KillLineLegend.Build(parent, new Vector2(Margin, -Margin - 214f - 10f));
    }

    private static void BuildWave(Transform parent, HUDController hud)
    {
        var panel = PanelAt(parent, "WavePanel", UIAnchor.Top, new Vector2(0f, -Margin), new Vector2(640f, 124f)).Transform;
        hud.waveLabel = Label(panel, "WaveLabel", UIAnchor.Top, new Vector2(0f, -10f), new Vector2(600f, 44f), 34f,
            MenuStyle.Accent, bold: true);
        var track = Image(panel, "WaveProgressTrack", UIAnchor.Top, new Vector2(0f, -62f), new Vector2(580f, 10f), Track);
        hud.waveProgressBar = Image(track.Transform, "WaveProgressBar", UIAnchor.Stretch, Vector2.Zero, Vector2.Zero, MenuStyle.Accent)
            .Filled(UIFillMethod.Horizontal, UIFillOrigin.Left, 0f);
        hud.waveProgressBar.RectTransform.Stretch();
        hud.timerLabel = Label(panel, "TimerLabel", UIAnchor.Top, new Vector2(0f, -78f), new Vector2(600f, 36f), 25f, MenuStyle.TextBright);
    }

    private static void BuildEconomy(Transform parent, HUDController hud)
    {
        var panel = PanelAt(parent, "EconomyPanel", UIAnchor.TopRight, new Vector2(-Margin, -Margin), new Vector2(380f, 112f)).Transform;
        hud.goldLabel = Label(panel, "GoldLabel", UIAnchor.TopRight, new Vector2(-22f, -12f), new Vector2(340f, 46f), 34f, Gold,
            UITextAnchor.MiddleRight, bold: true);
        hud.priceLabel = Label(panel, "PriceLabel", UIAnchor.TopRight, new Vector2(-22f, -64f), new Vector2(340f, 34f), 24f,
            MenuStyle.TextDim, UITextAnchor.MiddleRight);
        // The streak hangs under the purse, since streaks pay gold.
        BuildShopButton(parent, hud);
        // Below the shop button, so the two never overlap.
        hud.comboLabel = Label(parent, "ComboLabel", UIAnchor.TopRight, new Vector2(-Margin - 22f, -Margin - 204f), new Vector2(420f, 56f),
            42f, Color.White, UITextAnchor.MiddleRight, bold: true);
        hud.comboLabel.ShadowColor = new Color(0f, 0f, 0f, 0.85f);
        hud.comboLabel.Visible = false;
    }

    /// <summary>The shop button under the purse, in the group the touch layout looks for by name.</summary>
    private static void BuildShopButton(Transform parent, HUDController hud)
    {
        var group = UIFactory.Rect(parent, HUDController.TopRightPanelName, UIAnchor.TopRight, new Vector2(-Margin, -Margin - 124f),
            new Vector2(380f, 64f));
        var button = UIFactory.Button(group.Transform, HUDController.ShopButtonName, HUDController.ShopButtonLabel, Vector2.Zero,
            new Vector2(220f, 60f), MenuStyle.Action, 26f, UIAnchor.TopRight);
        button.Navigation = UINavigationMode.None;
        button.IgnoreSubmitFor = 0f;
        button.GameObject.AddComponent<HoverConfirmButton>();
        hud.shopSummonButton = button;
    }

    private static void BuildWeapon(Transform parent, HUDController hud)
    {
        var panel = PanelAt(parent, "WeaponPanel", UIAnchor.BottomLeft, new Vector2(Margin, Margin), new Vector2(440f, 100f)).Transform;
        hud.weaponInfoLabel = Label(panel, "WeaponInfoLabel", UIAnchor.Stretch, Vector2.Zero, Vector2.Zero, 26f, MenuStyle.TextBright,
            UITextAnchor.MiddleLeft);
        hud.weaponInfoLabel.RectTransform.Stretch(22f, 8f, 16f, 8f);
        hud.weaponInfoLabel.LineSpacing = 1.1f;
    }

    private static void BuildBossPanel(Transform parent, HUDController hud)
    {
        var panel = PanelAt(parent, "BossEncounterHUD", UIAnchor.Top, new Vector2(0f, -Margin - 136f), new Vector2(780f, 160f));
        panel.OutlineColor = BossFill.WithAlpha(0.3f);
        // Nearly opaque: a boss close above the player sits under the panel, and its name tag would read through.
        panel.Color = Panel.WithAlpha(0.92f);
        var t = panel.Transform;
        hud.bossHudRoot = panel.GameObject;
        hud.bossNameLabel = Label(t, "BossNameLabel", UIAnchor.Top, new Vector2(0f, -8f), new Vector2(740f, 40f), 30f, MenuStyle.TextBright,
            bold: true);
        var healthTrack = Image(t, "BossHealthTrack", UIAnchor.Top, new Vector2(0f, -54f), new Vector2(730f, 24f), Track);
        hud.bossHealthFill = Image(healthTrack.Transform, "BossHealthFill", UIAnchor.Stretch, Vector2.Zero, Vector2.Zero, BossFill)
            .Filled(UIFillMethod.Horizontal, UIFillOrigin.Left);
        hud.bossHealthFill.RectTransform.Stretch();
        hud.bossPhaseLabel = Label(t, "BossPhaseLabel", UIAnchor.Top, new Vector2(0f, -82f), new Vector2(730f, 28f), 22f, BossFill,
            UITextAnchor.MiddleLeft, bold: true);
        hud.bossMechanicLabel = Label(t, "BossMechanicLabel", UIAnchor.Top, new Vector2(0f, -110f), new Vector2(730f, 28f), 21f,
            MenuStyle.TextDim, UITextAnchor.MiddleLeft);
        // Clear of the mechanic line's descenders above it.
        var mechanicTrack = Image(t, "BossMechanicTrack", UIAnchor.Bottom, new Vector2(0f, 10f), new Vector2(730f, 6f), Track);
        hud.bossMechanicFill = Image(mechanicTrack.Transform, "BossMechanicFill", UIAnchor.Stretch, Vector2.Zero, Vector2.Zero,
            MechanicFill).Filled(UIFillMethod.Horizontal, UIFillOrigin.Left);
        hud.bossMechanicFill.RectTransform.Stretch();
    }

    private static UIImage PanelAt(Transform parent, string name, UIAnchor anchor, Vector2 position, Vector2 size)
    {
        var panel = Image(parent, name, anchor, position, size, Panel);
        panel.OutlineColor = PanelEdge;
        panel.OutlineDistance = 1.5f;
        return panel;
    }

    /// <summary>A track with a left-growing fill and a centred label over both.</summary>
    private static (UIImage Fill, UIText Label) Bar(Transform parent, string name, Vector2 position, Vector2 size, Color fill, float fontSize)
    {
        var track = Image(parent, name + "Track", UIAnchor.TopLeft, position, size, Track);
        track.OutlineColor = fill.WithAlpha(0.35f);
        track.OutlineDistance = 1f;
        var bar = Image(track.Transform, name + "Bar", UIAnchor.Stretch, Vector2.Zero, Vector2.Zero, fill.WithAlpha(0.85f))
            .Filled(UIFillMethod.Horizontal, UIFillOrigin.Left);
        bar.RectTransform.Stretch();
        var label = Label(track.Transform, name + "Label", UIAnchor.Stretch, Vector2.Zero, Vector2.Zero, fontSize, Color.White, bold: true);
        label.RectTransform.Stretch(10f, 0f, 10f, 0f);
        label.ShadowColor = new Color(0f, 0f, 0f, 0.85f);
        return (bar, label);
    }

    // HUD widgets never take pointers: clicks belong to the arena and the menus above.
    private static UIImage Image(Transform parent, string name, UIAnchor anchor, Vector2 position, Vector2 size, Color color)
    {
        var image = UIFactory.Image(parent, name, anchor, position, size, color);
        image.RaycastTarget = false;
        return image;
    }

    private static UIText Label(Transform parent, string name, UIAnchor anchor, Vector2 position, Vector2 size, float fontSize, Color color,
        UITextAnchor alignment = UITextAnchor.MiddleCenter, bool bold = false) =>
        UIFactory.Text(parent, name, string.Empty, anchor, position, size, fontSize, color, alignment, bold);
}
