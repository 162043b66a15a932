using Brisvane.Engine;

namespace Slingclimb.Levels;

/// <summary>What the presentation needs to know of a level: its title and colours (the sky follows the current level).</summary>
public sealed class LevelInfo : Behaviour
{
    [Authored] public string title = "";
    [Authored(Optional = true)] public LevelTheme? theme;

    public override void HandleStart()
    {
        if (theme is null) return;
        var r = World.Rendering;
        r.SkyTopColor = theme.SkyTop;
        r.SkyBottomColor = theme.SkyBottom;
        r.FogColor = Color.Lerp(theme.SkyTop, theme.SkyBottom, 0.6f);
    }
}
