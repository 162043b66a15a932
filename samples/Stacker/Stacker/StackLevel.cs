using Brisvane.Engine;
using Brisvane.Modules;

namespace Stacker;

/// <summary>A level: how many blocks build the tower, and how fast the sliding block moves (units per second).</summary>
public class StackLevel : Level
{
    [Authored] public int blocksToWin = 8;
    [Authored] public float speed = 3f;
}
