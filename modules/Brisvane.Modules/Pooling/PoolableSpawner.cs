using Brisvane.Engine;
using Brisvane.Framework;

namespace Brisvane.Modules;

/// <summary>Spawns a configured template from the scene's pool at its own pose, for wired events.</summary>
public class PoolableSpawner : Behaviour
{
    [Authored] public Poolable? poolableToSpawn;
    [Authored] public bool setAsChild;

    protected PrefabPoolManager? poolMgr;

    public override void HandleCreate() => poolMgr = GameInstance.GetManager<PrefabPoolManager>();

    /// <summary>An instance at this object's world pose, made its child when <see cref="setAsChild"/> is set; null without a pool manager or a template.</summary>
    public Poolable? Spawn()
    {
        if (!poolMgr.IsPresent()) poolMgr = GameInstance.GetManager<PrefabPoolManager>();
        if (!poolMgr.IsPresent())
        {
            Debug.LogError($"{nameof(PoolableSpawner)} on {Name} found no PrefabPoolManager in the scene; nothing was spawned.", this);
            return null;
        }

        var instance = poolMgr.Instantiate(poolableToSpawn, Transform.Position, Transform.Rotation);
        if (instance is not null && setAsChild) instance.Transform.SetParent(Transform, worldPositionStays: true);
        return instance;
    }

    /// <summary>For wired listeners, which take operations without a result.</summary>
    public void SpawnNoReturn() => Spawn();
}
