/*
 * Turns physics callbacks into text that a test can compare as a whole. Trigger callbacks go
 * straight to Write, while collision callbacks pass through Record, which also keeps the collision
 * itself. Write adds the line and then calls React, so a reaction already finds its own event in
 * the journal.
 */
using System;
using System.Collections.Generic;
using Nimbrel.Engine.Physics;

namespace Nimbrel.Engine.Tests.Physics;

/// <summary>Writes every trigger and collision callback as "receiver enter other" lines into a shared journal.</summary>
internal sealed class ContactLog : Component, ITriggerHandler2D, ICollisionHandler2D
{
    public List<string> Journal { get; init; } = new();

    public List<Collision2D> Collisions { get; } = new();

    /// <summary>Answers <see cref="ICollisionHandler2D.ListensToCollisions"/>.</summary>
    public bool Listening { get; set; } = true;

    /// <summary>
    /// Read through the property, so a test can switch listening at any time through Listening.
    /// </summary>
    bool ICollisionHandler2D.ListensToCollisions => Listening;

    /// <summary>Runs inside the callback, after the line is written.</summary>
    public Action<ContactLog, string, Collider2D>? React { get; set; }

    public void OnTriggerEnter2D(Collider2D other) => Write("enter", other);

    public void OnTriggerStay2D(Collider2D other) => Write("stay", other);

    public void OnTriggerExit2D(Collider2D other) => Write("exit", other);

    public void OnCollisionEnter2D(in Collision2D collision) => Record("hit", collision);

    public void OnCollisionStay2D(in Collision2D collision) => Record("press", collision);

    public void OnCollisionExit2D(in Collision2D collision) => Record("part", collision);

    private void Record(string what, in Collision2D collision)
    {
        // Stored before Write, so that React can already find this collision at the end of
        // Collisions.
        Collisions.Add(collision);
        Write(what, collision.Collider);
    }

    private void Write(string what, Collider2D other)
    {
        Journal.Add($"{GameObject.Name} {what} {other.GameObject.Name}");
        React?.Invoke(this, what, other);
    }
}
