using System;
using System.Collections.Generic;

namespace Nimbrel.Engine;

/// <summary>Severity of an engine log line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line of the engine log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>
/// The engine log. Lines go to every attached sink; with none attached they go to standard error.
/// Nothing here throws: a failing sink is dropped so logging can never stop the frame loop.
/// </summary>
public static class Log
{
    private static readonly List<Action<LogEntry>> _sinks = new();
    private static bool _writeToStdErr = true;

    /// <summary>Raised for every line, after the sinks. Tests and the simulator listen here.</summary>
    public static event Action<LogEntry>? Written;

    /// <summary>Whether lines are also echoed to standard error (on by default).</summary>
    public static bool WriteToStandardError
    {
        get => _writeToStdErr;
        set => _writeToStdErr = value;
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Adds a sink; returns a token that removes it when disposed.</summary>
    public static IDisposable AddSink(Action<LogEntry> sink)
    {
        lock (_sinks) _sinks.Add(sink);
        return new SinkToken(sink);
    }

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        if (_writeToStdErr)
        {
            try
            {
                Console.Error.WriteLine(level switch
                {
                    LogLevel.Warning => "[warn] " + message,
                    LogLevel.Error => "[error] " + message,
                    _ => "[info] " + message,
                });
            }
            catch (Exception)
            {
                // A closed standard error must not stop the game.
            }
        }

        Action<LogEntry>[] sinks;
        lock (_sinks) sinks = _sinks.ToArray();
        foreach (var sink in sinks)
        {
            try { sink(entry); }
            catch (Exception) { lock (_sinks) _sinks.Remove(sink); }
        }

        try { Written?.Invoke(entry); }
        catch (Exception) { /* listeners are diagnostic only */ }
    }

    private sealed class SinkToken : IDisposable
    {
        private Action<LogEntry>? _sink;

        public SinkToken(Action<LogEntry> sink) => _sink = sink;

        public void Dispose()
        {
            if (_sink is null) return;
            lock (_sinks) _sinks.Remove(_sink);
            _sink = null;
        }
    }
}
