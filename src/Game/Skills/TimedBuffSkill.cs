using Nimbrel.Engine;
using NimbrelGame.Player;

namespace NimbrelGame.Skills;

/// <summary>
/// A skill that multiplies one of the player's figures for a while and shows an aura. Each cast adds its own
/// factor and removes exactly that factor when it ends, so overlapping casts stack and unwind one by one, and
/// whatever else changed the figure meanwhile stays.
/// </summary>
public abstract class TimedBuffSkill : SkillBase
{
    public const int MaxOverlapping = 8;

    private readonly int[] _handles = new int[MaxOverlapping];
    private readonly float[] _remaining = new float[MaxOverlapping];
    private PlayerStats? _buffed;

    protected abstract TimedBuffStat Stat { get; }

    protected abstract float Factor { get; }

    protected abstract float Duration { get; }

    /// <summary>Casts whose factor is still applied.</summary>
    public int ActiveBuffs
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _handles.Length; i++) if (_handles[i] != 0) n++;
            return n;
        }
    }

    public override void Activate()
    {
        if (Player is not { } player) return;
        ShowAura(player);
        var slot = FreeSlot();
        if (_buffed != player) DropAll();
        _buffed = player;
        _handles[slot] = player.AddTimedFactor(Stat, Factor);
        _remaining[slot] = Duration;
    }

    protected abstract void ShowAura(PlayerStats player);

    protected override void Tick(float deltaTime)
    {
        for (var i = 0; i < _handles.Length; i++)
        {
            if (_handles[i] == 0) continue;
            _remaining[i] -= deltaTime;
            if (_remaining[i] > 0f) continue;
            End(i);
        }
    }

    protected override void OnDestroy() => DropAll();

    private int FreeSlot()
    {
        var soonest = 0;
        for (var i = 0; i < _handles.Length; i++)
        {
            if (_handles[i] == 0) return i;
            if (_remaining[i] < _remaining[soonest]) soonest = i;
        }
        // Every slot busy (only with absurd cooldowns): the one closest to its end makes room.
        End(soonest);
        return soonest;
    }

    private void End(int slot)
    {
        var handle = _handles[slot];
        _handles[slot] = 0;
        if (_buffed is { IsDestroyed: false } player) player.RemoveTimedFactor(handle);
    }

    private void DropAll()
    {
        for (var i = 0; i < _handles.Length; i++)
        {
            if (_handles[i] != 0) End(i);
        }
    }
}
