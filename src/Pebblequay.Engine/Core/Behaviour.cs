using System.Collections.Concurrent;
using System.Reflection;

namespace Pebblequay.Engine.Core;

/// <summary>
/// A component with an enabled flag and the lifecycle calls. Call order:
/// <list type="bullet">
/// <item><see cref="Awake"/> once, when the object is first active in the hierarchy (for a scene load or a copy:
/// after every object of the batch is built, before any <see cref="OnEnable"/> of the batch);</item>
/// <item><see cref="OnEnable"/> each time the behaviour becomes enabled and active;</item>
/// <item><see cref="Start"/> once, before its first update of any kind;</item>
/// <item>per frame: <see cref="FixedUpdate"/> for each physics step, <see cref="Update"/>, <see cref="LateUpdate"/>;</item>
/// <item><see cref="OnDisable"/> when disabled, deactivated or destroyed; <see cref="OnDestroy"/> when destroyed.</item>
/// </list>
/// Disabled behaviours and inactive objects get no update, fixed, late or contact calls.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabledFlag = true;

    internal bool awoken;
    internal bool started;
    internal bool enabledCalled; // OnEnable has run and OnDisable has not yet
    internal bool startQueued;
    internal readonly BehaviourFlags flags;
    internal PhaseSlots phaseSlots = PhaseSlots.None;
    internal List<Sequence>? sequences;

    protected Behaviour()
    {
        flags = BehaviourFlags.For(GetType());
    }

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (destroyed) return;
            Runtime.Current.lifecycle.BehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => enabledFlag && !destroyed && gameObject.activeInHierarchy;

    public virtual void Awake() { }
    public virtual void OnEnable() { }
    public virtual void Start() { }
    public virtual void Update() { }
    public virtual void LateUpdate() { }
    public virtual void FixedUpdate() { }
    public virtual void OnDisable() { }
    public virtual void OnDestroy() { }

    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnCollisionExit(Collision collision) { }

    public virtual void OnApplicationPause(bool paused) { }
    public virtual void OnApplicationFocus(bool focused) { }
    public virtual void OnApplicationQuit() { }

    /// <summary>
    /// Starts a sequence owned by this behaviour. Its first step runs inside this call. The sequence ends
    /// when the routine returns, when it is stopped, or when this behaviour is disabled, deactivated or destroyed.
    /// Starting one on an inactive or disabled behaviour does nothing and returns an empty handle.
    /// </summary>
    public SequenceHandle StartSequence(IEnumerator<Wait> routine) => Runtime.Current.sequences.Start(this, routine);

    public void StopSequence(SequenceHandle handle) => Runtime.Current.sequences.Stop(handle);

    public void StopAllSequences() => Runtime.Current.sequences.StopAll(this);
}

/// <summary>Which lifecycle calls a behaviour type actually overrides, so idle components cost nothing per frame.</summary>
[Flags]
internal enum BehaviourFlagBits
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    Contacts = 8,
    Application = 16,
}

internal readonly struct BehaviourFlags
{
    private static readonly ConcurrentDictionary<Type, BehaviourFlags> cache = new();
    public readonly BehaviourFlagBits bits;

    private BehaviourFlags(BehaviourFlagBits bits) => this.bits = bits;

    public bool Has(BehaviourFlagBits b) => (bits & b) != 0;

    public static BehaviourFlags For(Type t) => cache.GetOrAdd(t, Compute);

    private static BehaviourFlags Compute(Type t)
    {
        var bits = BehaviourFlagBits.None;
        if (Overrides(t, nameof(Behaviour.Update))) bits |= BehaviourFlagBits.Update;
        if (Overrides(t, nameof(Behaviour.LateUpdate))) bits |= BehaviourFlagBits.LateUpdate;
        if (Overrides(t, nameof(Behaviour.FixedUpdate))) bits |= BehaviourFlagBits.FixedUpdate;
        string[] contact = [nameof(Behaviour.OnTriggerEnter), nameof(Behaviour.OnTriggerStay), nameof(Behaviour.OnTriggerExit),
            nameof(Behaviour.OnCollisionEnter), nameof(Behaviour.OnCollisionExit)];
        foreach (var m in contact) if (Overrides(t, m)) bits |= BehaviourFlagBits.Contacts;
        string[] app = [nameof(Behaviour.OnApplicationPause), nameof(Behaviour.OnApplicationFocus), nameof(Behaviour.OnApplicationQuit)];
        foreach (var m in app) if (Overrides(t, m)) bits |= BehaviourFlagBits.Application;
        return new BehaviourFlags(bits);
    }

    private static bool Overrides(Type t, string method)
    {
        foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public))
            if (m.Name == method && m.DeclaringType != typeof(Behaviour) && m.GetBaseDefinition().DeclaringType == typeof(Behaviour))
                return true;
        return false;
    }
}
