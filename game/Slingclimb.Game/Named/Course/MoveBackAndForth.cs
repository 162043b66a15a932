using Brisvane.Engine;

/// <summary>
/// Moves a platform with a triangle wave of game time. The offset is added to where the object
/// already is each frame in which game time passes, axis by axis (x, then y, then z).
/// </summary>
public class MoveBackAndForth : Behaviour
{
    public float Center;
    [Authored] public float move;
    [Authored] public float speed = 5f;
    [Authored] public bool x;
    [Authored] public bool y = true;
    [Authored] public bool z;
    private bool reportedOddWave;

    /// <summary>Rises from 0 to length, falls back to 0; period 2 × length; zero at 0.</summary>
    public static float TriangleWave(float t, float length)
    {
        if (length <= 0f) return 0f;
        float m = t % (2f * length);
        if (m < 0f) m += 2f * length;
        return length - MathF.Abs(m - length);
    }

    public override void HandleFrame()
    {
        // No game time passed (the game is paused): the wave stands still, so the platform must
        // too; the offset added every frame would otherwise carry it away while nothing else moves.
        if (Time.DeltaTime == 0f) return;
        float w = TriangleWave(Time.Time * speed, move);
        if (!float.IsFinite(w) || !float.IsFinite(move))
        {
            // A move or speed that is not a number (or a time scale that overflows) stops the
            // platform where it is instead of throwing it out of the world.
            if (!reportedOddWave)
            {
                reportedOddWave = true;
                Brisvane.Debug.LogWarning($"{Name}: move {move} and speed {speed} give no wave to follow; the platform stays where it is.", this);
            }
            return;
        }
        var t = Transform;
        if (x)
        {
            var p = t.Position;
            Center = p.X;
            t.Position = p with { X = Center + w };
        }
        if (y)
        {
            var p = t.Position;
            Center = p.Y;
            t.Position = p with { Y = Center + w - 0.5f * move };
        }
        if (z)
        {
            var p = t.Position;
            Center = p.Z;
            t.Position = p with { Z = Center + w - 0.5f * move };
        }
    }
}
