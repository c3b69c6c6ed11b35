using System.Collections.Generic;
using Nimbrel.Engine;
using Nimbrel.Engine.Physics;
using Nimbrel.Engine.Rendering;
using NimbrelGame.Combat;

namespace NimbrelGame.Enemy;

/// <summary>
/// What a boss's minion or mechanic node is made of: its object, sprite, collider, rigidbody (minions only), enemy
/// and definition. When the object is destroyed the shell rests in a pool and a later summon of any boss brings the
/// same objects back, each through its reset to what a new one is, so a fight's summons build nothing once the pool
/// holds what the fights need. A guard's summoner is kept with its shell and comes back the same way for the next
/// guard summoned in it; other components added during a life stay destroyed.
/// </summary>
internal sealed class BossMinionShell : Component
{
    // Enough for every label a fight keeps alive at once (six of each) with the ones resting between lives.
    private const int MaxIdlePerKind = 32;

    private static readonly Queue<BossMinionShell> IdleMinions = new(MaxIdlePerKind);
    private static readonly Queue<BossMinionShell> IdleNodes = new(MaxIdlePerKind);

    private static EngineRuntime? _reservedIn;
    private static int _reservedNodes;
    private static int _reservedMinions;

    private EngineRuntime? _runtime;
    private float _returnedAt;
    private long _returnedFrame;
    private bool _idle;

    public BossMinionShell(SpriteRenderer renderer, CircleCollider2D collider, Rigidbody2D? body, Enemy enemy, EnemyData data)
    {
        Renderer = renderer;
        Collider = collider;
        Body = body;
        Enemy = enemy;
        Data = data;
    }

    public SpriteRenderer Renderer { get; }

    public CircleCollider2D Collider { get; }

    /// <summary>The minion's body; none for a node, which stands still.</summary>
    public Rigidbody2D? Body { get; }

    public Enemy Enemy { get; }

    /// <summary>The definition this shell's enemy uses in every life; the creator refills it before each one.</summary>
    public EnemyData Data { get; }

    /// <summary>The summoner of the last guard summoned in this shell; none before the first.</summary>
    public EliteSummoner? Summoner { get; set; }

    /// <summary>Shells resting for reuse, minions and nodes together.</summary>
    internal static int IdleCount => IdleMinions.Count + IdleNodes.Count;

    /// <summary>
    /// A rested shell of the kind brought back as a new object named <paramref name="name"/>; none when no shell has
    /// rested long enough (a second of scaled time and two frames, so the physics step reports the old life's
    /// contact exits and anyone still holding the old object sees it destroyed).
    /// </summary>
    public static BossMinionShell? Take(bool node, string name)
    {
        var idle = node ? IdleNodes : IdleMinions;
        var runtime = EngineRuntime.Current;
        while (idle.TryPeek(out var shell))
        {
            if (shell._runtime == runtime && !EnemySpawner.HasRested(shell._returnedAt, shell._returnedFrame))
            {
                return null;
            }
            idle.Dequeue();
            shell._idle = false;
            if (shell._runtime != runtime) continue;
            // The kill line drops a destroyed rival lazily; it must not take the old life for this one.
            KillLineSystem.Instance?.UnregisterEnemy(shell.Enemy);
            if (shell.GameObject.Reuse(name)) return shell;
        }
        return null;
    }

    /// <summary>
    /// Builds shells ahead until <paramref name="count"/> of the kind have been built in this runtime: each made as
    /// a summon's would be, alive for a moment (inactive the same moment, destroyed at the frame's end) so its enemy
    /// and name tag make their own parts too, then resting in the pool like a returned one.
    /// </summary>
    public static void Reserve(bool node, int count)
    {
        var runtime = EngineRuntime.Current;
        if (_reservedIn != runtime)
        {
            _reservedIn = runtime;
            _reservedNodes = 0;
            _reservedMinions = 0;
        }
        ref var built = ref node ? ref _reservedNodes : ref _reservedMinions;
        for (; built < count && built < MaxIdlePerKind; built++)
        {
            var obj = new GameObject(node ? "BossNodeShell" : "BossMinionShell");
            var renderer = obj.AddComponent<SpriteRenderer>();
            renderer.Sprite = Enemy.CreateBarSprite();
            var collider = obj.AddComponent<CircleCollider2D>();
            var body = node ? null : obj.AddComponent<Rigidbody2D>();
            var data = new EnemyData();
            var enemy = obj.AddComponent(new Enemy { data = data });
            // Any minion shell may carry a guard, whose summoner then comes with it.
            obj.AddComponent(new BossMinionShell(renderer, collider, body, enemy, data)
            {
                Summoner = node ? null : new EliteSummoner(),
            });
            obj.SetActive(false);
            GameObject.Destroy(obj);
        }
    }

    /// <summary>Drops every resting shell (a new session starts from nothing).</summary>
    internal static void Clear()
    {
        IdleMinions.Clear();
        IdleNodes.Clear();
    }

    protected override void OnDestroy()
    {
        var idle = Body is null ? IdleNodes : IdleMinions;
        if (_idle || idle.Count >= MaxIdlePerKind) return;
        _idle = true;
        _runtime = EngineRuntime.Current;
        _returnedAt = Time.ScaledTime;
        _returnedFrame = Time.FrameCount;
        idle.Enqueue(this);
    }
}
