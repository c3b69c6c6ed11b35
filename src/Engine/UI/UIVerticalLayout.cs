namespace Nimbrel.Engine.UI;

/// <summary>Stacks the children from the top down (see <see cref="UILayoutGroup"/>).</summary>
public sealed class UIVerticalLayout : UILayoutGroup
{
    /// <inheritdoc />
    protected override bool IsVertical => true;
}
