using Brisvane.Engine;
using Brisvane.Modules;

namespace Stacker;

/// <summary>A level: how many blocks build the tower, and how fast the sliding block moves (units per second), by floor.</summary>
public class StackLevel : Level
{
    [Authored] public int blocksToWin = 8;
    [Authored] public float speed = 3f;

    /// <summary>Floors from which the block slides at another speed (<see cref="surgeSpeeds"/>), lowest first.</summary>
    [Authored] public float[] surgeFloors = Array.Empty<float>();

    [Authored] public float[] surgeSpeeds = Array.Empty<float>();

    /// <summary>How fast the block slides on a floor: the level's speed, or the last surge's at or below it.</summary>
    public float SpeedAt(int floor)
    {
        float s = speed;
        for (int i = 0; i < surgeFloors.Length && i < surgeSpeeds.Length; i++)
            if (floor >= surgeFloors[i]) s = surgeSpeeds[i];
        return s;
    }
}
