using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.Presentation;

namespace NimbrelGame.Scenes;

/// <summary>
/// The arena's floor, drawn by code: a translucent dark floor with a grid and a glowing border at the arena's
/// edge, over a field of faint lights that drifts with the camera for depth.
/// </summary>
public static class ArenaBackground
{
    /// <summary>The floor object; the HUD tints it by chapter.</summary>
    public const string FloorName = "NimbrelInferenceArenaBackground";

    public const string BackdropName = "ArenaBackdrop";

    private const int FloorOrder = -1000;
    private const float GridStep = 5f;
    private const int BackdropLights = 240;
    private const float BackdropHalfExtent = 60f;

    /// <summary>
    /// The alpha of 0.72 lets the lights behind show through the floor.
    /// </summary>
    private static readonly Color FloorColor = new(0.03f, 0.06f, 0.12f, 0.72f);
    private static readonly Color MinorLine = new(0.12f, 0.35f, 0.6f, 0.22f);
    private static readonly Color MajorLine = new(0.15f, 0.55f, 0.9f, 0.38f);
    private static readonly Color BorderLine = new(0f, 0.85f, 1f, 0.85f);
    private static readonly Color BorderGlow = new(0f, 0.6f, 1f, 0.25f);

    public static void Build(Camera camera)
    {
        // One white unit square serves every line; the floor keeps its colour in the texture so a tint can recolour it.
        var unit = SpriteFactory.CreateSquareSprite(4, Color.White, 4f);
        BuildBackdrop(camera);

        var floor = new GameObject(FloorName);
        floor.Transform.Position = new Vector3(0f, 0f, 8f);
        // Taken from X alone, yet it is also the length of the vertical lines, and the floor and
        // lines are centred on 0: the layout counts on a square arena centred on the origin.
        var arenaSize = GameConfig.ArenaMaxX - GameConfig.ArenaMinX;
        floor.Transform.LocalScale = new Vector3(arenaSize, GameConfig.ArenaMaxY - GameConfig.ArenaMinY, 1f);
        floor.AddComponent(new SpriteRenderer
        {
            Sprite = SpriteFactory.CreateSquareSprite(4, FloorColor, 4f),
            SortingLayerName = "Background",
            SortingOrder = FloorOrder,
            Material = MaterialFactory.SpriteUnlit,
        });

        var grid = new GameObject("ArenaGrid");
        var t = grid.Transform;
        for (var x = GameConfig.ArenaMinX + GridStep; x < GameConfig.ArenaMaxX; x += GridStep)
        {
            // Major lines are counted from 0, not from the edge: x = -25, 0 and 25 qualify, 5 and
            // 20 don't. The exact comparison needs ArenaMinX to be a multiple of GridStep; shifted
            // by 0.3, no line would be major.
            var major = x % (GridStep * 5f) == 0f;
            Line(t, unit, new Vector2(x, 0f), new Vector2(major ? 0.08f : 0.04f, arenaSize), major ? MajorLine : MinorLine, 1);
        }
        for (var y = GameConfig.ArenaMinY + GridStep; y < GameConfig.ArenaMaxY; y += GridStep)
        {
            var major = y % (GridStep * 5f) == 0f;
            Line(t, unit, new Vector2(0f, y), new Vector2(arenaSize, major ? 0.08f : 0.04f), major ? MajorLine : MinorLine, 1);
        }

        // The edge the player is held inside: a bright line in a wide soft band.
        var border = new GameObject("ArenaBorder");
        foreach (var (width, color, order) in new[] { (1.2f, BorderGlow, 2), (0.22f, BorderLine, 3) })
        {
            // Each strip straddles the edge and is longer by its own width, so the strips meet in
            // full corners: the 1.2 wide glow reaches 0.6 past the arena on each side.
            Line(border.Transform, unit, new Vector2(GameConfig.ArenaMinX, 0f), new Vector2(width, arenaSize + width), color, order);
            Line(border.Transform, unit, new Vector2(GameConfig.ArenaMaxX, 0f), new Vector2(width, arenaSize + width), color, order);
            Line(border.Transform, unit, new Vector2(0f, GameConfig.ArenaMinY), new Vector2(arenaSize + width, width), color, order);
            Line(border.Transform, unit, new Vector2(0f, GameConfig.ArenaMaxY), new Vector2(arenaSize + width, width), color, order);
        }
    }

    private static void BuildBackdrop(Camera camera)
    {
        var backdrop = new GameObject(BackdropName);
        backdrop.Transform.Position = new Vector3(0f, 0f, 9f);
        backdrop.AddComponent(new BackgroundScroller { targetCamera = camera });
        var glow = SpriteFactory.CreateSoftGlowSprite(128, 32f);
        // A fixed seed: the backdrop is the same every run and draws nothing from the game's generators.
        var random = new RandomGenerator(0x0A7E4A);
        for (var i = 0; i < BackdropLights; i++)
        {
            // Each light uses five random draws in a fixed order: x, y, size, warm, alpha. Adding
            // or moving one changes the rest of the backdrop.
            var light = new GameObject("Light", backdrop.Transform);
            light.Transform.LocalPosition = new Vector3(
                random.Range(-BackdropHalfExtent, BackdropHalfExtent), random.Range(-BackdropHalfExtent, BackdropHalfExtent), 0f);
            // Dividing by the sprite's width makes a light 0.25 to 1.4 units across, whatever the
            // size of the glow sprite.
            var size = random.Range(0.25f, 1.4f) / glow.Size.X;
            light.Transform.LocalScale = new Vector3(size, size, 1f);
            var warm = random.Value < 0.15f;
            light.AddComponent(new SpriteRenderer
            {
                Sprite = glow,
                Color = warm ? new Color(0.9f, 0.5f, 1f, random.Range(0.12f, 0.35f)) : new Color(0.3f, 0.7f, 1f, random.Range(0.1f, 0.4f)),
                SortingLayerName = "Background",
                SortingOrder = FloorOrder - 10,
                Material = MaterialFactory.SpriteUnlit,
            });
        }
    }

    /// <summary>
    /// Both parents stay at the origin, so the centre is a world position, and the one-unit sprite
    /// makes size a world size. At z = 7 the lines lie in front of the floor (8) and the lights
    /// (9).
    /// </summary>
    private static void Line(Transform parent, Sprite unit, Vector2 centre, Vector2 size, Color color, int order)
    {
        var line = new GameObject("Line", parent);
        line.Transform.LocalPosition = new Vector3(centre.X, centre.Y, 7f);
        line.Transform.LocalScale = new Vector3(size.X, size.Y, 1f);
        line.AddComponent(new SpriteRenderer
        {
            Sprite = unit,
            Color = color,
            SortingLayerName = "Background",
            SortingOrder = FloorOrder + order,
            Material = MaterialFactory.SpriteUnlit,
        });
    }
}
