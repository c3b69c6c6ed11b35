using System;

namespace Nimbrel.Engine.UI;

/// <summary>
/// A control that raises <see cref="OnClick"/> when clicked (press and release on it), tapped, or submitted from
/// the keyboard or gamepad while focused. Nothing is raised while it is not interactable or during its
/// <see cref="UISelectable.IgnoreSubmitFor"/> window.
/// </summary>
public sealed class UIButton : UISelectable
{
    /// <summary>Raised on every accepted click or submit.</summary>
    public event Action? OnClick;

    /// <summary>Drops every click handler (a cloned button gets fresh ones).</summary>
    public void RemoveAllClickListeners() => OnClick = null;

    /// <summary>Clicks the button from code, with the same checks as a pointer click; true if it was accepted.</summary>
    public bool Click()
    {
        if (!IsInteractable || IsSubmitGuarded) return false;
        try
        {
            OnClick?.Invoke();
        }
        catch (Exception e)
        {
            EngineRuntime.Current.ReportFailure(this, "OnClick", e);
        }
        return true;
    }

    /// <inheritdoc />
    public override void OnPointerClick(UIPointer pointer) => Click();

    /// <inheritdoc />
    protected override void OnSubmit() => Click();
}
