namespace Brisvane.Engine.Desktop.Rendering;

/// <summary>
/// The builds of the lit shader the 3D pass draws with, made on first need or ahead of it between
/// frames (<see cref="WarmNext"/>), so a surface takes the cheapest build that shows it right.
/// </summary>
internal sealed class LitShaders : IDisposable
{
    private const int Kinds = 7;
    private readonly LitShader?[] builds = new LitShader?[Kinds * 4];
    private readonly int[] stamps = new int[Kinds * 4];
    private readonly HashSet<int> reported = new();
    private int frame = 1;

    /// <summary>Whether point-light builds are made ahead too (set once a scene has had point lights).</summary>
    public bool WantPoints { get; set; }

    /// <summary>Starts a frame: each build gets the frame's uniforms again on its first use.</summary>
    public void BeginFrame() => frame++;

    /// <summary>
    /// The build for a surface; true in <paramref name="fresh"/> on its first use this frame, when
    /// the caller sets the frame's uniforms. Null when it did not compile (reported once).
    /// </summary>
    public LitShader? Get(LitShader.Build build, bool cutout, bool points, out bool fresh)
    {
        if (build == LitShader.Build.Unlit)
        {
            cutout = true;
            points = false;
        }
        else if (build == LitShader.Build.Flat) points = false;
        else if (build == LitShader.Build.Batched) cutout = false;
        else if (build == LitShader.Build.Baked) cutout = points = false;
        int i = (int)build * 4 + (cutout ? 2 : 0) + (points ? 1 : 0);
        var s = builds[i] ??= Make(build, cutout, points, i);
        fresh = stamps[i] != frame;
        stamps[i] = frame;
        return s.Valid ? s : null;
    }

    /// <summary>Whether a build compiled (made now if it was not yet); the frame's uniforms are left to <see cref="Get"/>.</summary>
    public bool Works(LitShader.Build build, bool cutout, bool points)
    {
        int i = (int)build * 4 + (cutout ? 2 : 0) + (points ? 1 : 0);
        return (builds[i] ??= Make(build, cutout, points, i)).Valid;
    }

    /// <summary>The builds made so far, by slot (null where none is made), for drawing each once ahead.</summary>
    public int Slots => builds.Length;

    public LitShader? Made(int slot) => builds[slot] is { Valid: true } s ? s : null;

    /// <summary>Makes one build not made yet that a later frame may use; false when all are made.</summary>
    public bool WarmNext()
    {
        for (int i = 0; i < builds.Length; i++)
        {
            var build = (LitShader.Build)(i / 4);
            bool cutout = (i & 2) != 0, points = (i & 1) != 0;
            if (build == LitShader.Build.Unlit && (!cutout || points)) continue;
            if (build == LitShader.Build.Batched && cutout) continue;
            if (build is LitShader.Build.Flat or LitShader.Build.Baked && (cutout || points)) continue;
            if (points && !WantPoints) continue;
            if (builds[i] is not null) continue;
            builds[i] = Make(build, cutout, points, i);
            return true;
        }
        return false;
    }

    private LitShader Make(LitShader.Build build, bool cutout, bool points, int i)
    {
        var s = new LitShader(build, cutout, points);
        if (!s.Valid && reported.Add(i))
            Log.Error($"The {build.ToString().ToLowerInvariant()} shader{(cutout ? " with cut-outs" : "")}{(points ? " with point lights" : "")} did not compile; what needs it is drawn with the default shader.");
        return s;
    }

    public void Dispose()
    {
        foreach (var s in builds) s?.Dispose();
        Array.Clear(builds);
    }
}
