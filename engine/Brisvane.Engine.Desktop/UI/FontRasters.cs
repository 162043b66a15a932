namespace Brisvane.Engine.Desktop.UI;

/// <summary>
/// The two typefaces rasterised on worker threads from the host's first frame on, so the window
/// opening and the first scene do not wait for thousands of glyphs; the UI uploads
/// them when it first draws text, or as soon as they are ready (<see cref="UIRenderer.WarmUp"/>).
/// </summary>
internal static class FontRasters
{
    private static readonly object gate = new();
    private static Task<UIFont.Raster>? regular, bold;

    /// <summary>Starts rasterising (once per process; later calls do nothing until the rasters are taken).</summary>
    public static void Start()
    {
        lock (gate)
        {
            regular ??= Task.Run(() => Rasterise(Typeface.Regular));
            bold ??= Task.Run(() => Rasterise(Typeface.Bold));
        }
    }

    private static UIFont.Raster Rasterise(Typeface typeface)
    {
        var raster = UIFont.Rasterise(typeface);
        StartupTrace.Mark("rasterised " + typeface.Name);
        return raster;
    }

    public static bool Ready
    {
        get
        {
            lock (gate) return regular is { IsCompleted: true } && bold is { IsCompleted: true };
        }
    }

    /// <summary>Waits for both rasters and hands them over; the next <see cref="Start"/> makes new ones.</summary>
    public static (UIFont.Raster Regular, UIFont.Raster Bold) Take()
    {
        Start();
        Task<UIFont.Raster> r, b;
        lock (gate)
        {
            (r, b) = (regular!, bold!);
            regular = bold = null;
        }
        return (Wait(r, Typeface.Regular), Wait(b, Typeface.Bold));
    }

    private static UIFont.Raster Wait(Task<UIFont.Raster> task, Typeface typeface)
    {
        try
        {
            return task.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            Log.Error($"Rasterising the typeface {typeface.Name} failed: {e.Message}");
            return default;
        }
    }
}
