using System.Collections.Generic;
using System.Numerics;
using NimbrelGame.Core.KillRules;

namespace NimbrelGame.Skills;

/// <summary>
/// One running judgment: its own queue of (height at cast time, target), highest first, and the line's progress
/// through it. Each cast gets its own sweep, so a second cast never touches the queue an earlier sweep reads.
/// Reused by the skill once it has finished.
/// </summary>
internal sealed class JudgmentSweep
{
    public readonly List<(float Y, ICombatTarget Target)> Queue;

    public JudgmentSweep(int capacity) => Queue = new List<(float, ICombatTarget)>(capacity);

    public bool Running;
    public long StartFrame;
    public Vector3 Origin;
    public float TopY, BottomY;
    public int SurvivorsHit;
    public float Elapsed;
    public int Cursor;
    public int Kills;
    public int Sounds;

    public void Reset()
    {
        Queue.Clear();
        Running = false;
        Elapsed = 0f;
        Cursor = Kills = Sounds = SurvivorsHit = 0;
    }
}
