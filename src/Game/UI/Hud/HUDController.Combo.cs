using System;
using Nimbrel.Engine;
using Nimbrel.Engine.UI;

namespace NimbrelGame.UI.Hud;

// The kill streak: hidden without a streak, warmer in colour the longer it runs.
public sealed partial class HUDController
{
    public UIText? comboLabel;

    private int _shownCombo = int.MinValue;

    /// <summary>The streak's colour: yellow-green, gold, orange, then red from 20 on.</summary>
    public static Color ComboColor(int combo) => combo switch
    {
        >= 20 => new Color(1f, 0.2f, 0.2f, 1f),
        >= 10 => new Color(1f, 0.6f, 0.1f, 1f),
        >= 5 => new Color(1f, 0.9f, 0.2f, 1f),
        _ => new Color(0.9f, 1f, 0.4f, 1f),
    };

    private void RefreshCombo()
    {
        if (comboLabel is null) return;
        var combo = ComboSystem.Instance?.CurrentCombo ?? 0;
        if (combo == _shownCombo) return;
        _shownCombo = combo;
        if (combo <= 0)
        {
            comboLabel.Visible = false;
            return;
        }
        comboLabel.Visible = true;
        Span<char> buffer = stackalloc char[TextBufferLength];
        var n = HudTexts.WriteCombo(buffer, combo);
        if (n >= 0) SetText(comboLabel, buffer[..n]);
        else SetText(comboLabel, HudTexts.Combo(combo));
        comboLabel.Color = ComboColor(combo);
    }
}
