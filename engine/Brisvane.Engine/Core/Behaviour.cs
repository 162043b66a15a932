using System.Collections;
using System.Numerics;

namespace Brisvane.Engine;

/// <summary>
/// A component with a lifecycle. The engine calls only the hooks a class overrides (found once
/// per type). HandleCreate runs once when the object is first active in the hierarchy (also for a
/// disabled behaviour); HandleEnable and HandleDisable follow "enabled and active"; HandleStart
/// runs once before the first frame hook, only while enabled. Frame, late-frame and physics-step
/// hooks are scheduled only for classes that override them (an override marked
/// <see cref="EmptyHookAttribute"/> does not count); see <see cref="World"/> for the frame order.
/// Hooks run on the thread that runs the world's frames, and only there.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    // Lifecycle state, owned by the world.
    internal bool created;
    internal bool live;          // HandleEnable ran without a matching HandleDisable
    internal bool started;
    internal bool startQueued;
    internal bool tornDown;
    internal int frameSlot = -1, lateSlot = -1, physicsSlot = -1;
    internal int routineCount;
    internal int hookFailures;   // frame, late-frame and physics-step hooks that threw (logged once in full)
    internal BehaviourTypeInfo? typeInfo;

    internal BehaviourTypeInfo TypeInfo => typeInfo ??= BehaviourTypeInfo.Get(GetType());

    /// <summary>The behaviour's own switch; it runs only while enabled and its object is active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            OwnerOrNull?.World.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled, and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => live;

    /// <summary>The startup priority of this behaviour's class.</summary>
    public int StartupPriority => TypeInfo.Priority;

    public virtual void HandleCreate() { }
    public virtual void HandleEnable() { }
    public virtual void HandleDisable() { }
    public virtual void HandleStart() { }
    public virtual void HandleFrame() { }
    public virtual void HandleLateFrame() { }
    public virtual void HandlePhysicsStep() { }
    public virtual void HandleTriggerEnter(Collider other) { }
    public virtual void HandleTriggerStay(Collider other) { }
    public virtual void HandleTriggerExit(Collider other) { }
    public virtual void HandleCollisionEnter(Collision collision) { }
    public virtual void HandleCollisionStay(Collision collision) { }
    public virtual void HandleCollisionExit(Collision collision) { }
    public virtual void HandleDestroy() { }

    // Services of the world this behaviour lives in.
    protected GameTime Time => World.Time;
    protected Input Input => World.Input;
    protected GameRandom Random => World.Random;
    protected Tweens Tweens => World.Tweens;
    protected PhysicsWorld Physics => World.Physics;

    /// <summary>Starts a resumable routine; it runs to its first yield at once.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    /// <summary>
    /// Starts a resumable routine that nobody needs to stop by hand (it still ends with its
    /// object): no handle is given out, so the engine reuses the routine object afterwards.
    /// </summary>
    public void RunRoutine(IEnumerator routine) => World.Routines.Run(this, routine);

    /// <summary>Calls the action once this many scaled seconds have passed, as a routine of this behaviour; nothing is allocated for it after the first few.</summary>
    public void RunAfter(float seconds, Action action) => World.Routines.RunAfter(this, seconds, action);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>The active scene object with exactly this name, or null.</summary>
    protected SceneObject? Find(string name) => World.Find(name);

    protected SceneObject Instantiate(SceneObject original) => World.Instantiate(original);

    protected SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        World.Instantiate(original, position, rotation, parent);

    protected T Instantiate<T>(T original) where T : Component => World.Instantiate(original);

    protected void Destroy(SceneObject? obj, float delaySeconds = 0f) => World.Destroy(obj, delaySeconds);

    protected void Destroy(Component? component) => World.Destroy(component);
}
