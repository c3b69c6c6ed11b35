namespace NimbrelGame.Enemy;

// Mechanic nodes are enemies a boss plants to hold its mechanics; they stand apart from the devouring.
public sealed partial class Enemy
{
    public const string MechanicNodeId = "CHR_BOSS_NODE";

    /// <summary>True for a boss's mechanic node: it neither devours nor can be devoured.</summary>
    public bool IsMechanicNode => data is not null && data.enemyId == MechanicNodeId;
}
