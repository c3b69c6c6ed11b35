/*
 * Covers platform start-up: detecting a touch device, tuning quality for one, granting rewarded
 * ads and registering the hooks that empty the sprite caches. Touch detection reads an environment
 * variable once and keeps the answer until ResetCaches, while Simulate sets the answer directly.
 * That state is static, so Dispose clears it after each test.
 */
using System;
using Nimbrel.Engine;
using Nimbrel.TestKit;
using NimbrelGame.Core.Presentation;
using Xunit;

namespace NimbrelGame.Core.Tests.Presentation;

public sealed class DeviceSetupTests : IDisposable
{
    private readonly TestHost _host = TestHost.Empty();

    public void Dispose()
    {
        PlatformInput.Simulate(null);
        PlatformInput.ResetCaches();
        _host.Dispose();
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("0", false)]
    [InlineData("yes", false)]
    [InlineData("1", true)]
    [InlineData(" 1 ", true)]
    public void Only_NIMBREL_TOUCH_set_to_1_turns_the_desktop_into_a_touch_device(string? value, bool isMobile)
    {
        Assert.Equal("NIMBREL_TOUCH", PlatformInput.TouchEnvironmentVariable);
        // Surrounding spaces are ignored, while 0 and other words count as off. The check takes
        // the text as an argument, so no variable has to be set.
        Assert.Equal(isMobile, PlatformInput.IsForcedBy(value));
    }

    [Fact]
    public void The_desktop_is_not_a_touch_device_unless_forced()
    {
        // Removes a value inherited from the shell that runs the tests; the reset then drops an
        // answer read earlier.
        Environment.SetEnvironmentVariable(PlatformInput.TouchEnvironmentVariable, null);
        PlatformInput.ResetCaches();
        Assert.False(PlatformInput.IsMobile);

        Environment.SetEnvironmentVariable(PlatformInput.TouchEnvironmentVariable, "1");
        try
        {
            Assert.False(PlatformInput.IsMobile); // read once, until the start-up reset
            PlatformInput.ResetCaches();
            Assert.True(PlatformInput.IsMobile);
        }
        finally
        {
            // The variable belongs to the whole process, so it is removed even if an assertion
            // throws; Dispose then drops the cached true.
            Environment.SetEnvironmentVariable(PlatformInput.TouchEnvironmentVariable, null);
        }
    }

    [Theory]
    [InlineData(false, 1, 0, 0.5f)]
    [InlineData(true, 0, 2, 1f)]
    public void Quality_is_tuned_only_on_touch_devices(bool mobile, int vsync, int antiAliasing, float renderScale)
    {
        var quality = Application.Quality;
        // 0.5 is a marker: the desktop row expects it back untouched, the touch row expects it
        // overwritten by 1.
        quality.RenderScale = 0.5f;
        PlatformInput.Simulate(mobile);

        MobileQualitySetup.Apply();

        Assert.Equal((vsync, antiAliasing, renderScale), (quality.VSyncCount, quality.AntiAliasing, quality.RenderScale));
    }

    [Fact]
    public void A_rewarded_ad_is_granted_at_once_and_never_fails()
    {
        var rewarded = 0;
        var failed = 0;

        AdService.ShowRewardedAd("revive", () => rewarded++, () => failed++);
        // A null reward callback is accepted and still logged, hence two log lines for one reward.
        AdService.ShowRewardedAd("revive", null, () => failed++);

        Assert.Equal((1, 0), (rewarded, failed));
        Assert.Equal(2, _host.CountLogs(LogLevel.Info, "[AdService] 激励广告占位：直接发放奖励（placement=revive）"));
    }

    [Fact]
    public void Registered_hooks_empty_the_caches_before_the_first_scene()
    {
        var glow = SpriteFactory.CreateSoftGlowSprite(256, 100f);
        var logo = CircleLogoFactory.CreateCircleLogo("MINION", Color.White, Color.Black, false);
        // A second runtime beside the host, started after both sprites are cached, so that its
        // start-up hooks have something to forget.
        var runtime = new EngineRuntime();
        try
        {
            PresentationHooks.Register(runtime.Hooks);
            runtime.Scenes.Register("Empty", static _ => { });
            runtime.Start("Empty");

            Assert.NotSame(glow, SpriteFactory.CreateSoftGlowSprite(256, 100f));
            Assert.NotSame(logo, CircleLogoFactory.CreateCircleLogo("MINION", Color.White, Color.Black, false));
        }
        finally
        {
            runtime.Dispose();
        }
    }
}
