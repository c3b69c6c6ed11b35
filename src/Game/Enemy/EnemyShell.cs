using Nimbrel.Engine;
using Nimbrel.Engine.Physics;
using Nimbrel.Engine.Rendering;

namespace NimbrelGame.Enemy;

/// <summary>
/// What a regular rival is made of: its object, logo, glow, collider, rigidbody and enemy (which keeps its health
/// bar, name tag and effects). When the rival's object is destroyed the shell goes back to the spawner that built
/// it, which brings the same objects back for a later rival; each comes back through its reset to what a new one
/// is. Components and children others added during a life are not part of the shell and stay destroyed.
/// </summary>
internal sealed class EnemyShell : Component
{
    public EnemyShell(SpriteRenderer renderer, CircleCollider2D collider, Rigidbody2D body, Enemy enemy)
    {
        Renderer = renderer;
        Collider = collider;
        Body = body;
        Enemy = enemy;
    }

    public SpriteRenderer Renderer { get; }

    public CircleCollider2D Collider { get; }

    public Rigidbody2D Body { get; }

    public Enemy Enemy { get; }

    /// <summary>A rival another rival brought in: a bar body without glow, pooled apart from the logo rivals.</summary>
    public bool IsSummon { get; init; }

    public GameObject? Glow { get; set; }

    public SpriteRenderer? GlowRenderer { get; set; }

    /// <summary>The spawner whose pool this shell returns to; none once that spawner is gone.</summary>
    public EnemySpawner? Owner { get; set; }

    /// <summary>Scaled time and frame of the last return, so a shell rests before it is used again.</summary>
    public float ReturnedAt { get; set; }

    public long ReturnedFrame { get; set; }

    protected override void OnDestroy() => Owner?.ReturnShell(this);
}
