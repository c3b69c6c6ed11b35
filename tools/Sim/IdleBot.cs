namespace Nimbrel.Sim;

/// <summary>Stands still and does nothing.</summary>
public sealed class IdleBot : ISimBot
{
    public void BeforeFrame(SimSession session) { }
}
