using System;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Storage;
using Nimbrel.Engine.UI;
using NimbrelGame.Core.Options;

namespace NimbrelGame.UI.Hud;

/// <summary>
/// A small legend under the model's status that says what the rivals' tints mean: red can be executed, gold is too
/// strong, green too cheap. By default it shows for a player's first <see cref="FirstRuns"/> runs (counted in the
/// stored preferences); the "斩杀线图例" option shows it always or never.
/// </summary>
public sealed class KillLineLegend : Component
{
    public const string ObjectName = "KillLineLegend";
    public const string RunsSeenKey = "kill_line_legend_runs";
    public const int FirstRuns = 3;

    /// <summary>The three lines, in the tints the rivals wear (the same as <c>Enemy.TintFor</c>).</summary>
    public static readonly (string Text, Color Color)[] Entries =
    {
        ("红色 · 可斩杀（在斩杀线之下）", new Color(1f, 0.3f, 0.3f, 1f)),
        ("金色 · 性能太强，斩不动", new Color(1f, 0.85f, 0f, 1f)),
        ("绿色 · 太便宜，不值得斩", new Color(0.4f, 1f, 0.5f, 1f)),
    };

    private static readonly Vector2 Size = new(540f, 122f);
    private const float RowHeight = 35f;

    private readonly Action<string> _onOptionChanged;
    private bool _firstRun;

    public KillLineLegend() => _onOptionChanged = OnOptionChanged;

    /// <summary>True while the legend shows.</summary>
    public bool IsShown => GameObject.ActiveSelf;

    /// <summary>Builds the legend below the status panel, at <paramref name="position"/> (top-left anchored).</summary>
    public static KillLineLegend Build(Transform parent, Vector2 position)
    {
        var panel = UIFactory.Image(parent, ObjectName, UIAnchor.TopLeft, position, Size, new Color(0.02f, 0.06f, 0.12f, 0.6f));
        panel.RaycastTarget = false;
        var t = panel.Transform;
        for (var i = 0; i < Entries.Length; i++)
        {
            var (text, color) = Entries[i];
            var y = -10f - RowHeight * i;
            var swatch = UIFactory.Image(t, "Swatch" + i, UIAnchor.TopLeft, new Vector2(22f, y - 8f), new Vector2(16f, 16f), color);
            swatch.RaycastTarget = false;
            UIFactory.Text(t, "Entry" + i, text, UIAnchor.TopLeft, new Vector2(50f, y), new Vector2(480f, RowHeight), 23f, color,
                UITextAnchor.MiddleLeft);
        }
        return panel.GameObject.AddComponent<KillLineLegend>();
    }

    /// <summary>Whether the legend shows for a run, given the option and how many runs the player has already begun.</summary>
    public static bool ShowsFor(int option, bool firstRun) => option switch
    {
        1 => true,
        2 => false,
        _ => firstRun,
    };

    protected override void OnStart()
    {
        // Counted once per run: the HUD is built with each game scene.
        var seen = Math.Max(Prefs.GetInt(RunsSeenKey, 0), 0);
        _firstRun = seen < FirstRuns;
        if (_firstRun)
        {
            Prefs.SetInt(RunsSeenKey, seen + 1);
            GameOptions.Save();
        }
        GameOptions.Changed += _onOptionChanged;
        Apply();
    }

    protected override void OnDestroy() => GameOptions.Changed -= _onOptionChanged;

    private void OnOptionChanged(string key)
    {
        if (key == GameOptions.KillLineLegendKey) Apply();
    }

    private void Apply() => GameObject.SetActive(ShowsFor(GameOptions.KillLineLegend, _firstRun));
}
