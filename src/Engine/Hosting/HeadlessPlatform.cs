using System;
using System.Collections.Generic;

namespace Nimbrel.Engine.Hosting;

/// <summary>Platform services of the headless host: web addresses are recorded, never opened.</summary>
public sealed class HeadlessPlatform : IPlatformServices
{
    private readonly List<Uri> _opened = new();

    public bool IsHeadless => true;

    /// <summary>Addresses the game asked to open.</summary>
    public IReadOnlyList<Uri> OpenedUrls => _opened;

    public bool OpenUrl(Uri address)
    {
        _opened.Add(address);
        Log.Info($"OpenUrl (headless, not opened): {address}");
        return true;
    }
}
