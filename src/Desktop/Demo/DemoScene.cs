/*
 * Assembles the demo scene entirely in code, with textures generated by DemoTextures and objects
 * made through Spawn. Build sets the ambient light, creates the sprites, then places the camera,
 * the moving showpieces, the sorting row, the changing texture and the control panel. After that
 * the scene runs by itself: DemoMotion moves the objects, DemoTextureAnimator gets the texture to
 * change, and DemoPanel holds the state that DemoOverlay looks up and draws.
 */
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Rendering;
using Nimbrel.Engine.Scenes;

namespace NimbrelGame.Desktop.Demo;

/// <summary>
/// A scene showing each drawing primitive the game relies on: an additive glow under a tinted, spinning logo, a
/// pulsing ring, a trail on an orbit, periodic particle bursts, overlapping sorting layers and orders, lit and unlit
/// sprites, a texture rewritten while it is shown, and mixed Chinese and Latin text in the world and on screen.
/// </summary>
internal static class DemoScene
{
    /// <summary>The scene's registered name.</summary>
    public const string Name = "Demo";

    /// <summary>The mixed-script line every glyph of which must draw.</summary>
    public const string MixedText = "Nimbrel V4 Pro 剧情模式 $0.28/M ▲▼ ·";

    /// <summary>
    /// The disc sprite made here is shared by the comet and the whole sorting row, so a change to
    /// its texture shows in all of them.
    /// </summary>
    public static void Build(Scene scene)
    {
        // Slightly blue rather than white, so that the lit disc in the sorting row can be told
        // from the unlit one.
        Lighting.AmbientColor = new Color(0.8f, 0.85f, 1f);
        var glow = Sprite.Create(DemoTextures.SoftGlow(128), 64f);
        var ring = Sprite.Create(DemoTextures.Ring(128), 64f);
        var logo = Sprite.Create(DemoTextures.Logo(128), 100f);
        var disc = Sprite.Create(DemoTextures.Disc(64), 64f);

        Spawn("Camera", Vector3.Zero).AddComponent(new Camera { OrthographicSize = 5f, BackgroundColor = new Color(0.03f, 0.04f, 0.09f) });

        var player = Spawn("Logo", new Vector3(-4.5f, 0.6f, 0f));
        player.AddComponent(new SpriteRenderer { Sprite = logo, Color = new Color(0.35f, 0.9f, 1f), SortingLayerName = "Player", SortingOrder = 1 });
        // At 45 degrees a second, a full turn takes 8 seconds.
        player.AddComponent(new DemoMotion { SpinDegreesPerSecond = 45f });
        // As a child of the logo at local zero, the glow stays centred on it. Both are in the
        // Player layer, so order 0 against the logo's 1 is what keeps the glow underneath.
        Spawn("Glow", Vector3.Zero, player.Transform, scale: 1.7f)
            .AddComponent(new SpriteRenderer { Sprite = glow, Color = new Color(0f, 0.7f, 1f, 0.8f), Material = Material.UnlitAdditive, SortingLayerName = "Player", SortingOrder = 0 });
        var ringObject = Spawn("Ring", new Vector3(-4.5f, 0.6f, 0f), scale: 1.2f);
        ringObject.AddComponent(new SpriteRenderer { Sprite = ring, Color = new Color(1f, 0.35f, 0.8f, 0.9f), Material = Material.UnlitAdditive, SortingLayerName = "Effects" });
        ringObject.AddComponent(new DemoMotion { PulseAmount = 0.12f });
        Spawn("LogoLabel", new Vector3(-4.5f, 2.4f, 0f))
            .AddComponent(new WorldText { Text = "斩杀线 Kill Line", FontSize = 0.42f, Color = new Color(1f, 0.9f, 0.4f), OutlineColor = new Color(0f, 0f, 0f, 0.8f) });

        var comet = Spawn("Comet", Vector3.Zero);
        comet.AddComponent(new SpriteRenderer { Sprite = disc, Color = new Color(1f, 0.95f, 0.6f), Material = Material.UnlitAdditive, SortingLayerName = "Effects" });
        comet.AddComponent(new TrailRenderer { Time = 0.7f, StartWidth = 0.35f, EndWidth = 0f, StartColor = new Color(1f, 0.6f, 0.1f, 0.9f), EndColor = new Color(1f, 0.1f, 0.3f, 0f) });
        // The centre and radius give X from -2 to 2 and Y from -0.4 to 1.6. The spawn position is
        // replaced on the first update.
        comet.AddComponent(new DemoMotion { OrbitCenter = new Vector2(0f, 0.6f), OrbitRadius = 2f, OrbitSpeed = 1.6f });
        // This scale lasts because the comet's DemoMotion has no pulse, which would overwrite it.
        comet.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);

        var burst = Spawn("Burst", new Vector3(4.5f, 0.6f, 0f));
        // Room for two full bursts: 48 particles come at least 0.6 seconds apart and live at most
        // 1.1, so no more than 2 × 48 = 96 are alive together. Raise the limit along with the
        // burst count or lifetime.
        burst.AddComponent(new ParticleBurst
        {
            MaxParticles = 96, LifetimeMin = 0.5f, LifetimeMax = 1.1f, SpeedMin = 1.5f, SpeedMax = 4f, Damping = 1.5f,
            StartSize = 0.35f, EndSize = 0.05f, SizeVariation = 0.5f,
            StartColor = new Color(1f, 0.75f, 0.2f, 1f), EndColor = new Color(1f, 0.2f, 0.1f, 0f), Material = Material.UnlitAdditive, SortingLayerName = "Effects",
        });
        // Must sit on the same object as the ParticleBurst, which it finds with GetComponent; on
        // another object it would emit nothing.
        burst.AddComponent(new DemoMotion { BurstInterval = 0.6f, BurstCount = 48 });

        BuildSortingRow(disc);
        BuildChangingTexture();
        // DemoOverlay finds this component by type; without it the button, slider and bar are not
        // drawn.
        Spawn("Panel", Vector3.Zero).AddComponent(new DemoPanel());
    }

    /// <summary>Enemies below the player regardless of creation order; orders within one layer; lit beside unlit.</summary>
    private static void BuildSortingRow(Sprite disc)
    {
        // Created before the enemies it overlaps, so it would end up beneath them if creation
        // order decided; its layer has to lift it.
        Spawn("PlayerLayer", new Vector3(-1.2f, -1.6f, 0f), scale: 1.4f)
            .AddComponent(new SpriteRenderer { Sprite = disc, Color = new Color(0.2f, 0.55f, 1f), SortingLayerName = "Player" });
        Spawn("EnemyBack", new Vector3(-1.8f, -1.6f, 0f), scale: 1.4f)
            .AddComponent(new SpriteRenderer { Sprite = disc, Color = new Color(1f, 0.3f, 0.3f), SortingLayerName = "Enemies", SortingOrder = 0 });
        // Shares a layer with EnemyBack and overlaps it, so only the order, 5 against 0, puts it
        // in front.
        Spawn("EnemyFront", new Vector3(-1.5f, -1.2f, 0f), scale: 1.4f)
            .AddComponent(new SpriteRenderer { Sprite = disc, Color = new Color(0.3f, 1f, 0.45f), SortingLayerName = "Enemies", SortingOrder = 5 });
        // The same white disc is used for both, so any difference between the two comes from the
        // material.
        Spawn("Lit", new Vector3(0.6f, -1.5f, 0f), scale: 1.2f)
            .AddComponent(new SpriteRenderer { Sprite = disc, Color = Color.White, Material = Material.SpriteLit });
        Spawn("Unlit", new Vector3(1.6f, -1.5f, 0f), scale: 1.2f)
            .AddComponent(new SpriteRenderer { Sprite = disc, Color = Color.White, Material = Material.SpriteUnlit });
        Spawn("SortingLabel", new Vector3(0.4f, -2.55f, 0f))
            .AddComponent(new WorldText { Text = "层级 Layers · 光照 Lit / Unlit", FontSize = 0.28f, Color = new Color(0.75f, 0.8f, 0.9f) });
    }

    /// <summary>
    /// The sprite and the animator hold the same Texture object, so pixels the animator writes
    /// appear without replacing the sprite. Giving either one a separate texture would break that
    /// link.
    /// </summary>
    private static void BuildChangingTexture()
    {
        // Point filtering keeps the 16 × 16 pixels hard-edged when enlarged, so each change is
        // easy to see.
        var texture = new Texture(16, 16) { Name = "demo-changing", FilterMode = FilterMode.Point };
        var obj = Spawn("Changing", new Vector3(3.2f, -1.5f, 0f));
        obj.AddComponent(new SpriteRenderer { Sprite = Sprite.Create(texture, 16f) });
        obj.AddComponent(new DemoTextureAnimator { Texture = texture });
    }

    /// <summary>
    /// Creates an object and returns it, so callers can chain AddComponent. The position is in
    /// world space without a parent and relative to the parent otherwise; the scale is local and
    /// leaves Z at 1.
    /// </summary>
    private static GameObject Spawn(string name, Vector3 position, Transform? parent = null, float scale = 1f)
    {
        var obj = new GameObject(name, parent);
        if (parent is null) obj.Transform.Position = position;
        else obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = new Vector3(scale, scale, 1f);
        return obj;
    }
}
