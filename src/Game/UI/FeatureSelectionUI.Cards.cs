/*
 * Puts the rolled features on the cards and decides how the focus moves between them. ShowPanel
 * calls SetUpCard for each slot, then LinkCards, then starts the entrance and calls
 * FocusFirstCard, which RestorePanel and Update also use when the focus has to come back. The
 * methods share _currentChoices, which must be filled first: its length decides how many cards
 * show.
 */
using System;
using Nimbrel.Engine;
using Nimbrel.Engine.UI;
using NimbrelGame.Progression;

namespace NimbrelGame.UI;

// Filling the cards with the rolled features and wiring their keyboard and gamepad focus.
public sealed partial class FeatureSelectionUI
{
    private void SetUpCard(int i)
    {
        var button = cardButtons[i];
        // Slots past the offer are hidden before the array is read: with two choices, slot 2 stops
        // here and keeps its old texts unseen.
        if (i >= _currentChoices.Length)
        {
            CardObject(i)?.SetActive(false);
            return;
        }
        var feature = _currentChoices[i];
        var color = feature.categoryColor;
        CardObject(i)?.SetActive(true);
        // The root may be the button's parent, so the button's own active flag is set as well.
        button?.GameObject.SetActive(true);
        SetText(nameTexts[i], feature.displayName, color);
        SetText(descriptionTexts[i], feature.description, null);
        SetText(quipTexts[i], FeatureCardTexts.Quip(feature.memeQuote), null);
        SetText(tagTexts[i], FeatureCardTexts.TagOf(feature.category), color);
        var glyph = FeatureCardTexts.GlyphOf(feature.effectType);
        SetText(iconTexts[i], glyph, Lighten(color, 0.4f));
        // Both sizes are assigned because the label is reused: "MoE" gets 76 × 0.6 = 45.6, and the
        // next one-character glyph must return to 76.
        if (iconTexts[i] is { } icon) icon.FontSize = glyph.Length > 1 ? IconFontSize * 0.6f : IconFontSize;
        if (iconBackgrounds[i] is { } iconBg) iconBg.Color = new Color(color.R * 0.35f, color.G * 0.35f, color.B * 0.35f, 0.9f);
        if (button?.GetComponent<CardHoverFX>() is { } hover)
        {
            hover.glowColor = color.WithAlpha(0.9f);
            // Changing glowColor alone draws nothing; setting the present glow again shows the new
            // hue at the same strength.
            hover.SetGlow(hover.Glow);
        }
        if (CardFX(i) is { } fx)
        {
            fx.SetBorderColor(color);
            // SetBorderColor keeps the last alpha, so the resting value is set separately;
            // PlayEnter then starts from 0.1.
            fx.SetBorder(FeatureCardFX.RestingBorder);
        }
    }

    // The moving root of card i: its animator's object, else the button itself.
    private GameObject? CardObject(int i) => (cardRoots[i] as Component ?? cardButtons[i])?.GameObject;

    private void LinkCards()
    {
        var shown = Math.Min(_currentChoices.Length, CardCount);
        for (var i = 0; i < shown; i++)
        {
            if (cardButtons[i] is not { } button) continue;
            button.Navigation = UINavigationMode.Explicit;
            button.SelectOnLeft = i > 0 ? cardButtons[i - 1] : null;
            // The row does not wrap, and a hidden card is no target: with two shown, card 1 has
            // nothing on its right although slot 2 has a button.
            button.SelectOnRight = i + 1 < shown ? cardButtons[i + 1] : null;
            button.SelectOnUp = null;
            button.SelectOnDown = null;
        }
    }

    // The middle card takes the focus when there is one, so a single key press reaches either side.
    private void FocusFirstCard()
    {
        // One or two choices focus card 0; with none, the check below fails and the focus is left
        // alone.
        var index = _currentChoices.Length >= 3 ? 1 : 0;
        if (index < _currentChoices.Length) cardButtons[index]?.Focus();
    }

    /// <summary>
    /// A null colour keeps the label's present one, as for the description and the quote.
    /// </summary>
    private static void SetText(UIText? label, string text, Color? color)
    {
        if (label is null) return;
        label.Text = text;
        if (color is { } c) label.Color = c;
    }

    /// <summary>
    /// Each channel is capped at 1, so adding 0.4 turns 0.2 into 0.6 and 0.85 into 1; the result is
    /// opaque whatever the input's alpha.
    /// </summary>
    private static Color Lighten(Color c, float amount) =>
        new(MathF.Min(c.R + amount, 1f), MathF.Min(c.G + amount, 1f), MathF.Min(c.B + amount, 1f), 1f);
}
