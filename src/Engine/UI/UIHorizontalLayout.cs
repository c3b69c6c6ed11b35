namespace Nimbrel.Engine.UI;

/// <summary>Lines the children up from the left (see <see cref="UILayoutGroup"/>).</summary>
public sealed class UIHorizontalLayout : UILayoutGroup
{
    /// <inheritdoc />
    protected override bool IsVertical => false;
}
