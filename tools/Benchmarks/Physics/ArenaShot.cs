using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Physics;

namespace Nimbrel.Benchmarks.Physics;

/// <summary>
/// Flies outward and reports the first enemy it touches. Past its range it goes back to the pool (inactive) for
/// the player to fire again; with <see cref="PoolOnHit"/> it goes back at its first hit instead.
/// </summary>
internal sealed class ArenaShot : Component, IUpdatable, ITriggerHandler2D
{
    private const float Range = 20f;

    private bool _reported;

    public Rigidbody2D Body { get; private set; } = null!;

    public bool PoolOnHit { get; set; }

    public int Hits { get; private set; }

    protected override void OnCreate() => Body = GetComponent<Rigidbody2D>()!;

    public void Fire(Vector2 from, Vector2 velocity)
    {
        Transform.Position = new Vector3(from, 0f);
        GameObject.SetActive(true);
        Body.Velocity = velocity;
        _reported = false;
    }

    public void Update()
    {
        if (Transform.Position.LengthSquared() > Range * Range) GameObject.SetActive(false);
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (_reported || !other.GameObject.CompareTag(Tags.Enemy)) return;
        _reported = true;
        Hits++;
        if (PoolOnHit) GameObject.SetActive(false);
    }
}
