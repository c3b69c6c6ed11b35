namespace Nimbrel.Engine.Physics;

/// <summary>The object tags contact handlers compare against (<see cref="GameObject.CompareTag"/>).</summary>
public static class Tags
{
    public const string Untagged = "Untagged";

    public const string Player = "Player";

    public const string Enemy = "Enemy";
}
