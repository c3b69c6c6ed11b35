namespace NimbrelGame.Progression;

/// <summary>What one defeated rival paid: experience, and gold split into the rival's own reward, the share the
/// kill chain added and the share an execution added. The parts add up to the gold paid.</summary>
public readonly record struct KillReward(int Experience, int BaseGold, int ChainGold, int ExecutionGold)
{
    public int Gold => BaseGold + ChainGold + ExecutionGold;
}
