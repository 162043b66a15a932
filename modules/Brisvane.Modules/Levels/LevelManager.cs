using System.Numerics;
using Brisvane.Engine;
using Brisvane.Framework;

namespace Brisvane.Modules;

/// <summary>
/// Keeps one level of its ordered list instantiated as the current level, a child of its own
/// object, and announces every load, unload and reload. It never wraps around and never picks at
/// random: the game flow decides what comes after the last level.
/// </summary>
public class LevelManager : Manager
{
    private const string BadLevelIndexMessage = "Bad level index, refresh the level indices.";

    /// <summary>Every level handled here, in play order; template i must carry level index i.</summary>
    [Authored] public Level?[] levelPrefabs = Array.Empty<Level?>();

    /// <summary>Raised after a level has been instantiated and made current.</summary>
    public event Action<LevelManager>? onNewLevelLoaded;

    /// <summary>Raised after the current level has been released; the released level is still readable.</summary>
    public event Action<LevelManager, Level>? onLevelUnloaded;

    /// <summary>Raised after a successful reload, once the fresh copy is current.</summary>
    public event Action<LevelManager>? onLevelReloaded;

    protected Level? currentLevelPrefab;
    protected Level? currentLevel;

    public Level? CurrentLevel => currentLevel;

    /// <summary>The list itself, not a copy.</summary>
    public Level?[] LevelPrefabs => levelPrefabs;

    /// <summary>The current level when it is a T, otherwise null.</summary>
    public T? GetCurrentLevel<T>() where T : Level => currentLevel as T;

    public override void HandleCreate() => RefreshLevelIndices();

    /// <summary>
    /// The next-level rule reads the index stored on each template, so a list built in code must
    /// carry the right ones. A template still at the default index 0 away from the head of the
    /// list was never given one: it takes its place. Any other index that does not match its
    /// place, or is carried twice, is reported in development builds and left as authored.
    /// </summary>
    private void RefreshLevelIndices()
    {
        var prefabs = levelPrefabs ?? Array.Empty<Level?>();
        Dictionary<int, int>? seen = null;
        for (int i = 0; i < prefabs.Length; i++)
        {
            var prefab = prefabs[i];
            if (prefab is null)
            {
                if (Log.DevelopmentBuild) Debug.LogWarning($"{Name}: levelPrefabs[{i}] holds no level template; loading it gives nothing.", this);
                continue;
            }
            if (prefab.levelIndex == 0 && i > 0)
            {
                prefab.levelIndex = i;
                if (Log.DevelopmentBuild) Debug.Log($"{Name}: level template {prefab.Name} at levelPrefabs[{i}] had no level index; it takes {i}, its place in the list.", this);
            }
            else if (prefab.levelIndex != i && Log.DevelopmentBuild)
                Debug.LogWarning($"{Name}: level template {prefab.Name} at levelPrefabs[{i}] carries level index {prefab.levelIndex}; " +
                                 $"the level after it will be found from {prefab.levelIndex}, not from its place. {BadLevelIndexMessage}", this);
            if (!Log.DevelopmentBuild) continue;
            seen ??= new Dictionary<int, int>();
            if (seen.TryGetValue(prefab.levelIndex, out int first))
                Debug.LogWarning($"{Name}: level templates at levelPrefabs[{first}] and levelPrefabs[{i}] both carry level index {prefab.levelIndex}.", this);
            else seen[prefab.levelIndex] = i;
        }
    }

    // ------------------------------------------------------------------ loading

    /// <summary>Loads the template at this manager's world pose, read now.</summary>
    public Level? LoadLevel(Level? levelPrefab) => LoadLevel(levelPrefab, Transform.Position, Transform.Rotation);

    /// <summary>Loads the template at this index at this manager's world pose; null, with nothing changed, outside the list.</summary>
    public Level? LoadLevel(int levelIndex)
    {
        var prefabs = levelPrefabs ?? Array.Empty<Level?>();
        if (levelIndex < 0 || levelIndex >= prefabs.Length) return null;
        return LoadLevel(prefabs[levelIndex]);
    }

    /// <summary>Loads the template at this index at the given world pose; null, with nothing changed, outside the list.</summary>
    public Level? LoadLevel(int levelIndex, Vector3 position, Quaternion rotation)
    {
        var prefabs = levelPrefabs ?? Array.Empty<Level?>();
        if (levelIndex < 0 || levelIndex >= prefabs.Length) return null;
        return LoadLevel(prefabs[levelIndex], position, rotation);
    }

    /// <summary>
    /// Releases the current level, instantiates the template at the world pose and makes the copy
    /// current under this object. The copy's creation hooks run while <see cref="CurrentLevel"/>
    /// is still null; the load listeners run before its start hooks.
    /// </summary>
    public virtual Level? LoadLevel(Level? levelPrefab, Vector3 position, Quaternion rotation)
    {
        if (levelPrefab is null) return null;

        UnloadCurrentLevel();

        currentLevelPrefab = levelPrefab;
        var level = World.Instantiate(levelPrefab, position, rotation);
        currentLevel = level;
        level.Transform.SetParent(Transform, worldPositionStays: true);

        onNewLevelLoaded?.Invoke(this);
        return level;
    }

    /// <summary>Releases the current level, if any; the released level is readable by the listeners until the end of the frame.</summary>
    public virtual void UnloadCurrentLevel()
    {
        var released = currentLevel;
        if (released is null) return;

        released.Release();
        currentLevelPrefab = null;
        currentLevel = null;

        onLevelUnloaded?.Invoke(this, released);
    }

    /// <summary>
    /// Replaces the current level by a fresh copy of its template, at the old copy's world pose
    /// (read before anything is unloaded) or at this manager's. False when nothing is loaded.
    /// </summary>
    public bool ReloadLevel(bool useCurrentLevelPosAndRot)
    {
        var level = currentLevel;
        if (level is null) return false;

        var prefab = currentLevelPrefab;
        Level? reloaded;
        if (useCurrentLevelPosAndRot)
        {
            Vector3 position = level.Transform.Position;
            Quaternion rotation = level.Transform.Rotation;
            reloaded = LoadLevel(prefab, position, rotation);
        }
        else reloaded = LoadLevel(prefab);

        if (reloaded is null) return false;
        onLevelReloaded?.Invoke(this);
        return true;
    }

    /// <summary>Loads the template after the current level at this manager's world pose; false when there is none.</summary>
    public bool LoadNextLevel() => LoadNextLevel(Transform.Position, Transform.Rotation);

    /// <summary>Loads the template after the current level at the given world pose; false, with nothing changed, when there is none.</summary>
    public bool LoadNextLevel(Vector3 position, Quaternion rotation)
    {
        var next = GetNextLevel(currentLevel);
        if (next is null) return false;
        return LoadLevel(next, position, rotation) is not null;
    }

    /// <summary>
    /// The template after a level, found from the index stored on the level (not by searching the
    /// list for its template), or null after the last one.
    /// </summary>
    protected Level? GetNextLevel(Level? level)
    {
        if (level is null) return null;
        var prefabs = levelPrefabs ?? Array.Empty<Level?>();
        int index = level.levelIndex;
        Debug.Assert(index < prefabs.Length, BadLevelIndexMessage, this);
        // An index below -1 has no successor either; only the authoring tool could write one.
        if (index < -1 || index >= prefabs.Length - 1) return null;
        return prefabs[index + 1];
    }
}
