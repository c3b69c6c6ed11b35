using System.Collections;
using Nimbrel.Engine.Coroutines;

namespace Nimbrel.Engine;

/// <summary>
/// A piece of behaviour attached to a <see cref="GameObject"/>.
/// <para>
/// Life cycle, in order: <see cref="OnCreate"/> once, the first time the component is active in the hierarchy;
/// <see cref="OnEnable"/> every time it becomes enabled and active; <see cref="OnStart"/> once, at the start of the
/// next frame's update phase, before its first <see cref="IUpdatable.Update"/>; then every frame
/// <see cref="IUpdatable.Update"/> and <see cref="ILateUpdatable.LateUpdate"/> if the component implements them;
/// <see cref="OnDisable"/> every time it stops being enabled and active; <see cref="OnDestroy"/> once, when it or its
/// object is destroyed (only if <see cref="OnCreate"/> ran).
/// </para>
/// Per-frame calls are opt-in through <see cref="IUpdatable"/> and <see cref="ILateUpdatable"/>, so idle components cost nothing.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private GameObject? _gameObject;

    internal ComponentState State;
    internal bool IsLive; // OnEnable ran and OnDisable has not
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal bool StartQueued;
    internal bool DestroyRequested;
    internal bool UpdatesPaused;
    internal int CountdownSlot = -1; // the runner's entry keeping Countdown while paused on it
    internal float CountdownValue;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => _gameObject!;

    /// <summary>The transform of the object this component is attached to.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>Whether the component is enabled; a disabled component gets no per-frame calls.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _gameObject?.RefreshComponent(this);
        }
    }

    /// <summary>Enabled, attached to an object active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => IsLive;

    /// <summary>True once the component or its object has been destroyed (or its destruction requested).</summary>
    public bool IsDestroyed => DestroyRequested || State == ComponentState.Destroyed || _gameObject is null || _gameObject.IsDestroyed;

    private int _life;

    internal void Attach(GameObject owner)
    {
        _gameObject = owner;
        _life = owner.Life;
    }

    /// <summary>Its object is gone, or was reused since this component was added.</summary>
    internal bool IsFromEndedLife => _gameObject is null || _gameObject.IsGone || _gameObject.Life != _life;

    /// <summary>Starts a destroyed component's next life: the life-cycle flags of a new one, and the type's own
    /// defaults through <see cref="ResetForReuse"/>.</summary>
    internal void PrepareForReuse()
    {
        State = ComponentState.Attached;
        IsLive = false;
        UpdateSlot = -1;
        LateUpdateSlot = -1;
        // A start still queued from the last life stays queued: the runner skips or starts it like any other.
        DestroyRequested = false;
        UpdatesPaused = false;
        CountdownSlot = -1;
        CountdownValue = 0f;
        _enabled = true;
        _gameObject = null;
        ResetForReuse();
    }

    /// <summary>
    /// Skips (or resumes) this component's <see cref="IUpdatable.Update"/> without taking it out of the run order, for
    /// a component with nothing to do until something wakes it: a paused one costs the frame loop no visit to the
    /// component, and resumed it runs where it always did. Kept while disabled; a reused component starts unpaused.
    /// Resuming one paused on its <see cref="Countdown"/> takes the countdown back as it stands.
    /// </summary>
    protected void PauseUpdates(bool paused)
    {
        if (!paused && CountdownSlot >= 0) _gameObject!.Runtime.Components.DropCountdown(this);
        if (UpdatesPaused == paused) return;
        UpdatesPaused = paused;
        if (UpdateSlot >= 0) _gameObject?.Runtime.Components.SetPaused(this, paused);
    }

    /// <summary>
    /// A countdown in scaled seconds that the runner can keep for this component while its updates wait on it (see
    /// <see cref="PauseUpdatesOnCountdown"/>); setting it takes it back from the runner.
    /// </summary>
    protected float Countdown
    {
        get => CountdownSlot >= 0 ? _gameObject!.Runtime.Components.CountdownLeft(this) : CountdownValue;
        set
        {
            if (CountdownSlot >= 0) _gameObject!.Runtime.Components.DropCountdown(this);
            CountdownValue = value;
        }
    }

    /// <summary>
    /// Pauses this component's updates while <see cref="Countdown"/> runs. Before each frame's updates the runner takes
    /// the frame's <see cref="Time.DeltaTime"/> off it, the same subtraction the component's own update would make;
    /// in the frame it would reach zero the component resumes in its place with the countdown as it stood before that
    /// frame, to make that last step itself. Going dead (disabled, deactivated, destroyed) hands the countdown back
    /// and resumes the component; it has no effect on a component that is not live.
    /// </summary>
    protected void PauseUpdatesOnCountdown()
    {
        if (UpdateSlot < 0 || CountdownSlot >= 0 || _gameObject is null) return;
        PauseUpdates(true);
        _gameObject.Runtime.Components.KeepCountdown(this);
    }

    /// <summary>Puts every setting back to what a new instance has; only types that support reuse override it.</summary>
    protected virtual void ResetForReuse() { }

    internal void Detach() => _gameObject = null;

    /// <summary>Starts a coroutine owned by this component. It runs to its first yield at once and stops when the
    /// component is disabled or destroyed.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => EngineRuntime.Current.Coroutines.Start(this, routine);

    /// <summary>Stops one coroutine of this component; a finished or foreign handle is ignored.</summary>
    public void StopCoroutine(Coroutine? coroutine) => EngineRuntime.Current.Coroutines.Stop(this, coroutine);

    /// <summary>Stops every coroutine of this component.</summary>
    public void StopAllCoroutines() => EngineRuntime.Current.Coroutines.StopAll(this);

    /// <summary>Finds a component of the given type on the same object.</summary>
    public T? GetComponent<T>() where T : class => _gameObject?.GetComponent<T>();

    /// <summary>Called once, the first time the component is active in the hierarchy.</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Called every time the component becomes enabled and active.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Called once before the component's first frame.</summary>
    protected internal virtual void OnStart() { }

    /// <summary>Called every time the component stops being enabled and active.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Called once when the component or its object is destroyed.</summary>
    protected internal virtual void OnDestroy() { }
}
