/*
 * Assembles a self-running display of the arena from code, with Build as the entry point. Build
 * sets up the game state, kill lines, camera and grid, then the player, whose transform the
 * spawner needs and whose stats the caption reads. Rivals go through ShowcaseDirector.AddRival,
 * which spawns them at once through the disabled spawner and later replays the action on them. The
 * logo and effect strips are static sprites with world-space labels, while the top captions live
 * on a canvas. The tables of rivals and logos drive the loops, so their order and length decide
 * both the layout and which rivals the director picks.
 */
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Content;
using Nimbrel.Engine.Physics;
using Nimbrel.Engine.Rendering;
using Nimbrel.Engine.Scenes;
using Nimbrel.Engine.UI;
using NimbrelGame.Combat;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Enemy;
using NimbrelGame.Player;

namespace NimbrelGame.Desktop.Demo;

/// <summary>
/// The arena's look in one still frame, built from the game's own parts: the player at a fixed model version
/// among roster rivals in every kill state (tints, status rings, shields, a boss), with executions, hits,
/// crescents and damage numbers played by <see cref="ShowcaseDirector"/>, above a strip of brand logos and one
/// of the effect sprites.
/// </summary>
internal static class ShowcaseScene
{
    /// <summary>The scene's registered name.</summary>
    public const string Name = "Showcase";

    /// <summary>The player's model version; V3 puts the roster in all four kill states at once.</summary>
    public const int PlayerLevel = 3;

    /// <summary>Camera half-height before the model-level zoom.</summary>
    public const float BaseHalfHeight = 6.5f;

    private static readonly Color Background = new(0.025f, 0.035f, 0.075f);
    private static readonly Color GridLine = new(0.25f, 0.5f, 0.8f, 0.07f);
    private static readonly Color Caption = new(0.72f, 0.8f, 0.92f, 1f);

    /// <summary>The rivals: roster id, where it stands, and whether it wears an authored picture (status ring).</summary>
    internal static readonly (string Id, Vector2 Position, string? PictureBrand)[] Rivals =
    {
        ("CHR_ENEMY_001", new Vector2(-2.7f, 1.8f), null),      // executable
        ("CHR_ENEMY_003", new Vector2(2.7f, 1.9f), null),       // executable
        ("CHR_ENEMY_006", new Vector2(-5.2f, 0.2f), null),      // executable
        ("CHR_ENEMY_007", new Vector2(5.0f, 0.4f), null),       // brand shield: safe until broken
        ("CHR_ENEMY_010", new Vector2(-5.2f, 2.8f), null),      // too capable
        ("CHR_ENEMY_014", new Vector2(9.6f, -1.4f), null),      // too capable, and huge
        ("CHR_ENEMY_004", new Vector2(-2.4f, -2.5f), null),     // too cheap
        ("CHR_ENEMY_015", new Vector2(2.6f, -2.7f), null),      // too cheap
        ("CHR_ENEMY_008", new Vector2(-7.6f, -3.1f), null),     // safe
        ("CHR_ENEMY_011", new Vector2(8.8f, 2.6f), null),       // closed-source shield
        ("CHR_ENEMY_009", new Vector2(0f, 2.6f), null),         // safe
        ("CHR_ENEMY_002", new Vector2(-4.6f, -3.5f), "BERT"),   // picture: red ring
        ("CHR_ENEMY_012", new Vector2(5.8f, -3.3f), "o1-pro"),  // picture: gold ring
        ("CHR_ENEMY_004", new Vector2(0f, -3.6f), "CodeLlama"), // picture: green ring
    };

    /// <summary>
    /// Kept out of Rivals because the boss takes no picture brand. The director's volley and
    /// executions pass over bosses; its second strike looks for one.
    /// </summary>
    public const string BossId = "CHR_BOSS_003";

    private static readonly Vector2 BossPosition = new(-9.4f, -0.9f);

    /// <summary>Brands shown in the logo strip, with their pattern names.</summary>
    internal static readonly (string Brand, string Label, Color Fill, Color Border)[] LogoStrip =
    {
        ("N-BREL", "N-BREL 波纹", new Color(0f, 0.5f, 0.85f), new Color(0f, 0.95f, 1f)),
        ("GPT-3.5", "GPT-3.5 六瓣", new Color(0.1f, 0.55f, 0.45f), new Color(0.4f, 1f, 0.8f)),
        ("BLOOM", "BLOOM 八瓣", new Color(0.7f, 0.3f, 0.55f), new Color(1f, 0.6f, 0.85f)),
        ("Gemini", "Gemini 四芒星", new Color(0.25f, 0.35f, 0.8f), new Color(0.6f, 0.75f, 1f)),
        ("GLM-3", "GLM-3 菱形", new Color(0.2f, 0.3f, 0.6f), new Color(0.5f, 0.7f, 1f)),
        ("BERT", "BERT 同心环", new Color(0.6f, 0.45f, 0.15f), new Color(1f, 0.8f, 0.4f)),
        ("o1-pro", "o1-pro 六边形", new Color(0.3f, 0.3f, 0.35f), new Color(0.8f, 0.8f, 0.9f)),
        ("LLaMA", "LLaMA 螺旋", new Color(0.45f, 0.25f, 0.7f), new Color(0.75f, 0.6f, 1f)),
        ("Copilot", "Copilot 三角", new Color(0.15f, 0.45f, 0.7f), new Color(0.5f, 0.85f, 1f)),
        ("CodeLlama", "CodeLlama 网格", new Color(0.55f, 0.2f, 0.2f), new Color(1f, 0.5f, 0.45f)),
        ("PaLM", "PaLM 枝叶", new Color(0.2f, 0.5f, 0.25f), new Color(0.55f, 0.95f, 0.55f)),
        ("MINION", "MINION 十字", new Color(0.35f, 0.35f, 0.4f), new Color(0.75f, 0.75f, 0.8f)),
    };

    public static void Build(Scene scene)
    {
        _ = scene;
        var manager = new GameObject("GameManager").AddComponent<GameManager>();
        // ShowcaseDirector freezes time for its still and afterwards restores the scale that
        // belongs to GameManager's current state, so the state set here decides how fast the scene
        // runs again.
        manager.SetState(GameState.Playing);
        // The director asks this system to refresh all rivals after it breaks a shield, so that
        // the rival's new kill state shows.
        new GameObject("KillLineSystem").AddComponent<KillLineSystem>();

        var camera = new GameObject("Main Camera");
        camera.AddComponent(new Camera { OrthographicSize = BaseHalfHeight, BackgroundColor = Background });
        camera.AddComponent<CameraShake>();
        BuildGrid();

        // Built before the spawner, which takes the player's transform in its initialiser.
        var player = BuildPlayer();
        var spawner = new GameObject("EnemySpawner").AddComponent(new EnemySpawner { playerTransform = player.Transform });
        // Only the director places rivals here; the spawner's own trickle stays off.
        spawner.Enabled = false;
        // The spawner must be set before the first AddRival, which spawns immediately. With a null
        // spawner the slot would stay empty, and Respawn would pass over it too because it has no
        // time of death.
        var director = new GameObject("ShowcaseDirector").AddComponent(new ShowcaseDirector { spawner = spawner });
        // Table order becomes slot order in the director. Its volley hits the first three living
        // rivals that are neither executable nor bosses, and the shield break takes the first
        // shielded one without a picture, so reordering rows changes the show.
        foreach (var (id, position, pictureBrand) in Rivals)
        {
            // A definition that fails to load as null is left out, and the remaining rivals are
            // still placed.
            if (LoadRival(id, pictureBrand) is { } data) director.AddRival(data, position);
        }
        if (Resources.LoadJson<EnemyData>(EnemyData.ResourceFolder + "/" + BossId) is { } boss) director.AddRival(boss, BossPosition);

        BuildLogoStrip(new Vector2(0f, 5.85f));
        BuildEffectStrip(new Vector2(0f, -6.3f));
        BuildCanvas(player.GetComponent<PlayerStats>()!);
    }

    /// <summary>
    /// Creates the player without input from the spawner or director. The "Player" tag matters: the
    /// director finds the crescents' starting point by it, and draws no crescent when the lookup
    /// returns null.
    /// </summary>
    private static GameObject BuildPlayer()
    {
        var player = new GameObject(CameraShake.DefaultTargetName) { Tag = "Player", Layer = Layers.Default };
        var body = player.AddComponent<Rigidbody2D>();
        body.BodyType = BodyType.Dynamic;
        // A dynamic body would otherwise be pulled down out of the composition.
        body.GravityScale = 0f;
        var stats = player.AddComponent<PlayerStats>();
        // The level is set before Build hands these stats to BuildCanvas, which reads the model
        // name, performance and cost just once.
        stats.InitializeModelLevelSilently(PlayerLevel);
        player.AddComponent<PlayerController>();
        player.AddComponent<PlayerCircleVisual>();
        return player;
    }

    /// <summary>A roster definition (a fresh copy per load); with a picture brand it wears that logo as an authored picture.</summary>
    private static EnemyData? LoadRival(string id, string? pictureBrand)
    {
        var data = Resources.LoadJson<EnemyData>(EnemyData.ResourceFolder + "/" + id);
        if (data is null || pictureBrand is null) return data;
        // Changing the loaded data relies on each load giving a fresh copy: CHR_ENEMY_004 appears
        // twice in Rivals, and only the CodeLlama entry should wear a picture. Setting
        // combatSprite also excludes the rival from the director's shield break.
        data.combatSprite = CircleLogoFactory.CreateCircleLogo(pictureBrand, data.spriteColor, data.borderColor, false);
        data.displayName += " · 立绘";
        return data;
    }

    /// <summary>
    /// Lays 41 vertical and 41 horizontal lines two units apart, from -40 to 40. At a length of 90
    /// they reach 45 each way, past the outermost crossing. One sprite serves them all, and they
    /// hang under one root so the scroller there can move the grid as a whole.
    /// </summary>
    private static void BuildGrid()
    {
        var line = SpriteFactory.CreateSquareSprite(4, Color.White, 4f);
        var root = new GameObject("ArenaGrid");
        root.AddComponent(new BackgroundScroller { parallaxFactor = 0.3f });
        for (var i = -20; i <= 20; i++)
        {
            AddLine(root.Transform, line, new Vector3(i * 2f, 0f, 0f), new Vector3(0.04f, 90f, 1f));
            AddLine(root.Transform, line, new Vector3(0f, i * 2f, 0f), new Vector3(90f, 0.04f, 1f));
        }
    }

    private static void AddLine(Transform parent, Sprite sprite, Vector3 position, Vector3 scale)
    {
        var obj = new GameObject("GridLine", parent);
        // Position and scale are relative to the grid root, so the lines keep their spacing when
        // the root moves.
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        obj.AddComponent(new SpriteRenderer { Sprite = sprite, Color = GridLine, SortingLayerName = "Background", Material = MaterialFactory.SpriteUnlit });
    }

    private static void BuildLogoStrip(Vector2 centre)
    {
        const float spacing = 2.15f;
        // Centres the row: twelve logos have eleven gaps, so with a centre of 0 the first sits at
        // -11.825 and the last at 11.825. Adding a brand widens the row by 2.15.
        var x0 = centre.X - spacing * (LogoStrip.Length - 1) / 2f;
        for (var i = 0; i < LogoStrip.Length; i++)
        {
            var (brand, label, fill, border) = LogoStrip[i];
            var at = new Vector3(x0 + i * spacing, centre.Y, 0f);
            var logo = new GameObject("Logo " + brand);
            logo.Transform.Position = at;
            logo.Transform.LocalScale = new Vector3(1.05f, 1.05f, 1f);
            logo.AddComponent(new SpriteRenderer
            {
                Sprite = CircleLogoFactory.CreateCircleLogo(brand, fill, border, isBoss: false),
                SortingLayerName = "Enemies",
                Material = MaterialFactory.SpriteUnlit,
            });
            AddLabel(label, at + new Vector3(0f, -0.85f, 0f));
        }
    }

    /// <summary>
    /// Lays out the effect sprites like the logo strip, but each piece names the world width it
    /// should have, since the sprites come in different sizes and pivots.
    /// </summary>
    private static void BuildEffectStrip(Vector2 centre)
    {
        var cyan = new Color(0.35f, 0.85f, 1f, 1f);
        var pieces = new List<(string Label, Sprite Sprite, float Size, Color Color, float Rotation)>
        {
            ("柔光 softglow", SpriteFactory.CreateSoftGlowSprite(128, 32f), 1.5f, new Color(0.3f, 0.8f, 1f, 0.9f), 0f),
            ("圆环 ring", SpriteFactory.CreateRingSprite(128, 32f), 1.5f, cyan, 0f),
            ("圆盘 radial", SpriteFactory.CreateRadialSprite(128, 100f), 1.2f, new Color(1f, 0.45f, 0.3f, 1f), 0f),
            ("刀光 blade", SpriteFactory.GetBladeSlashSprite(), 3.2f, cyan, 0f),
            ("弧光 slash arc", SpriteFactory.GetSlashArcSprite(), 2.4f, new Color(1f, 0.84f, 0f, 1f), 0f),
            ("月牙 crescent", SpriteFactory.GetCrescentSlashSprite(), 2.2f, new Color(0.55f, 0.95f, 1f, 0.95f), 0f),
        };
        const float spacing = 3.9f;
        // Six pieces span five gaps of 3.9, so the row runs from -9.75 to 9.75 around a centre of
        // 0.
        var x0 = centre.X - spacing * (pieces.Count - 1) / 2f;
        for (var i = 0; i < pieces.Count; i++)
        {
            var (label, sprite, size, color, rotation) = pieces[i];
            var at = new Vector3(x0 + i * spacing, centre.Y, 0f);
            var obj = new GameObject("Effect " + label);
            // Scales to the wanted width, using the same factor for height to keep the
            // proportions: a sprite 4 units wide shown at 1.5 gets 0.375. A zero width keeps scale
            // 1 instead of dividing by zero.
            var s = sprite.Size.X > 0f ? size / sprite.Size.X : 1f;
            obj.Transform.LocalScale = new Vector3(s, s, 1f);
            obj.Transform.LocalRotation = rotation;
            // Left-pivoted sprites are shifted so that what they draw sits over their label: the blade is
            // centred, the crescent's arc is brightest at about 0.72 of its width.
            var offset = sprite.Pivot.X < 0.5f ? (sprite == SpriteFactory.GetCrescentSlashSprite() ? 0.72f : 0.5f) * size : 0f;
            // For a left-pivoted sprite the blade moves left by 0.5 × 3.2 = 1.6 and the crescent
            // by 0.72 × 2.2 = 1.584. The crescent is recognised by comparing sprites, which needs
            // its getter to return an equal sprite on both calls; otherwise it would be centred
            // like the blade.
            obj.Transform.Position = at - new Vector3(offset, 0f, 0f);
            obj.AddComponent(new SpriteRenderer { Sprite = sprite, Color = color, SortingLayerName = "Effects", Material = MaterialFactory.SpriteUnlit });
            // Placed from the unshifted point, so labels stay evenly spaced whatever the sprite's
            // pivot.
            AddLabel(label, at + new Vector3(0f, -0.9f, 0f));
        }
    }

    private static void AddLabel(string text, Vector3 position)
    {
        var obj = new GameObject("Label");
        obj.Transform.Position = position;
        obj.AddComponent(new WorldText { Text = text, FontSize = 0.3f, Color = Caption, OutlineColor = new Color(0f, 0f, 0f, 0.7f), SortingLayerName = "UI" });
    }

    private static void BuildCanvas(PlayerStats stats)
    {
        var canvas = new GameObject("ShowcaseCanvas").AddComponent(new Canvas { MatchWidthOrHeight = 0.5f });
        // Worked out once from the player's stats at build time; the caption is plain text and
        // does not follow later changes.
        var killLine = GameConfig.CalculateKillLine(stats.PerformanceIndex, stats.UsageCost);
        Label(canvas.Transform, stats.ModelName + "  ·  性能 " + Format(stats.PerformanceIndex) + " / 成本 " + Format(stats.UsageCost) +
            "  ·  斩杀线 " + Format(killLine), new Vector2(40f, -26f), 30f, Color.White, UITextAnchor.UpperLeft);
        // The legend reads: red for executable, gold for too capable, green for too cheap,
        // original colour for safe or shielded. Keep it in step with the tints and rings that
        // rivals show.
        Label(canvas.Transform, "红 = 可斩杀    金 = 能力过强    绿 = 价格过低    原色 = 安全 / 护盾", new Vector2(-40f, -26f), 26f,
            new Color(0.85f, 0.9f, 1f, 1f), UITextAnchor.UpperRight);
    }

    /// <summary>
    /// Pins a caption to a top corner of the canvas. Only UpperRight selects the right corner; any
    /// other alignment is placed at the left.
    /// </summary>
    private static void Label(Transform parent, string text, Vector2 offset, float size, Color color, UITextAnchor alignment)
    {
        var obj = new GameObject("Caption", parent);
        var rect = obj.AddComponent<RectTransform>();
        var right = alignment == UITextAnchor.UpperRight;
        // Both anchors and the pivot share one corner, so the offset is the distance from that
        // corner: (40, -26) goes inward from the left, while the right caption needs a negative x,
        // as in (-40, -26).
        rect.AnchorMin = rect.AnchorMax = new Vector2(right ? 1f : 0f, 1f);
        rect.Pivot = new Vector2(right ? 1f : 0f, 1f);
        rect.SizeDelta = new Vector2(1100f, 44f);
        rect.AnchoredPosition = offset;
        obj.AddComponent(new UIText
        {
            Text = text, FontSize = size, Color = color, Alignment = alignment, RaycastTarget = false,
            OutlineColor = new Color(0f, 0f, 0f, 0.8f), OutlineDistance = 2f,
        });
    }

    /// <summary>
    /// Shows at most two decimals and drops trailing zeros, so 12.50 becomes "12.5" and 3 stays
    /// "3". The invariant culture keeps the decimal point the same on every system.
    /// </summary>
    private static string Format(float value) => value.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);
}
