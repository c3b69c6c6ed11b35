namespace Nimbrel.Sim;

/// <summary>Plays the player's side of a simulated run: called before every frame.</summary>
public interface ISimBot
{
    void BeforeFrame(SimSession session);
}
