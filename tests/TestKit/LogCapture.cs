/*
 * Registers a sink with the engine log on construction and keeps what it receives in order;
 * disposing removes the sink, while the collected entries stay readable.
 */
using System;
using System.Collections.Generic;
using Nimbrel.Engine;

namespace Nimbrel.TestKit;

/// <summary>Collects engine log lines while alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = new();
    private readonly IDisposable _token;

    public LogCapture() => _token = Log.AddSink(_entries.Add);

    public IReadOnlyList<LogEntry> Entries => _entries;

    public int Count(LogLevel level)
    {
        var n = 0;
        foreach (var e in _entries) if (e.Level == level) n++;
        return n;
    }

    public void Dispose() => _token.Dispose();
}
