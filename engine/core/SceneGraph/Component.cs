using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Engine.Core;
using Engine.Routines;

namespace Engine.SceneGraph;

/// <summary>
/// A piece of behaviour on a scene object. The world calls, in this order over its life:
/// <see cref="Awake"/> (once, when its object is first active), <see cref="OnEnable"/>, <see cref="Start"/>
/// (once, before the first update in which it is active), <see cref="Update"/> and <see cref="LateUpdate"/>
/// each frame, <see cref="OnDisable"/> and finally <see cref="OnDestroy"/>.
/// </summary>
/// <remarks>
/// The members the engine reaches by reflection on every component type (the cloner's constructors and
/// fields, the lifecycle's update overrides) are kept for trimmed and ahead-of-time builds by
/// <see cref="DynamicallyAccessedMembersAttribute"/>, which covers every derived type.
/// </remarks>
[DynamicallyAccessedMembers(Component.ReflectedMembers)]
public abstract class Component
{
    /// <summary>What the engine reads by reflection on a component's type.</summary>
    internal const DynamicallyAccessedMemberTypes ReflectedMembers =
        DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.NonPublicConstructors
        | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields
        | DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private bool _enabled = true;
    private CancellationTokenSource? _destroyCts;

    public SceneObject SceneObject { get; private set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public World World => SceneObject.World;
    public string Name => SceneObject.Name;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World.HierarchyChanged();
            World.Lifecycle.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in its hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && SceneObject.ActiveInHierarchy && !IsDestroyed;

    public bool IsDestroyed { get; internal set; }

    /// <summary>Alive and not about to be destroyed.</summary>
    public bool IsAlive => !IsDestroyed && SceneObject.IsAlive;

    /// <summary>Cancelled when this component is destroyed.</summary>
    public CancellationToken DestroyCancellationToken
    {
        get
        {
            if (IsDestroyed) return new CancellationToken(true);
            _destroyCts ??= new CancellationTokenSource();
            return _destroyCts.Token;
        }
    }

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal int Sequence;

    internal void Bind(SceneObject owner) => SceneObject = owner;

    internal void SetEnabledSilently(bool enabled) => _enabled = enabled;

    /// <summary>Called on a fresh clone after its editor-set values were copied from <paramref name="source"/>.</summary>
    protected internal virtual void OnCloned(Component source) { }

    internal void CancelDestroyToken()
    {
        _destroyCts?.Cancel();
        _destroyCts?.Dispose();
        _destroyCts = null;
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// Starts a frame routine owned by this component: the first step runs now, later steps once per frame
    /// in the routine phase. It stops when the object is deactivated or destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(routine, this);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => World.Routines.StopOwnedBy(this);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public override string ToString() => $"{SceneObject?.Name}({GetType().Name})";
}
