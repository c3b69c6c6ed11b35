namespace Nimbrel.Engine;

/// <summary>A component that wants a call every frame while it is enabled and active.</summary>
public interface IUpdatable
{
    /// <summary>Called every frame, after input and before physics.</summary>
    void Update();
}
