/*
 * Checks that neighbouring HUD groups keep clear of each other at two screen sizes. Neighbours
 * supplies the pairs, and each test case starts its own arena, resizes the screen and compares the
 * two screen rectangles. A new HUD group is covered only once its pairs are added to the list.
 */
using Nimbrel.Engine;
using Nimbrel.Engine.UI;
using NimbrelGame.UI.Hud;
using Xunit;

namespace NimbrelGame.Tests.Hud;

public sealed class HudLayoutTests
{
    public static TheoryData<int, int, string, string> Neighbours()
    {
        // A slash marks a child inside a group. The 12 pairs are crossed with 2 sizes, which gives
        // 24 cases.
        var pairs = new (string, string)[]
        {
            ("StatusPanel", "WavePanel"),
            ("StatusPanel", "BossEncounterHUD"),
            ("KillLineLegend", "BossEncounterHUD"),
            ("WavePanel", "BossEncounterHUD"),
            ("EconomyPanel", HUDController.TopRightPanelName),
            (HUDController.TopRightPanelName, "ComboLabel"),
            ("BossEncounterHUD", HUDController.TopRightPanelName),
            ("BossEncounterHUD", "ComboLabel"),
            ("WeaponPanel", SkillBarBuilder.BarName),
            ("BossEncounterHUD/BossPhaseLabel", "BossEncounterHUD/BossMechanicLabel"),
            ("BossEncounterHUD/BossMechanicLabel", "BossEncounterHUD/BossMechanicTrack"),
            ("BossEncounterHUD/BossHealthTrack", "BossEncounterHUD/BossPhaseLabel"),
        };
        var data = new TheoryData<int, int, string, string>();
        foreach (var (w, h) in new[] { (1920, 1080), (1280, 720) })
        {
            foreach (var (a, b) in pairs) data.Add(w, h, a, b);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Neighbours))]
    public void Hud_groups_never_overlap(int screenWidth, int screenHeight, string first, string second)
    {
        using var arena = HudArena.Start();
        arena.Host.Runtime.Screen.SetSize(screenWidth, screenHeight);
        // The frames let the layout follow the new size before the rectangles are read.
        arena.Host.Frames(2);
        var a = Rect(arena.Hud.Transform, first);
        var b = Rect(arena.Hud.Transform, second);
        Assert.False(a.Overlaps(b), $"{first} {a} overlaps {second} {b}");
    }

    /// <summary>
    /// Walks the path one name at a time from the HUD's transform. A missing name throws, so a
    /// renamed group fails the test instead of dropping out of it.
    /// </summary>
    private static Rect Rect(Transform root, string path)
    {
        var t = root;
        foreach (var name in path.Split('/')) t = t.Find(name) ?? throw new Xunit.Sdk.XunitException("no " + path);
        return t.GameObject.GetComponent<RectTransform>()!.ScreenRect;
    }
}
