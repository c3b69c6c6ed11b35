using System.Collections.Generic;
using Nimbrel.Engine;
using NimbrelGame.Combat;
using NimbrelGame.Core.Configuration;

namespace NimbrelGame.Enemy;

// PERF: regular rivals reuse the objects of dead ones, so a steady stream of spawns allocates nothing.
public sealed partial class EnemySpawner
{
    /// <summary>
    /// Scaled seconds a returned shell rests before it is reused: long enough for the physics step to report the
    /// old life's contact exits, and for anyone still holding the old object to see it destroyed.
    /// </summary>
    public const float ShellRestSeconds = 1f;

    private const int ShellRestFrames = 2;

    // Oldest first: the head is always the shell that has rested longest.
    private readonly Queue<EnemyShell> _shells = new(GameConfig.EnemyPoolSize);

    /// <summary>Shells waiting to be reused.</summary>
    public int PooledShellCount => _shells.Count;

    /// <summary>Only plain logo rivals are pooled; bosses and rivals with an authored picture are rare.</summary>
    internal static bool UsesShell(EnemyData data) => !data.isBoss && data.combatSprite is null;

    internal void ReturnShell(EnemyShell shell)
    {
        if (IsDestroyed || shell.Owner != this || _shells.Count >= GameConfig.EnemyPoolSize)
        {
            shell.Owner = null;
            return;
        }
        shell.ReturnedAt = Time.ScaledTime;
        shell.ReturnedFrame = Time.FrameCount;
        _shells.Enqueue(shell);
    }

    /// <summary>The rested shell at the head of the pool, already brought back as <paramref name="name"/>; or none.</summary>
    private EnemyShell? TakeShell(string name)
    {
        while (_shells.TryPeek(out var shell))
        {
            if (Time.FrameCount < shell.ReturnedFrame + ShellRestFrames || Time.ScaledTime < shell.ReturnedAt + ShellRestSeconds) return null;
            _shells.Dequeue();
            var obj = shell.GameObject;
            // The count of live rivals and the kill line drop a destroyed rival lazily; neither may take the old life
            // for this one (the kill line would keep it at the old life's place in its order).
            _activeEnemyObjects.Remove(obj);
            KillLineSystem.Instance?.UnregisterEnemy(shell.Enemy);
            if (obj.Reuse(name)) return shell;
            shell.Owner = null;
        }
        return null;
    }

    protected override void OnDestroy()
    {
        foreach (var shell in _shells) shell.Owner = null;
        _shells.Clear();
    }
}
