namespace Nimbrel.Engine;

/// <summary>A component that wants a call every frame after every <see cref="IUpdatable.Update"/> ran.</summary>
public interface ILateUpdatable
{
    /// <summary>Called every frame after all updates (camera follow, UI that reads positions).</summary>
    void LateUpdate();
}
