using Brisvane.Engine;
using Brisvane.Modules;

namespace MyGame;

/// <summary>A level: how many taps win it, and in how many seconds (from its file, <see cref="GameLevels"/>).</summary>
public class GoalLevel : Level
{
    [Authored] public string title = "";
    [Authored] public int tapsToWin = 10;
    [Authored] public float seconds = 10f;
}
