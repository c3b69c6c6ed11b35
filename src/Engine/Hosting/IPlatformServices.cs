using System;

namespace Nimbrel.Engine.Hosting;

/// <summary>What a host provides beyond the frame loop.</summary>
public interface IPlatformServices
{
    bool IsHeadless { get; }

    /// <summary>Opens a checked web address in the system browser; false when that is not possible.</summary>
    bool OpenUrl(Uri address);
}
