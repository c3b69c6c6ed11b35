/*
 * Runs the assembled game scene with a player who gets no input, and waits for two things in turn:
 * a living rival within 3 units, then a loss of health. Both waits have a limit, so a rival that
 * never arrives fails the test instead of hanging it.
 */
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.TestKit;
using NimbrelGame.Core.Configuration;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Core.Runs;
using NimbrelGame.Player;
using NimbrelGame.Scenes;
using Xunit;
using EnemyUnit = NimbrelGame.Enemy.Enemy;

namespace NimbrelGame.Tests.Scenes;

/// <summary>The assembled "GameScene": rivals come for a player who stands still.</summary>
public sealed class RivalsChaseTests
{
    [Fact]
    public void An_idle_player_is_closed_in_on_and_worn_down_by_contact()
    {
        using var clock = Clock.Override(null, () => 77);
        EffectPool.ResetStatics();
        try
        {
            using var host = TestHost.StartWith(GameScenes.Register, GameConfig.SceneGameScene, 77);
            host.Preferences.SetInt(GameManager.SelectedModeKey, (int)GameModeType.Endless);
            host.Frames(2);
            var player = PlayerStats.Instance!;
            var fullHp = player.CurrentHP;

            // Rivals spawn 9 to 14 units out; after a few seconds of chasing some are well inside that.
            var enemies = new List<EnemyUnit>();
            // Running minimum over all polls: it never rises again, so one close approach is
            // enough, and the failure message can report the best distance reached.
            var closest = float.MaxValue;
            Assert.True(host.Until(() =>
            {
                enemies.Clear();
                GameObject.FindAll(enemies);
                foreach (var e in enemies)
                {
                    if (!e.IsDead) closest = System.MathF.Min(closest, Vector3.Distance(e.Transform.Position, player.Transform.Position));
                }
                return closest < 3f;
            }, 10f), $"closest rival {closest} units away");

            Assert.True(host.Until(() => player.CurrentHP < fullHp, 60f), "no rival ever touched the player");
        }
        finally
        {
            // The host is declared inside the try, so it is disposed before this reset clears the
            // pool's static state for later tests.
            EffectPool.ResetStatics();
        }
    }
}
