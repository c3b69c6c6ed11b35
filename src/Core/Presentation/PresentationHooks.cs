using System;
using Nimbrel.Engine;

namespace NimbrelGame.Core.Presentation;

/// <summary>The start-up hooks of the presentation services, registered once per runtime by the game's bootstrap.</summary>
public static class PresentationHooks
{
    /// <summary>
    /// Empties the sprite, logo and effect caches at subsystem registration and applies the touch-device quality settings
    /// after the first scene has loaded.
    /// </summary>
    public static void Register(RuntimeHooks hooks)
    {
        ArgumentNullException.ThrowIfNull(hooks);
        hooks.Add(RuntimeHookStage.SubsystemRegistration, ResetCaches);
        hooks.Add(RuntimeHookStage.AfterFirstSceneLoad, MobileQualitySetup.Apply);
    }

    /// <summary>Everything the subsystem-registration hook clears, for callers that have no runtime hooks.</summary>
    public static void ResetCaches()
    {
        SpriteFactory.ClearCacheOnDomainReload();
        CircleLogoFactory.ClearCacheOnReload();
        EffectPool.ResetStatics();
        PlatformInput.ResetCaches();
    }
}
