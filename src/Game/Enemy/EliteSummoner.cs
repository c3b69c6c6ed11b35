using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Player;

namespace NimbrelGame.Enemy;

/// <summary>
/// Makes a guard enemy call in minions of its own every few seconds, at most two of its own and four of all
/// summoners together alive at once.
/// </summary>
public sealed class EliteSummoner : Component, IUpdatable
{
    public const int GlobalLunaCap = 4;
    public const string DefaultMinionLabel = "GPT-5.6 Luna";
    public const string SummonSuffix = " 接入";

    public static readonly Color DefaultMinionColor = new(0.4f, 0.75f, 1f, 1f);

    // Living summoned minions are counted from these lists rather than by death events, so minions that vanish
    // with their scene (a restart) no longer hold places under the cap. PERF: minions come from the boss minions'
    // pooled shells, so each is held with the life it was summoned in: its objects may come back as someone else's.
    private static readonly List<(Enemy Enemy, int Life)> _globalLunas = new(GlobalLunaCap);

    private readonly List<(Enemy Enemy, int Life)> _ownLunas = new(GlobalLunaCap);
    private float _timer;
    private GameObject? _target;
    private Enemy? _self;

    public string minionLabel = DefaultMinionLabel;
    public float summonInterval = 9f;
    public int maxAlivePerSummoner = 2;
    public float minionCapability = 85f;
    public float minionHealth = 160f;
    public float minionSpeed = 3.8f;
    public Color minionColor = DefaultMinionColor;

    /// <summary>Living summoned minions of every summoner.</summary>
    public static int GlobalAlive => CountAlive(_globalLunas);

    public int OwnAlive => CountAlive(_ownLunas);

    protected override void OnCreate()
    {
        _self = GetComponent<Enemy>();
        _timer = 0.6f * summonInterval;
    }

    // A guard's shell brings its summoner back for the next guard with a new one's settings; the minions of the last
    // life stay counted under the shared cap while they live, as a destroyed summoner's do.
    protected override void ResetForReuse()
    {
        _ownLunas.Clear();
        _timer = 0f;
        _target = null;
        _self = null;
        minionLabel = DefaultMinionLabel;
        summonInterval = 9f;
        maxAlivePerSummoner = 2;
        minionCapability = 85f;
        minionHealth = 160f;
        minionSpeed = 3.8f;
        minionColor = DefaultMinionColor;
    }

    public void Update()
    {
        if (_self is null || _self.IsDestroyed || _self.IsDead) return;
        if (_target is null || _target.IsDestroyed)
        {
            _target = PlayerStats.Instance?.GameObject;
            if (_target is null) return;
        }

        _timer -= Time.DeltaTime;
        if (_timer > 0f) return;
        _timer = summonInterval;
        if (OwnAlive >= maxAlivePerSummoner || GlobalAlive >= GlobalLunaCap) return;
        if (GameManager.Instance is not { State: GameState.Playing }) return;
        Summon();
    }

    private void Summon()
    {
        var dir = GameRandom.InsideUnitCircle;
        var length = dir.Length();
        dir = length < 0.00001f ? Vector2.Zero : dir / length;
        var own = Transform.Position;
        var position = own + new Vector3(dir.X * 1.5f, dir.Y * 1.5f, 0f);
        var minion = BossMinionFactory.CreatePooled(minionLabel, position, minionCapability, minionHealth, minionSpeed,
            minionColor, EnemyBehaviorType.DirectCharge, EnemySpecialSkill.ToolCall, 6, 8, _target);
        if (minion is null) return;
        var summoned = (minion, minion.GameObject.Life);
        _ownLunas.Add(summoned);
        _globalLunas.Add(summoned);
        GameManager.NotifyShowPopup(BossPopupText.Join(minionLabel, SummonSuffix), own + new Vector3(0f, 1.5f, 0f),
            minionColor, 16);
    }

    private static int CountAlive(List<(Enemy Enemy, int Life)> minions)
    {
        for (var i = minions.Count - 1; i >= 0; i--)
        {
            var (m, life) = minions[i];
            if (m.IsDestroyed || m.IsDead || m.GameObject.Life != life) minions.RemoveAt(i);
        }
        return minions.Count;
    }
}
