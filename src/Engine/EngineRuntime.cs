using System;
using System.Collections.Generic;
using Nimbrel.Engine.Coroutines;
using Nimbrel.Engine.Hosting;
using Nimbrel.Engine.InputSystem;
using Nimbrel.Engine.Physics;
using Nimbrel.Engine.Scenes;

namespace Nimbrel.Engine;

/// <summary>
/// One running instance of the engine: its objects, scenes, clocks, input, coroutines and random generators.
/// The process has one current runtime, which the static façades (<see cref="Time"/>, <see cref="Input"/>,
/// <see cref="SceneManager"/>, <see cref="GameRandom"/>) read. Both hosts drive it through <see cref="RunFrame"/>,
/// so the frame order is the same with and without a window:
/// input → starts → updates → late updates → physics steps → coroutines → delayed destroys → destroys → scene load.
/// </summary>
public sealed class EngineRuntime : IDisposable
{
    private const int MaxPhysicsStepsPerFrame = 4;
    private const int MaxReportsPerComponent = 3;

    private static EngineRuntime? _current;

    private readonly Dictionary<(Component, string), int> _failures = new();
    private double _physicsAccumulator;
    private bool _started;
    private bool _disposed;
    private bool _focused = true;

    /// <summary>Creates a runtime and makes it the current one.</summary>
    public EngineRuntime(int seed = 0, IPlatformServices? platform = null)
    {
        Platform = platform ?? new HeadlessPlatform();
        Time = new FrameTime();
        Input = new InputState();
        Screen = new ScreenState();
        Quality = new QualitySettings();
        Hooks = new RuntimeHooks();
        Random = new RandomGenerator(seed);
        CosmeticRandom = new RandomGenerator(unchecked(seed * 31 + 17));
        Coroutines = new CoroutineScheduler(Time);
        Components = new ComponentRunner(this);
        Destruction = new Destruction(Time);
        Scenes = new SceneSystem(this);
        PhysicsScene = new PhysicsScene2D(this);
        FixedStep += PhysicsScene.Step;
        _current = this;
    }

    /// <summary>The current runtime; one is created on first use if no host made one.</summary>
    public static EngineRuntime Current => _current ??= new EngineRuntime();

    public FrameTime Time { get; }

    public InputState Input { get; }

    public ScreenState Screen { get; }

    public QualitySettings Quality { get; }

    public SceneSystem Scenes { get; }

    public RuntimeHooks Hooks { get; }

    public CoroutineScheduler Coroutines { get; }

    /// <summary>This runtime's 2D physics, stepped from <see cref="FixedStep"/>.</summary>
    public PhysicsScene2D PhysicsScene { get; }

    public IPlatformServices Platform { get; }

    /// <summary>The gameplay generator (seeded per run).</summary>
    public RandomGenerator Random { get; }

    /// <summary>The generator for visual effects only.</summary>
    public RandomGenerator CosmeticRandom { get; }

    public bool QuitRequested { get; set; }

    /// <summary>Set by the host when the window gains or loses focus.</summary>
    public bool IsFocused
    {
        get => _focused;
        set
        {
            if (_focused == value) return;
            _focused = value;
            try { FocusChanged?.Invoke(value); }
            catch (Exception e) { Log.Error($"A focus handler failed: {e}"); }
        }
    }

    /// <summary>Raised when the window gains (true) or loses (false) focus.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Called with the fixed step once per physics step (the physics world subscribes).</summary>
    public event Action<float>? FixedStep;

    internal ComponentRunner Components { get; }

    /// <inheritdoc cref="ComponentRunner.Reserve"/>
    public void ReserveComponents(int updates, int lateUpdates) => Components.Reserve(updates, lateUpdates);

    internal Destruction Destruction { get; }

    /// <summary>Makes room for <paramref name="count"/> objects waiting out a delayed destroy at once, so a scene
    /// whose peak is known ahead does not grow the queue mid-play.</summary>
    public void ReserveDelayedDestroys(int count) => Destruction.Reserve(count);

    /// <summary>Runs the start hooks and builds the first scene.</summary>
    public void Start(string firstScene)
    {
        if (_started)
        {
            Log.Warning("EngineRuntime.Start called twice; ignored");
            return;
        }
        _started = true;
        _current = this;
        Hooks.Run(RuntimeHookStage.SubsystemRegistration);
        Hooks.Run(RuntimeHookStage.BeforeFirstSceneLoad);
        Scenes.LoadSceneNow(firstScene);
    }

    /// <summary>Runs one frame of <paramref name="unscaledDeltaSeconds"/> real seconds (clamped to
    /// <see cref="FrameTime.MaximumDeltaTime"/>).</summary>
    public void RunFrame(float unscaledDeltaSeconds)
    {
        _current = this;
        Time.Advance(unscaledDeltaSeconds);
        Input.BeginFrame();
        Components.RunStarts();
        Components.RunUpdates();
        Components.RunLateUpdates();
        StepPhysics();
        Coroutines.Tick();
        Destruction.TickDelayed();
        Destruction.Flush();
        Scenes.ApplyPendingLoad();
    }

    private void StepPhysics()
    {
        var step = Time.FixedDeltaTime;
        if (step <= 0f) return;
        _physicsAccumulator += Time.DeltaTime;
        var steps = 0;
        // A tiny tolerance keeps float frames of exactly one step from skipping a step now and then.
        while (_physicsAccumulator >= step - 1e-6 && steps < MaxPhysicsStepsPerFrame)
        {
            _physicsAccumulator -= step;
            steps++;
            try
            {
                FixedStep?.Invoke(step);
            }
            catch (Exception e)
            {
                Log.Error($"Physics step failed: {e}");
            }
        }
        if (steps == MaxPhysicsStepsPerFrame) _physicsAccumulator = Math.Min(_physicsAccumulator, step);
        if (_physicsAccumulator < 0) _physicsAccumulator = 0;
    }

    internal void Invoke(Component c, Action<Component> hook, string phase)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            ReportFailure(c, phase, e);
        }
    }

    /// <summary>Logs a component's exception with its object's name; repeated failures are summarised once.</summary>
    internal void ReportFailure(Component c, string phase, Exception e)
    {
        var key = (c, phase);
        _failures.TryGetValue(key, out var count);
        _failures[key] = ++count;
        var where = $"{c.GetType().Name}.{phase} on '{c.GameObject?.Name}'";
        if (count <= MaxReportsPerComponent)
        {
            Log.Error($"{where} threw: {e}");
        }
        else if (count == MaxReportsPerComponent + 1)
        {
            Log.Error($"{where} keeps throwing; further errors from it are not logged");
        }
    }

    /// <summary>Destroys every object (kept ones too) and releases the current-runtime slot.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        var roots = new List<GameObject>(Scenes.ActiveScene.RootObjects);
        roots.AddRange(Scenes.PersistentScene.RootObjects);
        foreach (var obj in roots) obj.RequestDestroy();
        Destruction.Flush();
        if (_current == this) _current = null;
    }
}
