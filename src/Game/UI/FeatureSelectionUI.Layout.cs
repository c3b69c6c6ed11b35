/*
 * Creates the feature choice in code: the pool, the canvas, the shade that serves as the panel,
 * its labels and the cards. Build makes one FeatureSelectionUI and stores the references on it,
 * and BuildCard fills slot i of its arrays, which the rest of the class reads by the same index.
 * Card texts start empty and colours are provisional, because SetUpCard sets them from the rolled
 * features at each offer. The panel is switched off at the end and opens only when a choice is
 * shown.
 */
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.UI;
using NimbrelGame.Progression;

namespace NimbrelGame.UI;

// The screen's layout on the 1920 × 1080 reference screen: a shade over the arena, the title, three tall cards
// side by side and the key hints; sizes stay readable on a 1280 × 720 window (two thirds of the reference).
public sealed partial class FeatureSelectionUI
{
    /// <summary>Above the HUD, below the pause and end-of-run screens.</summary>
    public const int CanvasSortOrder = 300;

    public const string CanvasName = "FeatureSelectionCanvas";

    /// <summary>
    /// SetUpCard sizes the glyphs from this value too, so a change here reaches both the built
    /// label and later offers.
    /// </summary>
    private const float IconFontSize = 76f;
    /// <summary>
    /// Measured from centre to centre: cards 440 wide leave gaps of 60, and the row spans 1440 of
    /// the 1920 units. A card lifted to scale 1.1 is 484 wide and still clears a resting neighbour
    /// by 38.
    /// </summary>
    private const float CardSpacing = 500f;

    private static readonly Vector2 CardSize = new(440f, 540f);
    private static readonly Color Shade = new(0f, 0.01f, 0.03f, 0.7f);
    private static readonly Color CardFill = new(0.025f, 0.065f, 0.13f, 0.97f);
    private static readonly Color QuipColor = new(0.62f, 0.72f, 0.84f, 1f);
    private static readonly Color NoticeColor = new(1f, 0.7f, 0.2f, 1f);

    /// <summary>Builds the feature pool and the screen, its panel hidden, on a canvas of their own.</summary>
    public static FeatureSelectionUI Build()
    {
        var pool = new GameObject("FeaturePool").AddComponent<FeaturePool>();
        var canvas = UIFactory.Canvas(CanvasName, CanvasSortOrder);
        // Over a live arena: Space dashes and the movement keys steer, so neither may choose a card.
        canvas.GameObject.AddComponent(UIKeyPolicy.OverLiveRun());
        var root = UIFactory.Fill(canvas.Transform, "FeatureSelection");
        // The screen's component sits on the panel's parent, so hiding the panel leaves its Update
        // and its pick routine running.
        var ui = root.GameObject.AddComponent<FeatureSelectionUI>();
        // Handing over the pool spares the Pool property a search of the scene.
        ui.featurePool = pool;
        canvas.GameObject.AddComponent(new FeatureSelectGuard { screen = ui });

        var shade = UIFactory.Image(root.Transform, "FeatureSelectPanel", UIAnchor.Stretch, Vector2.Zero, Vector2.Zero, Shade);
        shade.RectTransform.Stretch();
        ui.panel = shade.GameObject;
        var p = shade.Transform;
        ui.titleLabel = UIFactory.Text(p, "Title", FeatureCardTexts.Title, UIAnchor.Top, new Vector2(0f, -138f), new Vector2(1400f, 76f),
            56f, MenuStyle.Accent, bold: true);
        // No reference is kept, since this line stays the same for each offer.
        UIFactory.Text(p, "Subtitle", "选择后立即生效，同一特性本局只能获得一次", UIAnchor.Top, new Vector2(0f, -210f), new Vector2(1400f, 40f),
            26f, MenuStyle.TextDim);
        // Above the HUD's skill bar, which shows through the shade.
        ui.hintsLabel = UIFactory.Text(p, "KeyHints", FeatureCardTexts.KeyHints, UIAnchor.Bottom, new Vector2(0f, 156f),
            new Vector2(1400f, 36f), 24f, MenuStyle.TextDim);
        // Shares the hints' position and size; ShowNotice and UpdateNotice swap the two labels'
        // visibility so that they do not overlap.
        ui.noticeLabel = UIFactory.Text(p, "Notice", string.Empty, UIAnchor.Bottom, new Vector2(0f, 156f), new Vector2(1400f, 36f),
            26f, NoticeColor, bold: true);
        ui.noticeLabel.Visible = false;
        var cards = UIFactory.Fill(p, "Cards");
        for (var i = 0; i < CardCount; i++) BuildCard(cards.Transform, ui, i);
        // IsShowing reads this active flag, so until OnStart a panel left on would make
        // ShowSelection queue a request instead of opening it.
        shade.GameObject.SetActive(false);
        return ui;
    }

    private static void BuildCard(Transform parent, FeatureSelectionUI ui, int i)
    {
        // Gives x = -500, 0 and 500 for slots 0, 1 and 2. FeatureCardFX takes the root's position
        // as its home when it is created, so the root is placed before the animator is added.
        var home = new Vector2((i - 1) * CardSpacing, -40f);
        var root = UIFactory.Rect(parent, "FeatureCard" + i, UIAnchor.Center, home, CardSize);

        var glow = UIFactory.Image(root.Transform, "GlowBorder", UIAnchor.Stretch, Vector2.Zero, Vector2.Zero, Color.Clear);
        glow.RectTransform.Stretch(-8f, -8f, -8f, -8f);
        // The glow, the tag chip and the icon background ignore raycasts, so the pointer reaches
        // the card's button through them.
        glow.RaycastTarget = false;
        glow.OutlineDistance = 2.5f;

        var body = UIFactory.Image(root.Transform, "CardButton", UIAnchor.Stretch, Vector2.Zero, Vector2.Zero, CardFill);
        body.RectTransform.Stretch();
        // CardHoverFX looks for an outline with alpha above 0 when it is created, so this colour
        // is set before that component is added; finding none, it would tint the background
        // instead.
        body.OutlineColor = MenuStyle.CardEdge;
        body.OutlineDistance = 2f;
        var button = body.GameObject.AddComponent<UIButton>();
        button.IgnoreSubmitFor = MenuStyle.AppearGuardSeconds;
        button.Colors = UIFactory.FocusColors;
        // The card animator already grows the card; the hover effect adds the glow and the press dip.
        body.GameObject.AddComponent(new CardHoverFX { hoverScale = 1f });
        // OnCardClicked asks this component whether a click counts; on a button without one, each
        // click goes straight to Select.
        body.GameObject.AddComponent<HoverConfirmButton>();
        ui.cardButtons[i] = button;

        var b = body.Transform;
        var tagChip = UIFactory.Image(b, "TagChip", UIAnchor.Top, new Vector2(0f, -26f), new Vector2(200f, 44f), new Color(0f, 0f, 0f, 0.35f));
        tagChip.RaycastTarget = false;
        ui.tagTexts[i] = UIFactory.Text(tagChip.Transform, "Tag", string.Empty, UIAnchor.Stretch, Vector2.Zero, Vector2.Zero, 26f,
            MenuStyle.TextBright, bold: true);
        ui.tagTexts[i]!.RectTransform.Stretch();

        // This colour lasts until SetUpCard replaces it with the category colour at 35 %
        // brightness.
        var iconBg = UIFactory.Image(b, "IconBG", UIAnchor.Top, new Vector2(0f, -96f), new Vector2(150f, 150f), MenuStyle.Secondary);
        iconBg.RaycastTarget = false;
        ui.iconBackgrounds[i] = iconBg;
        ui.iconTexts[i] = UIFactory.Text(iconBg.Transform, "Icon", string.Empty, UIAnchor.Stretch, Vector2.Zero, Vector2.Zero, IconFontSize,
            MenuStyle.TextBright, bold: true);
        ui.iconTexts[i]!.RectTransform.Stretch();

        ui.nameTexts[i] = UIFactory.Text(b, "Name", string.Empty, UIAnchor.Top, new Vector2(0f, -270f), new Vector2(400f, 60f), 44f,
            MenuStyle.TextBright, bold: true);
        ui.descriptionTexts[i] = UIFactory.Text(b, "Description", string.Empty, UIAnchor.Top, new Vector2(0f, -340f), new Vector2(390f, 120f),
            30f, MenuStyle.TextBright, UITextAnchor.UpperCenter);
        // The quote is aligned to the bottom of its box and the description to the top of its own,
        // so longer texts grow towards each other.
        ui.quipTexts[i] = UIFactory.Text(b, "Quip", string.Empty, UIAnchor.Bottom, new Vector2(0f, 30f), new Vector2(390f, 90f), 24f,
            QuipColor, UITextAnchor.LowerCenter);

        // One image plays both parts: its outline follows the border alpha, and its fill stays
        // clear until that alpha passes 0.55. At the hover pulse's peak of 1.2 the fill reaches
        // (1.2 - 0.55) × 0.6 = 0.39. The index must match the slot, as it also sets the side the
        // card enters from and its delay.
        ui.cardRoots[i] = root.GameObject.AddComponent(new FeatureCardFX { cardIndex = i, outline = glow, glowBorder = glow, button = button });
    }
}
