using System;
using System.Collections.Generic;
using System.Numerics;
using Nimbrel.Engine;
using Nimbrel.Engine.Hosting;
using Nimbrel.Engine.InputSystem;
using Nimbrel.Engine.Scenes;
using Nimbrel.Engine.Storage;

namespace Nimbrel.TestKit;

/// <summary>
/// A scene on the headless host, for scenario tests: build it with a seed, advance it by frames or seconds,
/// press keys, read the log. Disposing it tears the runtime down.
/// </summary>
public sealed class TestHost : IDisposable
{
    private readonly List<LogEntry> _logs = new();
    private readonly IDisposable _logSink;
    private readonly List<(Key Key, long ReleaseAfterFrame)> _taps = new();

    private TestHost(int seed)
    {
        // Tests never touch the player's saves.
        Prefs.Use(PreferenceStore.InMemory());
        Host = new HeadlessHost(seed);
        _logSink = Log.AddSink(entry => { lock (_logs) _logs.Add(entry); });
    }

    public HeadlessHost Host { get; }

    public EngineRuntime Runtime => Host.Runtime;

    public InputState Input => Host.Input;

    /// <summary>Every log line written since the host was created.</summary>
    public IReadOnlyList<LogEntry> Logs => _logs;

    /// <summary>The in-memory preferences this host started with.</summary>
    public PreferenceStore Preferences => Prefs.Current;

    /// <summary>Scaled seconds since start.</summary>
    public double ScaledTime => Runtime.Time.ScaledTime;

    /// <summary>Builds and starts a scene named <paramref name="sceneName"/> from <paramref name="build"/>.</summary>
    public static TestHost Start(Action<Scene> build, int seed = 1, string sceneName = "Test")
    {
        var host = new TestHost(seed);
        host.Runtime.Scenes.Register(sceneName, build);
        host.Host.Start(sceneName);
        return host;
    }

    /// <summary>Starts an empty scene; objects made afterwards join it.</summary>
    public static TestHost Empty(int seed = 1) => Start(static _ => { }, seed);

    /// <summary>Starts with scenes registered by <paramref name="register"/> and loads <paramref name="firstScene"/>.</summary>
    public static TestHost StartWith(Action<SceneSystem> register, string firstScene, int seed = 1)
    {
        var host = new TestHost(seed);
        register(host.Runtime.Scenes);
        host.Host.Start(firstScene);
        return host;
    }

    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            Host.Step();
            ReleaseTaps();
        }
    }

    public void Seconds(float seconds) => Frames(Host.FramesFor(seconds));

    /// <summary>Runs frames until the condition holds; false if it did not within <paramref name="maxSeconds"/>.</summary>
    public bool Until(Func<bool> condition, float maxSeconds = 10f)
    {
        var frames = Host.FramesFor(maxSeconds);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Frames();
        }
        return condition();
    }

    /// <summary>Holds a key from the next frame on.</summary>
    public void Press(Key key) => Input.SetKey(key, true);

    public void Release(Key key) => Input.SetKey(key, false);

    /// <summary>Presses a key for exactly one frame.</summary>
    public void Tap(Key key)
    {
        Input.SetKey(key, true);
        _taps.Add((key, Runtime.Time.FrameCount + 1));
    }

    /// <summary>Moves the mouse to a screen point and clicks the left button over the next two frames.</summary>
    public void Click(Vector2 screenPosition)
    {
        Input.SetMousePosition(screenPosition);
        Input.SetMouseButton(0, true);
        Frames();
        Input.SetMouseButton(0, false);
        Frames();
    }

    public T? Find<T>() where T : class => GameObject.FindFirst<T>();

    public int CountLogs(LogLevel level, string contains)
    {
        var n = 0;
        lock (_logs)
        {
            foreach (var e in _logs)
            {
                if (e.Level == level && e.Message.Contains(contains, StringComparison.Ordinal)) n++;
            }
        }
        return n;
    }

    public int CountLogs(LogLevel level)
    {
        var n = 0;
        lock (_logs)
        {
            foreach (var e in _logs) if (e.Level == level) n++;
        }
        return n;
    }

    private void ReleaseTaps()
    {
        for (var i = _taps.Count - 1; i >= 0; i--)
        {
            if (Runtime.Time.FrameCount >= _taps[i].ReleaseAfterFrame)
            {
                Input.SetKey(_taps[i].Key, false);
                _taps.RemoveAt(i);
            }
        }
    }

    public void Dispose()
    {
        _logSink.Dispose();
        Host.Dispose();
        Prefs.Use(null);
    }
}
