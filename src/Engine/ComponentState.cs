namespace Nimbrel.Engine;

/// <summary>Where a component is in its life cycle. Guards against a second create or start.</summary>
internal enum ComponentState
{
    Attached,
    Created,
    Started,
    Destroyed,
}
