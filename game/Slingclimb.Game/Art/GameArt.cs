using Brisvane.Engine;

namespace Slingclimb.Art;

/// <summary>
/// Every picture of the game, painted in code the first time it is asked for and shared after
/// that. <see cref="Prewarm"/> paints them all on worker threads (say while the boot logo shows);
/// asking for one that is still being painted waits for it.
/// </summary>
public static class GameArt
{
    /// <summary>Where the rival name list sits, relative to the executable.</summary>
    public const string NameListRelativePath = "Content/Names/rival_names.tsv";

    private static readonly Lazy<Sprite> studioLogo = SpriteOf(LogoArt.Build);
    private static readonly Lazy<SpriteSheet> flags = new(() => Safe(FlagArt.Build, "Flags", t => SpriteSheet.FromGrid("Flags", t, 1, 1, 1)));
    private static readonly Lazy<Sprite> starLit = SpriteOf(() => StarArt.BuildLit());
    private static readonly Lazy<Sprite> starSlot = SpriteOf(StarArt.BuildSlot);
    private static readonly Lazy<Sprite> starSmall = SpriteOf(() => StarArt.BuildLit(StarArt.SmallSize, "StarSmall"));
    private static readonly Lazy<Sprite> iconHand = SpriteOf(IconArt.BuildHand);
    private static readonly Lazy<Sprite> iconArrowDown = SpriteOf(IconArt.BuildArrowDown);
    private static readonly Lazy<Sprite> iconPlay = SpriteOf(IconArt.BuildPlay);
    private static readonly Lazy<Sprite> iconRetry = SpriteOf(IconArt.BuildRetry);
    private static readonly Lazy<Sprite> iconNext = SpriteOf(IconArt.BuildNext);
    private static readonly Lazy<Sprite> iconTrophy = SpriteOf(IconArt.BuildTrophy);
    private static readonly Lazy<Sprite> iconCrown = SpriteOf(IconArt.BuildCrown);
    private static readonly Lazy<Sprite> iconFinishFlag = SpriteOf(IconArt.BuildFinishFlag);
    private static readonly Lazy<Sprite> iconAvatar = SpriteOf(IconArt.BuildAvatar);
    private static readonly Lazy<Sprite> iconLock = SpriteOf(IconArt.BuildLock);
    private static readonly Lazy<Sprite> iconHome = SpriteOf(IconArt.BuildHome);
    private static readonly Lazy<Sprite> iconGear = SpriteOf(IconArt.BuildGear);
    private static readonly Lazy<Sprite> iconGrid = SpriteOf(IconArt.BuildGrid);
    private static readonly Lazy<Texture2D> wallPanel = TextureOf(SurfaceArt.BuildWallPanel);
    private static readonly Lazy<Texture2D> rockGap = TextureOf(SurfaceArt.BuildRockGap);
    private static readonly Lazy<Texture2D> finishChecker = TextureOf(SurfaceArt.BuildFinishChecker);
    private static readonly Lazy<Texture2D> holdGrip = TextureOf(SurfaceArt.BuildHoldGrip);
    private static readonly Lazy<Texture2D> hazardTape = TextureOf(SurfaceArt.BuildHazardTape);
    private static readonly Lazy<Sprite> particleDot = SpriteOf(ParticleArt.BuildDot);
    private static readonly Lazy<Sprite> sparkle = SpriteOf(ParticleArt.BuildSparkle);

    /// <summary>The studio logo for the boot screen (1024 x 512, near-white on transparent).</summary>
    public static Sprite StudioLogo => studioLogo.Value;

    /// <summary>The flag sheet for "&lt;sprite index=n&gt;" tags: at least 186 distinct 3:2 flags.</summary>
    public static SpriteSheet Flags => flags.Value;

    /// <summary>A collected star (256 x 256, gold).</summary>
    public static Sprite StarLit => starLit.Value;

    /// <summary>An empty star slot with the same outline as <see cref="StarLit"/>.</summary>
    public static Sprite StarSlot => starSlot.Value;

    /// <summary>A small gold star for counters (96 x 96).</summary>
    public static Sprite StarSmall => starSmall.Value;

    public static Sprite IconHand => iconHand.Value;
    public static Sprite IconArrowDown => iconArrowDown.Value;
    public static Sprite IconPlay => iconPlay.Value;
    public static Sprite IconRetry => iconRetry.Value;
    public static Sprite IconNext => iconNext.Value;
    public static Sprite IconTrophy => iconTrophy.Value;
    public static Sprite IconCrown => iconCrown.Value;
    public static Sprite IconFinishFlag => iconFinishFlag.Value;
    public static Sprite IconAvatar => iconAvatar.Value;
    public static Sprite IconLock => iconLock.Value;
    public static Sprite IconHome => iconHome.Value;
    public static Sprite IconGear => iconGear.Value;
    public static Sprite IconGrid => iconGrid.Value;

    /// <summary>Climbable wall panels (512, tileable, light for tinting).</summary>
    public static Texture2D WallPanel => wallPanel.Value;

    /// <summary>Dark rock for the parts that cannot be climbed (256, tileable).</summary>
    public static Texture2D RockGap => rockGap.Value;

    /// <summary>A chequered finish band (256, tileable, 4 x 4 squares).</summary>
    public static Texture2D FinishChecker => finishChecker.Value;

    /// <summary>Grippy resin for the climbing holds (256, tileable, light for tinting).</summary>
    public static Texture2D HoldGrip => holdGrip.Value;

    /// <summary>Black and yellow hazard stripes for the edges of what cannot be grabbed (256, tileable).</summary>
    public static Texture2D HazardTape => hazardTape.Value;

    public static Sprite ParticleDot => particleDot.Value;
    public static Sprite Sparkle => sparkle.Value;

    /// <summary>The studio logo if it has been painted already (it never waits).</summary>
    public static bool TryStudioLogo(out Sprite logo)
    {
        logo = studioLogo.IsValueCreated ? studioLogo.Value : null!;
        return logo is not null;
    }

    private static Task? prewarm;

    /// <summary>
    /// Paints the boot screen's pictures (the logo, the holds' grip) on worker threads: a start
    /// made at the program's first line, light enough not to slow the window opening.
    /// </summary>
    public static void PrewarmBoot()
    {
        _ = Paint([() => StudioLogo, () => HoldGrip], 2);
    }

    /// <summary>
    /// Paints on a few background threads of low priority, so the frames going on meanwhile keep
    /// most of the machine (a phone-sized CPU has few cores; twenty painters at once starved the
    /// main thread of its first frame).
    /// </summary>
    private static Task Paint(Func<object>[] all, int threads)
    {
        var queue = new System.Collections.Concurrent.ConcurrentQueue<Func<object>>(all);
        var tasks = new Task[Math.Max(1, Math.Min(threads, all.Length))];
        for (int i = 0; i < tasks.Length; i++)
        {
            var done = new TaskCompletionSource();
            tasks[i] = done.Task;
            var thread = new Thread(() =>
            {
                while (queue.TryDequeue(out var get))
                {
                    var painted = get();
                    if (StartupTrace.Enabled) StartupTrace.Mark("painted " + painted);
                }
                done.SetResult();
            })
            { IsBackground = true, Name = "Painter", Priority = ThreadPriority.BelowNormal };
            thread.Start();
        }
        return Task.WhenAll(tasks);
    }

    /// <summary>
    /// Paints everything not painted yet, in parallel, the boot screen's pictures first; the task
    /// ends when all are done. Called again, it gives the same task.
    /// </summary>
    public static Task Prewarm()
    {
        var started = Volatile.Read(ref prewarm);
        if (started is not null) return started;
        Func<object>[] all =
        [
            () => StudioLogo, () => HoldGrip, () => WallPanel, () => Flags, () => StarLit, () => StarSlot, () => StarSmall,
            () => IconHand, () => IconArrowDown, () => IconPlay, () => IconRetry, () => IconNext, () => IconTrophy, () => IconCrown,
            () => IconFinishFlag, () => IconAvatar, () => IconLock, () => IconHome, () => IconGear, () => IconGrid, () => RockGap, () => FinishChecker, () => HazardTape, () => ParticleDot, () => Sparkle,
        ];
        var task = Paint(all, Math.Max(1, Environment.ProcessorCount / 2 - 1));
        return Interlocked.CompareExchange(ref prewarm, task, null) ?? task;
    }

    /// <summary>Every asset by name (pictures as their textures), for previews and checks.</summary>
    public static IReadOnlyList<(string Name, Texture2D Texture)> AllTextures() =>
    [
        ("StudioLogo", StudioLogo.Texture), ("Flags", Flags.Texture), ("StarLit", StarLit.Texture), ("StarSlot", StarSlot.Texture),
        ("StarSmall", StarSmall.Texture), ("IconHand", IconHand.Texture), ("IconArrowDown", IconArrowDown.Texture),
        ("IconPlay", IconPlay.Texture), ("IconRetry", IconRetry.Texture), ("IconNext", IconNext.Texture),
        ("IconTrophy", IconTrophy.Texture), ("IconCrown", IconCrown.Texture), ("IconFinishFlag", IconFinishFlag.Texture),
        ("IconAvatar", IconAvatar.Texture), ("IconLock", IconLock.Texture), ("IconHome", IconHome.Texture), ("IconGear", IconGear.Texture),
        ("IconGrid", IconGrid.Texture), ("WallPanel", WallPanel), ("RockGap", RockGap), ("FinishChecker", FinishChecker),
        ("HoldGrip", HoldGrip), ("HazardTape", HazardTape), ("ParticleDot", ParticleDot.Texture), ("Sparkle", Sparkle.Texture),
    ];

    /// <summary>
    /// The rival name list (one "name, tab, region" entry per line), read from the file next to
    /// the executable, or from the given path. A missing or unreadable file gives a warning and a
    /// short built-in list, so the rival always has a name.
    /// </summary>
    public static TextAsset LoadNameList(string? path = null)
    {
        path ??= Path.Combine(AppContext.BaseDirectory, NameListRelativePath);
        try
        {
            return TextAsset.FromFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Rival name list '{path}' could not be read ({e.Message}); using the built-in names.");
            return new TextAsset("rival_names", FallbackNames);
        }
    }

    private const string FallbackNames =
        "PebbleHopper\tQX\nKestrel_77\tXA\nMossyMara\tQM\nLedgeLlama\tXF\nGritGoblin\tQZ\nCragCrumpet\tXR\n" +
        "SummitSnail\tQT\nRopeRascal\tXV\nDynoDingo\tQP\nTopOutTess\tXD";

    private static Lazy<Sprite> SpriteOf(Func<Texture2D> build) =>
        new(() => Sprite.FromTexture(Safe(build, "picture", t => t)), LazyThreadSafetyMode.ExecutionAndPublication);

    private static Lazy<Texture2D> TextureOf(Func<Texture2D> build) =>
        new(() => Safe(build, "texture", t => t), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>A painter that fails logs an error and gives a plain white stand-in, so the game goes on.</summary>
    private static T Safe<T>(Func<T> build, string what, Func<Texture2D, T> fallback)
    {
        try
        {
            return build();
        }
        catch (Exception e)
        {
            Log.Error($"Painting the {what} failed: {e.Message}");
            var stand = new Texture2D("Missing", 4, 4);
            stand.Fill(Color.White);
            stand.Apply();
            return fallback(stand);
        }
    }
}
