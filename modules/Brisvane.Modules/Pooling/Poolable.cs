using System.Numerics;
using Brisvane.Engine;

namespace Brisvane.Modules;

/// <summary>
/// The root behaviour of a poolable template and of its instances. An instance knows the pool
/// that made it and the template it came from; releasing it returns it to that pool, while an
/// object that never came from a pool is destroyed instead.
/// </summary>
public class Poolable : Behaviour
{
    /// <summary>Wired listeners, run each time the instance is handed out; may be absent.</summary>
    [Authored(Optional = true)] public WiredEvent? onInstantiatedEvent;

    /// <summary>Wired listeners, run each time the instance is released; may be absent.</summary>
    [Authored(Optional = true)] public WiredEvent? onReleasedEvent;

    /// <summary>Raised each time the instance is handed out, once it is active again.</summary>
    public event Action<Poolable>? onInstantiated;

    /// <summary>Raised each time the instance is released, once it is inactive.</summary>
    public event Action<Poolable>? onReleased;

    protected bool isReleased = true;
    protected InternalPrefabPool? sourcePool;
    protected Poolable? basePrefab;

    // Found when the pool makes the instance: its bodies beside their template's, and what resets itself.
    private RigidBody[]? bodies;
    private RigidBody[]? templateBodies;
    private IPoolableReset[]? resettables;

    /// <summary>The template this instance was made from; null for a template or an object placed in a scene.</summary>
    public Poolable? BasePrefab => basePrefab;

    /// <summary>True while the instance rests in its pool (and for objects that have no pool).</summary>
    public bool IsReleased => isReleased;

    /// <summary>Returns the instance to its pool; an object without a pool is destroyed at the end of the frame.</summary>
    public void Release(bool worldPositionStays)
    {
        if (sourcePool is not null) sourcePool.Release(this, worldPositionStays);
        else World.Destroy(SceneObject);
    }

    /// <summary>
    /// Makes a released instance like a fresh copy before it is handed out again: every body takes
    /// its template's motion settings (mass, dampings, gravity, constraints, groups, ...) and velocities (a body rests in the pool with the speed it was
    /// released at), then each component that resets itself does so. The pose is the caller's.
    /// </summary>
    private void ResetForReuse()
    {
        FindParts();
        if (basePrefab is not null)
        {
            int n = Math.Min(bodies!.Length, templateBodies!.Length);
            for (int i = 0; i < n; i++)
            {
                RigidBody body = bodies[i], template = templateBodies[i];
                body.TakeSettingsOf(template);
                body.Velocity = template.Velocity;
                body.AngularVelocity = template.AngularVelocity;
            }
        }
        foreach (var r in resettables!) r.ResetForReuse();
    }

    // Made with the instance (often ahead of play), not at its first reuse in play.
    private void FindParts()
    {
        if (basePrefab is not null)
        {
            bodies ??= SceneObject.GetComponentsInChildren<RigidBody>(includeInactive: true);
            templateBodies ??= basePrefab.SceneObject.GetComponentsInChildren<RigidBody>(includeInactive: true);
        }
        resettables ??= SceneObject.GetComponentsInChildren<IPoolableReset>(includeInactive: true);
    }

    private void OnInstantiated()
    {
        SceneObject.SetActive(true);
        isReleased = false;
        onInstantiated?.Invoke(this);
        onInstantiatedEvent?.Invoke();
    }

    private void OnReleased()
    {
        SceneObject.SetActive(false);
        isReleased = true;
        onReleased?.Invoke(this);
        onReleasedEvent?.Invoke();
    }

    /// <summary>
    /// Released instances per template, all kept inactive under one anchor object and handed out
    /// again oldest release first. The pool never destroys an instance and sets no limit: a
    /// template has as many instances as were ever out at the same time.
    /// </summary>
    public class InternalPrefabPool
    {
        protected SceneObject? anchor;
        protected readonly Dictionary<Poolable, List<Poolable>> pools = new(ReferenceEqualityComparer.Instance);

        public InternalPrefabPool() { }

        public InternalPrefabPool(SceneObject? anchor) => this.anchor = anchor;

        /// <summary>The parent of every instance this pool makes and of every released one.</summary>
        public SceneObject? Anchor
        {
            get => anchor;
            set => anchor = value;
        }

        public Poolable? Instantiate(Poolable? prefab, Vector3 position) => Instantiate(prefab, position, Quaternion.Identity);

        /// <summary>Hands out the earliest released instance of the template, moved to the pose, or makes a new one under the anchor.</summary>
        public Poolable? Instantiate(Poolable? prefab, Vector3 position, Quaternion rotation)
        {
            Debug.Assert(prefab is not null);
            if (prefab is null) return null;

            if (!pools.TryGetValue(prefab, out var released))
            {
                released = new List<Poolable>();
                pools.Add(prefab, released);
            }
            else
            {
                while (released.Count > 0)
                {
                    var instance = released[0];
                    released.RemoveAt(0);
                    // An instance destroyed while it rested here (its scene went, say) is simply forgotten.
                    if (!instance.IsPresent()) continue;
                    instance.ResetForReuse();
                    instance.Transform.SetPositionAndRotation(position, rotation);
                    instance.OnInstantiated();
                    return instance;
                }
            }

            var parent = anchor.IsPresent() ? anchor.Transform : null;
            var created = prefab.World.Instantiate(prefab, position, rotation, parent);
            created.sourcePool = this;
            created.basePrefab = prefab;
            created.FindParts();
            created.OnInstantiated();
            return created;
        }

        /// <summary>Puts a handed-out instance back under the anchor, inactive; a second release does nothing.</summary>
        public void Release(Poolable? poolable, bool worldPositionStays)
        {
            if (!poolable.IsPresent()) return;
            var prefab = poolable.basePrefab;
            if (prefab is null)
            {
                poolable.World.Destroy(poolable.SceneObject);
                return;
            }

            bool known = pools.TryGetValue(prefab, out var released);
            Debug.Assert(known);
            if (poolable.isReleased) return;

            poolable.Transform.SetParent(anchor.IsPresent() ? anchor.Transform : null, worldPositionStays);
            poolable.OnReleased();
            if (released is null)
            {
                // Released after a Clear: it starts a fresh list rather than being lost.
                released = new List<Poolable>();
                pools[prefab] = released;
            }
            released.Add(poolable);
        }

        /// <summary>Forgets every released instance; they stay inactive under the anchor and are no longer handed out.</summary>
        public void Clear() => pools.Clear();
    }
}
