namespace Brisvane.Engine;

/// <summary>
/// What there is to draw: the enabled cameras, lights, renderers, particle effects and canvases,
/// in the order they were enabled, plus the scene's ambient light, sky and fog.
/// </summary>
public sealed class RenderScene
{
    private readonly World world;
    private readonly List<Camera> cameras = new();
    private readonly List<Light> lights = new();
    private readonly List<Renderer> renderers = new();
    private readonly List<ParticleEffect> effects = new();
    private readonly List<Canvas> canvases = new();

    /// <summary>An effect's tree, gathered when it plays or stops (one list for the world's effects, cleared before each use).</summary>
    internal readonly List<ParticleEffect> effectScratch = new();

    internal RenderScene(World world) => this.world = world;

    public Color AmbientColor { get; set; } = new(0.45f, 0.48f, 0.55f, 1f);
    public Color SkyTopColor { get; set; } = new(0.35f, 0.6f, 0.95f, 1f);
    public Color SkyBottomColor { get; set; } = new(0.85f, 0.92f, 1f, 1f);
    public bool FogEnabled { get; set; }
    public Color FogColor { get; set; } = new(0.8f, 0.88f, 1f, 1f);
    public float FogStart { get; set; } = 150f;
    public float FogEnd { get; set; } = 500f;

    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<Renderer> Renderers => renderers;
    public IReadOnlyList<ParticleEffect> ParticleEffects => effects;

    /// <summary>Enabled canvases, lowest sorting order first.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public Camera? MainCamera
    {
        get
        {
            // The search runs on each read, so a changed tag counts at once. If several cameras
            // carry the tag, the one enabled first wins.
            for (int i = 0; i < cameras.Count; i++)
                if (cameras[i].SceneObject.Tag == Camera.MainCameraTag) return cameras[i];
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    internal void Register(Camera c) => AddOnce(cameras, c);
    internal void Unregister(Camera c) => cameras.Remove(c);
    internal void Register(Light l) => AddOnce(lights, l);
    internal void Unregister(Light l) => lights.Remove(l);
    internal void Register(Renderer r) => AddOnce(renderers, r);
    internal void Unregister(Renderer r) => renderers.Remove(r);
    internal void Register(ParticleEffect e) => AddOnce(effects, e);
    internal void Unregister(ParticleEffect e) => effects.Remove(e);

    internal void Register(Canvas c)
    {
        if (canvases.Contains(c)) return;
        // Stepping past equal orders puts a newcomer after its peers: with orders 0, 1, 1, 5, a
        // canvas of order 1 goes in at index 3. The order is read only on registering, so a canvas
        // must be unregistered and registered again to move.
        int i = 0;
        while (i < canvases.Count && canvases[i].SortingOrder <= c.SortingOrder) i++;
        canvases.Insert(i, c);
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    private static void AddOnce<T>(List<T> list, T item)
    {
        // Remove takes out one entry only, so a duplicate would outlive its component's disabling,
        // and an effect listed twice would be simulated twice a frame.
        if (!list.Contains(item)) list.Add(item);
    }

    /// <summary>Advances the particle effects by this frame's time.</summary>
    internal void UpdateEffects()
    {
        // Both times are handed over because each effect picks its own; with a scaled time of
        // zero, effects on unscaled time still run.
        float dt = world.Time.DeltaTime, udt = world.Time.UnscaledDeltaTime;
        for (int i = 0; i < effects.Count; i++)
        {
            // Catching inside the loop lets the remaining effects advance when one throws.
            try { effects[i].Simulate(dt, udt); }
            catch (Exception ex) { Log.Exception(ex, effects[i]); }
        }
    }
}
