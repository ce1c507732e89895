namespace Sandpins.Engine;

/// <summary>
/// A piece of an object. Its life, hook by hook, in the frame stages of <see cref="GameLoop.Stages"/>:
/// <list type="number">
/// <item><b>Created.</b> <see cref="OnCreated"/> runs at once inside AddComponent or Instantiate, after the
/// configure callback, wherever in the frame that is. A behaviour whose object is active and which is enabled gets
/// <see cref="Behaviour.OnEnabled"/> right after, and is queued to start.</item>
/// <item><b>Started.</b> <see cref="Behaviour.OnStarted"/> runs once, in the first "starts" stage after it was
/// queued, if it is still enabled and active then (else when it next becomes so): one made during a frame's hooks
/// starts in the next frame, before that frame's physics. Until then none of its frame or physics hooks run.</item>
/// <item><b>Physics.</b> In the "physics" stage, for each fixed step (<see cref="GameTime.FixedStep"/>) the frame owes (at most
/// <see cref="GameLoop.MaxStepsPerFrame"/>): <see cref="Behaviour.OnPhysicsStep"/>, then the world step, then
/// <see cref="Behaviour.OnTriggerEnter"/> and <see cref="Behaviour.OnCollisionEnter"/> for the contacts the step
/// began, so contact handlers may create and destroy.</item>
/// <item><b>Input.</b> <see cref="Behaviour.OnPointerDown"/> and <see cref="Behaviour.OnPointerUp"/> in the
/// "collider pointer" stage, after the interface has taken the presses that are its own.</item>
/// <item><b>Frame.</b> <see cref="Behaviour.OnFrame"/> in the "frame hooks" stage, then
/// <see cref="Behaviour.OnLateFrame"/> once every frame hook has run; then routines, timed calls (Invoke) and
/// tweens step, and the frame is drawn.</item>
/// <item><b>Enabled and disabled.</b> <see cref="Behaviour.OnEnabled"/> and <see cref="Behaviour.OnDisabled"/> run
/// at once whenever <see cref="Behaviour.Enabled"/> or the object's activity changes whether it is active and
/// enabled. A disabled behaviour's frame, physics and contact hooks are skipped; its routines end when its object
/// goes inactive, and its timed calls wait while the object is inactive.</item>
/// <item><b>Destroyed.</b> World.Destroy only queues: in the "destruction" stage at the end of the frame (after
/// the draw), <see cref="Behaviour.OnDisabled"/> then <see cref="OnDestroyed"/> run, its routines stop and its timed
/// calls are cancelled. A scene load destroys the scene's objects the same way in its own stage, right after.</item>
/// </list>
/// A hook that throws is logged and the frame goes on.
/// </summary>
public abstract class Component
{
    private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;
    public string Tag => GameObject.Tag;
    /// <summary>Destroyed components (and components of destroyed objects) count as none.</summary>
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued { get; set; }

    /// <summary>Order of attachment across the world: on one object, components were added in this order.</summary>
    internal long AttachIndex { get; private set; }

    internal void Attach(GameObject owner)
    {
        gameObject = owner;
        AttachIndex = owner.World.NextAttachIndex();
    }
    /// <summary>The object, or null before the component is attached (set-up code run from a constructor).</summary>
    internal GameObject? GameObjectOrNull => gameObject;

    public virtual void OnCreated() { }
    public virtual void OnDestroyed() { }

    internal virtual void OnActivationChangedInternal() { }
    /// <summary>Engine bookkeeping right after the component is attached (before its created-hook).</summary>
    internal virtual void OnRegisteredInternal() { }
    /// <summary>Engine bookkeeping when the component is destroyed (before its destroyed-hook).</summary>
    internal virtual void OnRemovedInternal() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    public override string ToString() => $"{GetType().Name} on {gameObject?.Name}";
}

/// <summary>A component with an enabled flag and the per-frame hooks.</summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    internal bool started;
    internal bool enabledCallbacksOn;
    internal bool startQueued;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            OnActivationChanged();
        }
    }

    /// <summary>Enabled, on an active object, and not destroyed: the state in which hooks run.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    public virtual void OnEnabled() { }
    public virtual void OnDisabled() { }
    public virtual void OnStarted() { }
    public virtual void OnFrame() { }
    /// <summary>Once per frame after every behaviour's <see cref="OnFrame"/> (objects made later included): for what
    /// must see what the others did with this frame's input, such as a key press nobody else consumed.</summary>
    public virtual void OnLateFrame() { }
    public virtual void OnPhysicsStep() { }

    /// <summary>Called after the physics step when a collider of this object begins to overlap a trigger, or
    /// a trigger of this object is entered. <paramref name="other"/> is the other collider.</summary>
    public virtual void OnTriggerEnter(Collider2D other) { }
    /// <summary>Called after the physics step when a solid collider of this object begins to touch another.</summary>
    public virtual void OnCollisionEnter(Collision2D collision) { }
    /// <summary>Pointer pressed on a collider of this object.</summary>
    public virtual void OnPointerDown() { }
    /// <summary>The press that began on this object ended, wherever the pointer is.</summary>
    public virtual void OnPointerUp() { }

    internal void OnActivationChanged()
    {
        bool shouldBeOn = IsActiveAndEnabled;
        if (shouldBeOn == enabledCallbacksOn) return;
        enabledCallbacksOn = shouldBeOn;
        OnEnabledStateChangedInternal(shouldBeOn);
        if (shouldBeOn)
        {
            OnEnabled();
            if (!started) World.QueueStart(this);
        }
        else
        {
            World.Pointer.ReleaseIfHeldBy(this);
            OnDisabled();
        }
    }

    /// <summary>Switched off for good on the way to destruction: the disabled-hook, and any pointer lock it held goes.</summary>
    internal void TurnOff()
    {
        enabledCallbacksOn = false;
        OnEnabledStateChangedInternal(false);
        World.Pointer.ReleaseIfHeldBy(this);
        OnDisabled();
    }

    /// <summary>Engine bookkeeping when the hooks switch on or off (before the enabled- or disabled-hook).</summary>
    internal virtual void OnEnabledStateChangedInternal(bool on) { }

    /// <summary>Starts a routine owned by this behaviour; its first step runs at once.</summary>
    public RoutineHandle StartRoutine(IEnumerator<object?> routine) => World.Routines.Start(this, routine);
    public void StopRoutine(RoutineHandle? handle) { if (handle != null) World.Routines.Stop(handle); }
    public void StopAllRoutines() => World.Routines.StopAllOwnedBy(this);

    /// <summary>Calls <paramref name="method"/> once after <paramref name="delay"/> seconds of game time.
    /// The call is known by the method's name, for <see cref="CancelInvoke(string)"/>.</summary>
    public void Invoke(Action method, float delay) => World.TimedCalls.Schedule(this, method, delay, 0f);
    public void InvokeRepeating(Action method, float delay, float rate) => World.TimedCalls.Schedule(this, method, delay, rate);
    public void CancelInvoke(string name) => World.TimedCalls.Cancel(this, name);
    public void CancelInvoke() => World.TimedCalls.CancelAll(this);
    public bool IsInvoking(string name) => World.TimedCalls.IsScheduled(this, name);
}
