using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Physics;
using Nimbrel.Engine.Rendering;
using Nimbrel.Engine.UI;
using NimbrelGame.Combat;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Enemy;
using NimbrelGame.Player;
using NimbrelGame.Progression;

namespace NimbrelGame.Scenes;

/// <summary>
/// Builds the arena of "GameScene". Order matters where components find each other when they are created: the
/// game manager first (the run has started before the player reads its mode), the kill-line registry before anything
/// registers enemies, the camera before the player (the player's level sets the zoom), the player before the
/// spawner that places enemies around it.
/// </summary>
public static class GameSceneBuilder
{
    /// <summary>The player's object name; the camera follows the object of this name when it has no target.</summary>
    public const string PlayerName = CameraShake.DefaultTargetName;

    /// <summary>Physics layer of the player's body.</summary>
    public const int PlayerLayer = 9;

    /// <summary>Physics layer of the player's shots: they meet enemies only.</summary>
    public const int PlayerShotLayer = 10;

    /// <summary>Half-height of the view at model level 1, in world units: the attack range, so every rival the
    /// weapon can reach is on screen.</summary>
    public const float BaseViewHalfHeight = GameConfig.BaseAttackRange;

    /// <summary>The canvas damage numbers and the run's overlays live on.</summary>
    public const string CanvasName = "GameCanvas";

    public static void Build()
    {
        SetUpPhysicsLayers();
        // PERF: the component lists take the arena's crowd from the start instead of doubling mid-fight.
        EngineRuntime.Current.ReserveComponents(ArenaUpdateSlots, ArenaLateUpdateSlots);
        // Every body the arena's physics has room for may be a dead rival or a boss's shot waiting to be destroyed.
        EngineRuntime.Current.ReserveDelayedDestroys(ArenaColliders);
        SpriteFactory.WarmSharedSprites();
        TypeCheckCache.Fill(typeof(GameObject).Assembly, typeof(GameManager).Assembly, typeof(Projectile).Assembly,
            typeof(GameSceneBuilder).Assembly, typeof(object).Assembly);

        new GameObject("GameManager").AddComponent<GameManager>();
        new GameObject("KillLineSystem").AddComponent<KillLineSystem>();
        new GameObject("AudioManager").AddComponent<AudioManager>();

        var camera = BuildCamera();
        ArenaBackground.Build(camera);
        BuildCanvas();
        DamagePopup.Warm();

        var player = BuildPlayer();
        player.AddComponent<TokenBombSystem>();
        Skills.SkillSetup.Install(player);
        new GameObject("ComboSystem").AddComponent<ComboSystem>();
        new GameObject("ModelUpgradeSystem").AddComponent<ModelUpgradeSystem>();
        new GameObject("UpgradeAnimation").AddComponent<UI.UpgradeAnimation>();
        new GameObject("RandomEventSystem").AddComponent<RandomEventSystem>();
        new GameObject("AchievementSystem").AddComponent<AchievementSystem>();
        new GameObject("ShopSystem").AddComponent<ShopSystem>();
        BuildSpawner(player);
    }

    private const int ArenaRelaxationPasses = 2;

    /// <summary>Colliders the arena's physics has room for: twice the crowd at its cap and the pooled shots, which
    /// leaves room for bosses, their shots and summons.</summary>
    public const int ArenaColliders = 2 * (GameConfig.MaxEnemies + WeaponController.PoolSize);

    /// <summary>Touching pairs a step the arena's physics has room for: a pressing crowd touches about two others each.</summary>
    public const int ArenaPairs = 2 * ArenaColliders;

    /// <summary>Update slots the arena's component lists have room for: a long crowded run peaks near 620 (the
    /// crowd, its name tags and effects, the shots, and the slots freed within a frame), so this leaves over half again.</summary>
    public const int ArenaUpdateSlots = 1024;

    /// <summary>Late-update slots the arena has room for: a boss run peaks near 50.</summary>
    public const int ArenaLateUpdateSlots = 128;

    private static void SetUpPhysicsLayers()
    {
        Layers.SetName(PlayerLayer, "Player");
        Layers.SetName(PlayerShotLayer, "PlayerShot");
        // PERF: shots start inside the player and fly in swarms; only their contacts with enemies mean anything.
        for (var layer = 0; layer < Layers.Count; layer++)
        {
            Physics2D.SetLayerCollision(PlayerShotLayer, layer, layer == Layers.Enemy);
        }
        // PERF: the pressing crowd overlaps as deeply after two relaxation passes as after four (its own steering
        // presses it back every frame), and two take a sixth off the crowded frame.
        Physics2D.World.RelaxationPasses = ArenaRelaxationPasses;
        // PERF: the storage the crowd and the shots need is made with the arena, not grown by doubling mid-fight.
        Physics2D.Reserve(ArenaColliders, ArenaPairs);
    }

    private static Camera BuildCamera()
    {
        var obj = new GameObject("Main Camera");
        obj.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = obj.AddComponent(new Camera
        {
            OrthographicSize = BaseViewHalfHeight,
            BackgroundColor = new Color(0.015f, 0.02f, 0.045f, 1f),
        });
        obj.AddComponent<CameraShake>();
        return camera;
    }

    private static void BuildCanvas()
    {
        var obj = new GameObject(CanvasName);
        obj.AddComponent(new Canvas { SortOrder = 0, MatchWidthOrHeight = 0.5f });
    }

    private static GameObject BuildPlayer()
    {
        var player = new GameObject(PlayerName) { Tag = Tags.Player, Layer = PlayerLayer };
        // Inactive while it is put together: the controllers look their siblings up when they are created.
        player.SetActive(false);
        player.AddComponent(new Rigidbody2D { BodyType = BodyType.Dynamic, GravityScale = 0f });
        player.AddComponent<PlayerStats>();
        player.AddComponent<PlayerCircleVisual>();
        player.AddComponent<PlayerController>();
        player.AddComponent(new WeaponController { projectileTemplate = BuildProjectileTemplate() });
        player.SetActive(true);
        return player;
    }

    /// <summary>The shot every pooled projectile is copied from; it stays inactive itself.</summary>
    private static Projectile BuildProjectileTemplate()
    {
        var obj = new GameObject("Projectile") { Layer = PlayerShotLayer };
        obj.SetActive(false);
        var sprite = SpriteFactory.CreateRadialSprite(128, 100f);
        var size = 0.32f / sprite.Size.X;
        obj.Transform.LocalScale = new Vector3(size, size, 1f);
        obj.AddComponent(new SpriteRenderer
        {
            Sprite = sprite,
            SortingLayerName = "Player",
            SortingOrder = 7,
            Material = MaterialFactory.SpriteUnlit,
        });
        obj.AddComponent(new Rigidbody2D { BodyType = BodyType.Kinematic, GravityScale = 0f });
        obj.AddComponent(new CircleCollider2D { Radius = sprite.Size.X * 0.5f, IsTrigger = true });
        return obj.AddComponent<Projectile>();
    }

    private static void BuildSpawner(GameObject player)
    {
        var obj = new GameObject("EnemySpawner");
        obj.SetActive(false);
        var spawner = obj.AddComponent<EnemySpawner>();
        spawner.playerTransform = player.Transform;
        obj.SetActive(true);
        spawner.PrefillPools();
    }
}
