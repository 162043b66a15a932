using Brisvane.Engine;
using Brisvane.Modules;

namespace MyGame;

/// <summary>A level: how many taps win it, and in how many seconds.</summary>
public class GoalLevel : Level
{
    [Authored] public int tapsToWin = 10;
    [Authored] public float seconds = 10f;
}
