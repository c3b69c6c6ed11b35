/*
 * Turns life-cycle calls into lines such as "a.start", made of the label and the hook's name, so
 * that tests can compare order as plain text.
 */
using System.Collections.Generic;
using Nimbrel.Engine;

namespace Nimbrel.Engine.Tests.Core;

/// <summary>Records every life-cycle call it receives into a shared journal.</summary>
internal sealed class Probe : Component, IUpdatable, ILateUpdatable
{
    /// <summary>
    /// Give several probes the same list to see how their calls interleave; by default each has its
    /// own.
    /// </summary>
    public List<string> Journal { get; set; } = new();

    public string Label { get; set; } = "p";

    public bool ThrowInUpdate { get; set; }

    /// <summary>Runs inside <see cref="Update"/>, after the line is written.</summary>
    public System.Action<Probe>? DuringUpdate { get; set; }

    protected internal override void OnCreate() => Journal.Add(Label + ".create");

    protected internal override void OnEnable() => Journal.Add(Label + ".enable");

    protected internal override void OnStart() => Journal.Add(Label + ".start");

    public void Update()
    {
        Journal.Add(Label + ".update");
        DuringUpdate?.Invoke(this);
        // Thrown last, so a failing update has already written its line and run its callback.
        if (ThrowInUpdate) throw new System.InvalidOperationException("boom");
    }

    public void LateUpdate() => Journal.Add(Label + ".late");

    protected internal override void OnDisable() => Journal.Add(Label + ".disable");

    protected internal override void OnDestroy() => Journal.Add(Label + ".destroy");
}
