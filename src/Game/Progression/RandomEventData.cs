using Nimbrel.Engine;

namespace NimbrelGame.Progression;

/// <summary>One industry event: a designer-editable record that changes one player stat once and is announced.</summary>
public sealed class RandomEventData
{
    public static readonly Color PositiveColor = new(0.3f, 1f, 0.5f, 1f);
    public static readonly Color NegativeColor = new(1f, 0.4f, 0.2f, 1f);

    public string eventName = "事件名称";
    public string description = "事件描述";
    public bool isPositive = true;
    public RandomEventEffect effectType = RandomEventEffect.NoEffect;
    public float effectValue = 30f;
    public Color popupColor = PositiveColor;
}
