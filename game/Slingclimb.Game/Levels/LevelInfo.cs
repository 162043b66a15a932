using Brisvane.Engine;

namespace Slingclimb.Levels;

/// <summary>
/// What the presentation and the race need to know of a level: its title and colours (the sky
/// follows the current level), and how long its rival hangs between jumps.
/// </summary>
public sealed class LevelInfo : Behaviour
{
    [Authored] public string title = "";
    [Authored(Optional = true)] public LevelTheme? theme;

    /// <summary>The least time the rival hangs between two jumps on this level (seconds).</summary>
    [Authored] public float rivalHang = Climbing.ClimberTuning.RivalHangMin;

    public override void HandleStart()
    {
        if (theme is null) return;
        var r = World.Rendering;
        r.SkyTopColor = theme.SkyTop;
        r.SkyBottomColor = theme.SkyBottom;
        r.FogColor = Color.Lerp(theme.SkyTop, theme.SkyBottom, 0.6f);
    }
}
