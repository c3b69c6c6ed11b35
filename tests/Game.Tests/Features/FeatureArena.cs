using System;
using System.Collections.Generic;
using Nimbrel.Engine;
using Nimbrel.Engine.InputSystem;
using Nimbrel.TestKit;
using NimbrelGame.Combat;
using NimbrelGame.Core.Presentation;
using NimbrelGame.Core.RunLoop;
using NimbrelGame.Core.Runs;
using NimbrelGame.Enemy;
using NimbrelGame.Player;
using NimbrelGame.Progression;
using NimbrelGame.Scenes;
using NimbrelGame.Tests.Support;
using NimbrelGame.UI;
using EnemyUnit = NimbrelGame.Enemy.Enemy;

namespace NimbrelGame.Tests.Features;

/// <summary>
/// The real "GameScene" with its spawner and weapon switched off, so nothing but the test levels the model up or
/// hurts it; the verbs a player has at the feature choice: wait out the appear guard, tap a key, click a card.
/// </summary>
internal sealed class FeatureArena : IDisposable
{
    private readonly QuietArena _arena;

    private FeatureArena(GameModeType mode, int seed, int challengeModifier)
    {
        _arena = QuietArena.Open(seed, prefs =>
        {
            prefs.SetInt(GameManager.SelectedModeKey, (int)mode);
            prefs.SetInt(RunRules.ChallengeModifierAKey, challengeModifier);
        });
    }

    public TestHost Host => _arena.Host;

    public GameManager Manager => GameManager.Instance!;

    public PlayerStats Player => PlayerStats.Instance!;

    public FeatureSelectionUI Screen => Host.Find<FeatureSelectionUI>()!;

    public FeaturePool Pool => Host.Find<FeaturePool>()!;

    public EnemySpawner Spawner => _arena.Spawner;

    /// <summary>A run of <paramref name="mode"/>; a challenge run takes <paramref name="challengeModifier"/> (a
    /// catalogue index) as its first modifier.</summary>
    public static FeatureArena Start(GameModeType mode = GameModeType.Endless, int seed = 2024, int challengeModifier = 0) =>
        new(mode, seed, challengeModifier);

    /// <summary>Replaces the game's catalogue with <paramref name="features"/> for this run.</summary>
    public void UseCatalogue(params ModelFeature[] features)
    {
        Pool.allFeatures = features;
        Pool.ResetPool();
    }

    /// <summary>Opens a choice and waits until the cards accept confirms.</summary>
    public void OpenAndSettle()
    {
        Screen.ShowSelection();
        Settle();
    }

    public void Settle() => Host.Seconds(MenuStyle.AppearGuardSeconds + 0.05f);

    public void Tap(Key key)
    {
        Host.Tap(key);
        Host.Frames(2);
    }

    public void Press(GamepadButton button)
    {
        Host.Input.SetGamepadButton(button, true);
        Host.Frames();
        Host.Input.SetGamepadButton(button, false);
        Host.Frames(2);
    }

    /// <summary>Waits out the pick animation (real time).</summary>
    public void FinishPick() => Host.Seconds(FeatureCardFX.ChosenSeconds + 0.05f);

    /// <summary>Rests the mouse on card <paramref name="index"/> for <paramref name="hoverSeconds"/>, then clicks it.</summary>
    public void ClickCard(int index, float hoverSeconds = 0.4f)
    {
        var centre = Screen.cardButtons[index]!.RectTransform.ScreenRect.Center;
        Host.Input.SetMousePosition(centre);
        Host.Seconds(hoverSeconds);
        Host.Click(centre);
    }

    public static ModelFeature Feature(string id, FeatureEffect effect = FeatureEffect.AddAttackDamage, float value = 0.2f,
        int unlockLevel = 1, FeatureCategory category = FeatureCategory.Performance) => new()
    {
        featureId = id,
        displayName = "测试" + id,
        description = "描述" + id,
        memeQuote = "台词" + id,
        effectType = effect,
        effectValue = value,
        unlockLevel = unlockLevel,
        category = category,
    };

    public void Dispose()
    {
        _arena.Dispose();
    }
}
