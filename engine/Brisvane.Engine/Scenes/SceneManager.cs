namespace Brisvane.Engine;

/// <summary>
/// Loads scenes from the catalogue. A load requested during a frame happens at the start of the
/// next one: in single mode every object not marked to survive is destroyed, the scene is built,
/// its behaviours are created and enabled in priority order, and then the scene-loaded event is
/// raised; their start hooks run in that same frame.
/// </summary>
public sealed class SceneManager
{
    private readonly World world;
    private readonly List<Scene> loaded = new();
    private readonly List<(int Index, LoadSceneMode Mode, AsyncOperation Op)> pending = new();

    internal SceneManager(World world)
    {
        this.world = world;
        PersistentScene = new Scene(world, "Persistent", -1);
        ActiveScene = new Scene(world, "Untitled", -1);
        loaded.Add(ActiveScene);
    }

    public SceneCatalogue Catalogue { get; } = new();

    /// <summary>The scene new objects go into.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Whether a scene load was asked for and is carried out at the start of the next frame.</summary>
    public bool LoadPending => pending.Count > 0;

    /// <summary>Holds the objects that survive scene loads.</summary>
    public Scene PersistentScene { get; }

    public IReadOnlyList<Scene> LoadedScenes => loaded;

    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Loads by name at the start of the next frame.</summary>
    public void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => LoadSceneAsync(name, mode);

    public void LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => LoadSceneAsync(buildIndex, mode);

    public AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        int index = Catalogue.IndexOf(name);
        if (index < 0)
        {
            var failed = new AsyncOperation();
            string error = $"Scene '{name}' is not in the scene catalogue ({string.Join(", ", Catalogue.Names)}).";
            Log.Error(error);
            failed.Finish(error);
            return failed;
        }
        return LoadSceneAsync(index, mode);
    }

    public AsyncOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new AsyncOperation();
        if (buildIndex < 0 || buildIndex >= Catalogue.Count)
        {
            string error = $"Scene build index {buildIndex} is outside the scene catalogue (0..{Catalogue.Count - 1}).";
            Log.Error(error);
            op.Finish(error);
            return op;
        }
        op.Progress = 0.1f;
        pending.Add((buildIndex, mode, op));
        return op;
    }

    /// <summary>Loads at once, outside the frame (hosts use it for the first scene).</summary>
    public void LoadSceneNow(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = LoadSceneAsync(name, mode);
        if (op.IsDone) return;
        ProcessPending();
        world.RunPendingStarts();
    }

    internal void ProcessPending()
    {
        while (pending.Count > 0)
        {
            var (index, mode, op) = pending[0];
            pending.RemoveAt(0);
            try
            {
                Load(index, mode);
                op.Finish();
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
                op.Finish(ex.Message);
            }
        }
    }

    private void Load(int index, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            var roots = new List<SceneObject>();
            foreach (var s in loaded) roots.AddRange(s.roots);
            world.TeardownObjects(roots);
            foreach (var s in loaded) s.IsLoaded = false;
            loaded.Clear();
        }

        var scene = new Scene(world, Catalogue.NameOf(index), index);
        loaded.Add(scene);
        var previous = ActiveScene;
        ActiveScene = scene;
        world.BeginBatch();
        try
        {
            Catalogue.BuilderOf(index)(world);
        }
        finally
        {
            world.EndBatch();
        }
        if (mode == LoadSceneMode.Additive && previous.IsLoaded) ActiveScene = scene;
        SceneLoaded?.Invoke(scene, mode);
    }
}
