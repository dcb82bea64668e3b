using ChromaMerge.Engine.Routines;
using ChromaMerge.Engine.Timing;

namespace ChromaMerge.Engine.Core;

/// <summary>
/// Behaviour attached to a scene object. The world calls, in this order: <see cref="OnCreate"/> when the
/// object is built (or first activated), <see cref="OnEnable"/>, <see cref="OnFirstFrame"/> before the first
/// tick, <see cref="OnTick"/> every frame while active and enabled, <see cref="OnDisable"/>,
/// <see cref="OnDestroy"/>; <see cref="OnQuit"/> when the application quits.
/// </summary>
public abstract class Component
{
    // Internal fields rather than properties: the tick loop reads them for every component every frame.
    internal SceneObject? OwnerObject;
    internal bool EnabledFlag = true;
    internal LifeStage StageField;

    internal bool EnableCalled;
    internal int RoutineCount;
    internal bool OverridesTick;
    internal bool AnimatingFlag;
    internal bool InAnimatingList;

    public LifeStage Stage
    {
        get => StageField;
        internal set => StageField = value;
    }

    public SceneObject Object => OwnerObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public World World => Object.World;

    public Transform Transform => Object.Transform;

    public GameTime Time => Object.World.Time;

    public string Name => Object.Name;

    public bool IsDestroyed => Stage == LifeStage.Destroyed;

    /// <summary>Active in hierarchy, enabled, and created.</summary>
    public bool IsActiveAndEnabled => EnabledFlag && Stage is (LifeStage.Created or LifeStage.Started) && Object.ActiveInHierarchy;

    public bool Enabled
    {
        get => EnabledFlag;
        set
        {
            if (EnabledFlag == value)
                return;
            EnabledFlag = value;
            if (!IsDestroyed)
                World.RefreshEnabled(this);
        }
    }

    /// <summary>
    /// The one switch for a component that changes the picture by itself in its frame tick (an easing, a
    /// clip): set it while the motion runs and clear it once it settles. While any active, enabled component
    /// has it set, the window draws every frame; otherwise it may rest (see <see cref="World.CanRest"/>).
    /// Routines need no switch: the world sees what they wait for.
    /// </summary>
    public bool Animating
    {
        get => AnimatingFlag;
        protected set
        {
            if (AnimatingFlag == value)
                return;
            AnimatingFlag = value;
            if (value && OwnerObject is not null && !IsDestroyed)
                World.OnAnimatingSet(this);
        }
    }

    internal void Attach(SceneObject owner) => OwnerObject = owner;

    // Callbacks. Empty by default so a component overrides only what it needs.
    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnFirstFrame()
    {
    }

    protected internal virtual void OnTick()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnQuit()
    {
    }

    /// <summary>Called when the component joins the world, before any lifecycle call; registries hook in here.</summary>
    protected internal virtual void OnAttached()
    {
    }

    /// <summary>Called once when the component leaves the world (destroyed).</summary>
    protected internal virtual void OnDetached()
    {
    }

    /// <summary>Starts a routine owned by this component; its first step runs before this call returns.</summary>
    public Routine StartRoutine(IEnumerator<Wait> routine) => World.Routines.Start(this, routine);

    /// <summary>Stops a routine of this component; a finished or foreign routine is left alone.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.Owner, this))
            World.Routines.Stop(routine);
    }

    public void StopAllRoutines() => World.Routines.StopAll(this);

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        Object.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        Object.GetComponentInParent<T>(includeInactive);

    public override string ToString() => OwnerObject is null ? GetType().Name : $"{GetType().Name} on '{OwnerObject.Name}'";
}
