/*
 * Verifies that enemies built on recycled GameObjects cannot be told apart from newly built ones,
 * and that idle shells are invisible to the scene. Most tests spawn through SpawnAt, end that
 * life, let the shell rest and spawn again. The comparison rests on Describe, which turns an
 * enemy's objects, components and fields into text, so a leaked value appears as a difference
 * between two strings. Other tests cover pool size, prefilled spares, enemies that must not be
 * pooled, and scene changes.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using System.Reflection;
using System.Text;
using Nimbrel.Engine;
using Nimbrel.Engine.Physics;
using Nimbrel.Engine.Rendering;
using Nimbrel.Engine.Scenes;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.KillRules;
using NimbrelGame.Core.Options;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Core.Runs;
using NimbrelGame.Enemy;
using NimbrelGame.Tests.Scenes;
using Xunit;
using EnemyUnit = NimbrelGame.Enemy.Enemy;

namespace NimbrelGame.Tests.Spawning;

/// <summary>A component some other system put on a rival during its life.</summary>
internal sealed class RuntimeMark : Component;

public sealed class EnemyPoolTests
{
    /// <summary>
    /// The spots are far apart so that rivals don't touch and overlap queries around one can't
    /// reach another. Describe subtracts the spot, so differing places don't count as a difference.
    /// </summary>
    private static readonly Vector2 FirstSpot = new(6f, 0f);
    private static readonly Vector2 ReusedSpot = new(0f, 7f);
    private static readonly Vector2 FreshSpot = new(-7f, 0f);

    /// <summary>
    /// Each call builds a new instance, and Describe prints the data's hash code, so rivals to be
    /// compared must be spawned from the same instance. Zero speed keeps them from walking away
    /// from their spots.
    /// </summary>
    private static EnemyData Rival() => new()
    {
        enemyId = "CHR_ENEMY_POOL", displayName = "Poolie", brandText = "P", capability = 10f, price = 40f,
        maxHealth = 100f, moveSpeed = 0f, spriteColor = new Color(0.2f, 0.4f, 0.9f, 1f),
        borderColor = new Color(0.9f, 0.8f, 0.1f, 1f),
    };

    // Long enough for the death, the delayed destroy and the shell's rest.
    private static void WaitUntilPooled(SpawnArena arena) =>
        arena.Host.Seconds(EnemyUnit.DestroyDelaySeconds + EnemySpawner.ShellRestSeconds + 0.2f);

    private static void Kill(EnemyUnit enemy) => enemy.Die(false);

    /// <summary>Everything that could survive a life: each case marks the first life in one way before it ends.</summary>
    public static TheoryData<string> LeakKinds => new()
    {
        "hit mid-flash", "slowed", "shields and flags", "death subscribers", "physics", "looks", "added by others",
        "executed", "destroyed without dying",
    };

    /// <summary>
    /// Runs one case for each kind of leftover: spawn, mark, end the life, wait for the shell, then
    /// spawn a reused and a fresh rival and compare them. The exact lists and counts hold because
    /// only the SpawnAt calls here add rivals.
    /// </summary>
    [Theory]
    [MemberData(nameof(LeakKinds))]
    public void A_rival_back_from_the_pool_is_indistinguishable_from_a_new_one(string kind)
    {
        using var arena = SpawnArena.Start(configure: s => s.Enabled = false);
        var data = Rival();
        var first = arena.Spawner.SpawnAt(data, FirstSpot);
        arena.Host.Frames(2);
        var obj = first.GameObject;
        // These values must be read now, since the same object comes back later with a higher life
        // number, a new collider id and a later drawing sequence.
        var oldLife = obj.Life;
        var oldColliderId = obj.GetComponent<CircleCollider2D>()!.InstanceId;
        var oldSequence = obj.GetComponent<SpriteRenderer>()!.Sequence;
        var oldDeaths = 0;
        MarkFirstLife(kind, first, () => oldDeaths++);
        // A life can end in three ways, by destruction, execution or ordinary death, and each must
        // bring the shell back to the pool.
        if (kind == "destroyed without dying") GameObject.Destroy(obj);
        else if (kind == "executed") first.Execute(ExecutionSource.Skill, ExecutionRewardPolicy.Normal);
        else Kill(first);
        // Taken after the first death, so handlers that rightly ran for it are counted in. Any
        // call from here on, even while the shell rests, makes the final comparison fail.
        var deathsSeen = oldDeaths;
        WaitUntilPooled(arena);
        Assert.Equal(1, arena.Spawner.PooledShellCount);

        // The order of these two calls matters: the pool holds one rested shell, so the first call
        // takes it and the second has to build a new object.
        var reused = arena.Spawner.SpawnAt(data, ReusedSpot);
        var fresh = arena.Spawner.SpawnAt(data, FreshSpot);

        Assert.Same(obj, reused.GameObject);
        Assert.Same(first, reused);
        Assert.NotSame(obj, fresh.GameObject);
        Assert.Equal(oldLife + 1, obj.Life);
        Assert.NotEqual(oldColliderId, obj.GetComponent<CircleCollider2D>()!.InstanceId);
        Assert.True(obj.GetComponent<SpriteRenderer>()!.Sequence > oldSequence);
        // Joined the scene as the newest objects do: at the end of its roots, in spawn order.
        var roots = SceneManager.ActiveScene.RootObjects;
        Assert.Equal(roots.Count - 2, IndexOf(roots, obj));
        Assert.Equal(roots.Count - 1, IndexOf(roots, fresh.GameObject));
        // No frame has run since the two spawns, so even the randomly driven fields are compared
        // here.
        Assert.Equal(Describe(fresh, FreshSpot), Describe(reused, ReusedSpot));
        Assert.Equal(new List<object> { reused, fresh }, new List<object>(arena.KillLine.GetActiveEnemies()));

        // Living on draws from the shared random generator, so those timers differ between any two rivals.
        arena.Host.Frames(30);
        Assert.Equal(Describe(fresh, FreshSpot, RandomTimers), Describe(reused, ReusedSpot, RandomTimers));

        // The last life's subscribers hear nothing of this one.
        Kill(reused);
        Assert.Equal(deathsSeen, oldDeaths);
        Assert.True(reused.IsDead);
        Assert.False(fresh.IsDead);
    }

    /// <summary>
    /// Changes the first life in the way the case names. "executed" and "destroyed without dying"
    /// match no branch, because the caller ends those lives differently instead of marking them.
    /// </summary>
    private static void MarkFirstLife(string kind, EnemyUnit enemy, Action onDeath)
    {
        var obj = enemy.GameObject;
        var renderer = obj.GetComponent<SpriteRenderer>()!;
        var collider = obj.GetComponent<CircleCollider2D>()!;
        var body = obj.GetComponent<Rigidbody2D>()!;
        switch (kind)
        {
            case "hit mid-flash":
                enemy.TakeDamage(10f, false);
                // Guards the premise: without a running flash this case would pass while testing
                // nothing.
                Assert.True(obj.GetComponent<EnemyEffects>()!.IsFlashing);
                break;
            case "slowed":
                enemy.ApplySlow(0.3f, 30f);
                break;
            case "shields and flags":
                enemy.BreakShield();
                enemy.IsDemoFraudActive = true;
                enemy.SkipSplit = true;
                enemy.OverrideRuntimeHealth(5000f);
                enemy.UpdateKillState(1000f, 1f);
                break;
            case "death subscribers":
                // Both events feed one counter, so a handler left on either of them shows up when
                // the reused rival is killed.
                enemy.OnDeath += _ => onDeath();
                enemy.OnStateChanged += _ => onDeath();
                break;
            case "physics":
                // Each property set here is printed by DescribeObject, so one that isn't reset on
                // reuse changes the text.
                body.Velocity = new Vector2(5f, 5f);
                body.Mass = 3f;
                body.LinearDrag = 0.5f;
                body.BodyType = BodyType.Kinematic;
                collider.IsTrigger = true;
                collider.Offset = new Vector2(1f, 0f);
                collider.Radius = 3f;
                obj.Layer = Layers.Default;
                break;
            case "looks":
                renderer.Color = new Color(1f, 0f, 0f, 0.5f);
                renderer.FlipX = true;
                renderer.SortingOrder = 40;
                renderer.Material = MaterialFactory.SpriteLit;
                obj.Transform.LocalScale *= 3f;
                obj.Transform.Rotation = 45f;
                obj.Transform.Find("EnemyGlow")!.GameObject.SetActive(false);
                var bar = obj.GetComponent<EnemyHealthBar>()!;
                bar.NameText!.Text = "renamed";
                bar.NameText.FontSize = 9f;
                bar.TagTarget = 0f;
                bar.SetEliteVisual(true);
                break;
            case "added by others":
                // A component, a child object, a name and a tag that the spawner didn't put there;
                // reuse has to strip or restore them, as DescribeObject prints all four.
                obj.AddComponent<RuntimeMark>();
                var child = new GameObject("Mark", obj.Transform);
                child.AddComponent<SpriteRenderer>();
                obj.Name = "Renamed";
                obj.Tag = "Untagged";
                break;
        }
    }

    [Fact]
    public void A_pooled_rival_is_gone_for_every_scene_query_and_its_last_life_stays_gone_for_its_holders()
    {
        using var arena = SpawnArena.Start(configure: s => s.Enabled = false);
        var data = Rival();
        var first = arena.Spawner.SpawnAt(data, FirstSpot);
        // Spawned second but still alive when the first returns. The reused rival must therefore
        // be listed after this one, which would fail if it had kept its old place.
        var other = arena.Spawner.SpawnAt(data, FreshSpot);
        arena.Host.Frames(2);
        var obj = first.GameObject;
        var life = obj.Life;
        // Destroyed without a death, so the kill line only drops it lazily.
        GameObject.Destroy(obj);
        WaitUntilPooled(arena);

        Assert.True(first.IsDestroyed);
        Assert.True(obj.IsDestroyed);
        Assert.False(obj.ActiveInHierarchy);
        Assert.DoesNotContain(first, arena.Enemies());
        var shells = new List<EnemyShell>();
        // Even a search that includes inactive objects must miss the pooled shell; switching it
        // off alone would not be enough.
        GameObject.FindAll(shells, includeInactive: true);
        Assert.DoesNotContain(shells, s => s.GameObject == obj);
        Assert.Same(other.GameObject, GameObject.FindWithTag(Tags.Enemy));
        Assert.DoesNotContain(obj, SceneManager.ActiveScene.RootObjects);
        var hits = new Collider2D[8];
        // The other rival stands 13 units away, so a hit within 2 units of the first spot could
        // only come from the pooled rival's collider.
        Assert.Equal(0, Physics2D.OverlapCircle(FirstSpot, 2f, hits));
        Assert.Equal(1, arena.Spawner.PooledShellCount);

        var reused = arena.Spawner.SpawnAt(data, ReusedSpot);
        Assert.Same(obj, reused.GameObject);
        // A holder that kept the object with its life sees the old life as over.
        Assert.NotEqual(life, reused.GameObject.Life);
        // Registered once, after the rival that was already there, as a new rival would be.
        Assert.Equal(new List<object> { other, reused }, new List<object>(arena.KillLine.GetActiveEnemies()));
        Assert.Equal(2, arena.KillLine.RegisteredCount);
        Assert.Equal(2, arena.Spawner.GetActiveEnemyCount());
    }

    [Fact]
    public void A_shell_is_not_reused_before_it_rested_and_the_pool_holds_at_most_its_size()
    {
        using var arena = SpawnArena.Start(configure: s => s.Enabled = false);
        var data = Rival();
        var first = arena.Spawner.SpawnAt(data, FirstSpot);
        arena.Host.Frames(2);
        GameObject.Destroy(first.GameObject);
        // One frame is enough to pool the shell but not to rest it, so the next spawn builds a new
        // object and the count stays at one.
        arena.Host.Frames(1);
        Assert.Equal(1, arena.Spawner.PooledShellCount);
        Assert.NotSame(first.GameObject, arena.Spawner.SpawnAt(data, ReusedSpot).GameObject);
        Assert.Equal(1, arena.Spawner.PooledShellCount);

        var many = new List<EnemyUnit>();
        // Five more than the pool can hold. With the shell already waiting, six of them find no
        // room, and the count must stop at the limit.
        for (var i = 0; i < GameConfig.EnemyPoolSize + 5; i++) many.Add(arena.Spawner.SpawnAt(data, new Vector2(40f + i, 40f)));
        arena.Host.Frames(1);
        foreach (var e in many) GameObject.Destroy(e.GameObject);
        arena.Host.Frames(1);
        Assert.Equal(GameConfig.EnemyPoolSize, arena.Spawner.PooledShellCount);
    }

    [Fact]
    public void Spare_shells_stay_out_of_the_arena_and_a_rival_built_from_one_is_indistinguishable_from_a_new_one()
    {
        using var arena = SpawnArena.Start(configure: s => s.Enabled = false);
        var data = Rival();
        // Fills the pool for ordinary rivals and the separate one for summons, without any rival
        // having lived.
        arena.Spawner.PrefillPools();
        Assert.Equal(GameConfig.EnemyPoolSize, arena.Spawner.PooledShellCount);
        Assert.Equal(GameConfig.EnemyPoolSize, arena.Spawner.PooledSummonShellCount);
        arena.Host.Frames(2);

        var shells = new List<EnemyShell>();
        GameObject.FindAll(shells, includeInactive: true);
        Assert.Empty(shells);
        // Spares must not cost the physics scene anything, so no body may be registered while they
        // wait.
        Assert.Equal(0, arena.Host.Runtime.PhysicsScene.RigidbodyCount);
        Assert.Null(GameObject.FindWithTag(Tags.Enemy));

        // Every spare is taken before a rival is built anew; the first life of a spare is a rival like any other.
        var spared = new List<EnemyUnit>();
        for (var i = 0; i < GameConfig.EnemyPoolSize; i++) spared.Add(arena.Spawner.SpawnAt(data, new Vector2(40f + i, 40f)));
        // The life number tells the two origins apart: a spare enters play with life 1, a rival
        // built on demand has life 0.
        Assert.All(spared, e => Assert.Equal(1, e.GameObject.Life));
        Assert.Equal(0, arena.Spawner.PooledShellCount);
        // The loop took exactly as many shells as the pool held, so this one has to be built.
        var fresh = arena.Spawner.SpawnAt(data, FreshSpot);
        Assert.Equal(0, fresh.GameObject.Life);
        // Apart from the minion definition, which a spare brings built (its values never change).
        string[] built = { "_minionData" };
        // The first spare was placed with i = 0, hence the spot (40, 40). The random timers need
        // no exclusion, as no frame has run since either rival was spawned.
        Assert.Equal(Describe(fresh, FreshSpot, built), Describe(spared[0], new Vector2(40f, 40f), built));
        Assert.Equal(fresh.CreateMinionData().displayName, spared[0].CreateMinionData().displayName);

        // The effects of a full crowd wait idle too, and a hit takes one of them.
        foreach (var key in new[] { EnemyEffects.HitShockwaveKey, EnemyEffects.DeathParticlesKey, EnemyBehaviourEffects.DistillBeamKey, EnemyUnit.SalvoShotName })
        {
            Assert.Equal(GameConfig.MaxEnemies, EffectPool.PooledCount(key));
        }
        // The hit borrows one shockwave from the effect pool, so the idle count drops by exactly
        // one.
        fresh.TakeDamage(1f, false);
        Assert.Equal(GameConfig.MaxEnemies - 1, EffectPool.PooledCount(EnemyEffects.HitShockwaveKey));
        Assert.Equal(0, arena.Host.CountLogs(LogLevel.Error));
    }

    /// <summary>
    /// Covers the two exceptions separately: the boss flag, and a rival whose data brings its own
    /// combat sprite. Neither gets an EnemyShell component, and destroying it leaves the pool
    /// empty.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Bosses_and_rivals_with_an_authored_picture_are_not_pooled(bool boss)
    {
        using var arena = SpawnArena.Start(configure: s => s.Enabled = false);
        var data = Rival();
        if (boss) data.isBoss = true;
        else data.combatSprite = EnemyUnit.CreateBarSprite();
        var enemy = arena.Spawner.SpawnAt(data, FirstSpot);
        Assert.Null(enemy.GetComponent<EnemyShell>());
        arena.Host.Frames(2);
        GameObject.Destroy(enemy.GameObject);
        WaitUntilPooled(arena);
        Assert.Equal(0, arena.Spawner.PooledShellCount);
    }

    [Theory]
    [InlineData(GameConfig.SceneGameScene)]
    [InlineData(GameConfig.SceneMainMenu)]
    public void Nothing_pooled_survives_a_scene_change(string next)
    {
        // Runs the arena scene itself, so rivals come, die and return through normal play and not
        // through SpawnAt.
        using var arena = ArenaScene.Start(GameModeType.Endless);
        var seen = new HashSet<GameObject>();
        var scratch = new List<EnemyUnit>();
        var reusedOnce = false;
        // The condition also gathers data: each check adds the rivals in play to the seen set and
        // remembers whether one was on a later life. It ends only when a reuse has happened and a
        // shell is idle at that moment, so both states exist when the scene changes.
        Assert.True(arena.Host.Until(() =>
        {
            scratch.Clear();
            GameObject.FindAll(scratch);
            foreach (var e in scratch)
            {
                seen.Add(e.GameObject);
                reusedOnce |= e.GameObject.Life > 0;
            }
            return reusedOnce && arena.Host.Find<EnemySpawner>()!.PooledShellCount > 0;
        }, 120f), "the arena should reuse a rival and keep shells pooled");

        SceneManager.LoadScene(next);
        arena.Host.Frames(2);

        var scenes = arena.Host.Runtime.Scenes;
        foreach (var obj in seen)
        {
            Assert.True(obj.IsDestroyed);
            // Both scenes are searched, because a pooled object kept outside the active scene
            // could otherwise outlast the change unnoticed.
            Assert.DoesNotContain(obj, scenes.ActiveScene.RootObjects);
            Assert.DoesNotContain(obj, scenes.PersistentScene.RootObjects);
        }
        var shells = new List<EnemyShell>();
        GameObject.FindAll(shells, includeInactive: true);
        Assert.DoesNotContain(shells, shell => seen.Contains(shell.GameObject));
        // The menu case ends here; the rest needs the spawner of a new run.
        if (next != GameConfig.SceneGameScene) return;

        // The new run's spawner starts with spare shells of its own (none of the last run's) and builds its rivals.
        Assert.Equal(GameConfig.EnemyPoolSize, arena.Host.Find<EnemySpawner>()!.PooledShellCount);
        arena.Host.Seconds(20f);
        scratch.Clear();
        GameObject.FindAll(scratch);
        Assert.NotEmpty(scratch);
        // Playing on for 20 seconds shows that the new run never takes up an object recorded in
        // the old one.
        Assert.All(scratch, e => Assert.DoesNotContain(e.GameObject, seen));
        Assert.Equal(0, arena.Host.CountLogs(LogLevel.Error));
    }

    /// <summary>
    /// Returns -1 when the object is absent, which can't equal the expected positions at the end of
    /// a list that holds both rivals.
    /// </summary>
    private static int IndexOf(IReadOnlyList<GameObject> list, GameObject obj)
    {
        for (var i = 0; i < list.Count; i++) if (list[i] == obj) return i;
        return -1;
    }

    // ---- what a rival looks like from outside and inside, apart from where it was placed ----

    internal static readonly string[] RandomTimers = { "_distillTimer", "_wanderDir", "_wanderTimer" };

    /// <summary>
    /// Builds the text that two rivals are compared by: offset from the spot, the object tree, the
    /// fields of three component types, and kill line membership. Names in ignored are left out of
    /// the field part only.
    /// </summary>
    internal static string Describe(EnemyUnit enemy, Vector2 spot, string[]? ignored = null)
    {
        var sb = new StringBuilder();
        var obj = enemy.GameObject;
        var p = obj.Transform.Position;
        sb.Append("offset ").Append(new Vector2(p.X - spot.X, p.Y - spot.Y)).Append('\n');
        DescribeObject(sb, obj, "");
        foreach (var c in obj.Components)
        {
            if (c is EnemyUnit or EnemyEffects or EnemyHealthBar) DescribeFields(sb, c, ignored ?? Array.Empty<string>());
        }
        sb.Append("kill line ").Append(KillLineContains(enemy)).Append('\n');
        return sb.ToString();
    }

    private static bool KillLineContains(EnemyUnit enemy) =>
        NimbrelGame.Combat.KillLineSystem.Instance!.GetActiveEnemies().Contains(enemy);

    /// <summary>
    /// Calls itself for each child with deeper indentation, so an extra, missing or reordered child
    /// or component changes the text.
    /// </summary>
    private static void DescribeObject(StringBuilder sb, GameObject obj, string indent)
    {
        var t = obj.Transform;
        sb.Append(indent).Append($"{obj.Name} tag={obj.Tag} layer={obj.Layer} active={obj.ActiveSelf}/{obj.ActiveInHierarchy} ")
            .Append($"destroyed={obj.IsDestroyed} rot={t.LocalRotation} scale={t.LocalScale}");
        // Only children print a position; that of a root is covered by the offset in Describe.
        if (t.Parent is not null) sb.Append($" local={t.LocalPosition}");
        sb.Append('\n');
        foreach (var c in obj.Components)
        {
            sb.Append(indent).Append("  ").Append(c.GetType().Name)
                .Append($" enabled={c.Enabled} live={c.IsActiveAndEnabled} destroyed={c.IsDestroyed}");
            switch (c)
            {
                case SpriteRenderer r:
                    // Sprites and materials are printed as hash codes, so rivals sharing the same
                    // asset match, while a swapped asset shows.
                    sb.Append($" sprite={r.Sprite?.GetHashCode()} color={r.Color} flip={r.FlipX}/{r.FlipY} ");
                    DescribeRenderer(sb, r);
                    break;
                case WorldText w:
                    sb.Append($" text={w.Text} size={w.FontSize} color={w.Color} outline={w.OutlineColor}/{w.OutlineOffset} align={w.Alignment} ");
                    DescribeRenderer(sb, w);
                    break;
                case CircleCollider2D col:
                    // Prints whether the attached body sits on this same object, since naming the
                    // body would differ between any two rivals.
                    sb.Append($" radius={col.Radius} trigger={col.IsTrigger} offset={col.Offset} body={col.AttachedRigidbody?.GameObject == obj}");
                    break;
                case Rigidbody2D b:
                    sb.Append($" type={b.BodyType} v={b.Velocity} mass={b.Mass} drag={b.LinearDrag} sim={b.Simulated} g={b.GravityScale}");
                    break;
            }
            sb.Append('\n');
        }
        foreach (var child in obj.Transform.Children) DescribeObject(sb, child.GameObject, indent + "    ");
    }

    private static void DescribeRenderer(StringBuilder sb, Renderer r) =>
        sb.Append($"layer={r.SortingLayerName} order={r.SortingOrder} material={r.Material.GetHashCode()}");

    // Every field, so a field added later without its reset shows up here.
    private static void DescribeFields(StringBuilder sb, object o, string[] ignored)
    {
        // Reflection doesn't return private fields of base classes through a derived type, so each
        // level is read on its own. The walk stops at Component, which leaves out engine fields
        // such as instance ids.
        for (var t = o.GetType(); t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (Array.IndexOf(ignored, f.Name) >= 0) continue;
                sb.Append(t.Name).Append('.').Append(f.Name).Append('=').Append(ValueOf(f.GetValue(o))).Append('\n');
            }
        }
    }

    /// <summary>
    /// Turns a value into text that doesn't depend on which rival holds it: references to
    /// components and objects become a type or name. The order of the arms matters, since an array
    /// is also an ICollection and must print its items, not just their number. Other collections
    /// show only their count, so a changed element in a list of equal length goes unnoticed.
    /// </summary>
    private static string ValueOf(object? v) => v switch
    {
        null => "null",
        Component c => $"{c.GetType().Name}(destroyed={c.IsDestroyed})",
        GameObject g => $"object {g.Name}",
        Delegate d => $"{d.GetInvocationList().Length} handlers",
        string s => s,
        Array a => string.Join(",", Items(a)),
        ICollection c => $"{c.Count} items",
        FlashLimiter limiter => Fields(limiter),
        EnemyData data => $"data {data.GetHashCode()}",
        _ => v.ToString() ?? "?",
    };

    private static IEnumerable<string> Items(Array a)
    {
        // Goes back through ValueOf, so nested arrays and null items are handled too.
        foreach (var item in a) yield return ValueOf(item);
    }

    /// <summary>
    /// Expands an object into its fields, so that a limiter's inner state is compared and not just
    /// its type name. Private fields of a base class would not be listed, as there is no walk up
    /// the types here.
    /// </summary>
    private static string Fields(object o)
    {
        var sb = new StringBuilder();
        foreach (var f in o.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            sb.Append(f.Name).Append('=').Append(ValueOf(f.GetValue(o))).Append(';');
        }
        return sb.ToString();
    }
}
