using Nimbrel.Engine;
using Nimbrel.Engine.Physics;
using Nimbrel.Engine.Rendering;

namespace NimbrelGame.Enemy;

/// <summary>
/// The reusable body of a regular rival: its object, logo, glow, collider and rigidbody. When the rival's object is
/// destroyed the shell goes back to the spawner that built it, which brings the same objects back for a later
/// rival. Everything with game state (the enemy, its effects, its name tag, whatever others added) is built anew
/// each life, so nothing of an old life can leak into the next.
/// </summary>
internal sealed class EnemyShell : Component
{
    public EnemyShell(SpriteRenderer renderer, CircleCollider2D collider, Rigidbody2D body)
    {
        Renderer = renderer;
        Collider = collider;
        Body = body;
    }

    public SpriteRenderer Renderer { get; }

    public CircleCollider2D Collider { get; }

    public Rigidbody2D Body { get; }

    public GameObject? Glow { get; set; }

    public SpriteRenderer? GlowRenderer { get; set; }

    /// <summary>The spawner whose pool this shell returns to; none once that spawner is gone.</summary>
    public EnemySpawner? Owner { get; set; }

    /// <summary>Scaled time and frame of the last return, so a shell rests before it is used again.</summary>
    public float ReturnedAt { get; set; }

    public long ReturnedFrame { get; set; }

    protected override void OnDestroy() => Owner?.ReturnShell(this);
}
