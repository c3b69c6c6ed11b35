using System.Collections.Generic;

namespace Nimbrel.Engine.UI;

/// <summary>One laid-out line of a <see cref="UIText"/>.</summary>
public sealed class UITextLine
{
    internal readonly List<UITextRun> RunList = new();

    /// <summary>The line's styled pieces, left to right.</summary>
    public IReadOnlyList<UITextRun> Runs => RunList;

    /// <summary>The line's width in reference units.</summary>
    public float Width { get; internal set; }
}
