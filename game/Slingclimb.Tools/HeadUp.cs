using System.Numerics;
using Brisvane.Engine;
using Slingclimb.Hosting;
using Slingclimb.Levels;

namespace Slingclimb.Tools;

/// <summary>How a climber's hanging frames were held: head up, sideways or head down.</summary>
public sealed record HangingPoses(int Up, int Sideways, int Down)
{
    public int Frames => Up + Sideways + Down;

    /// <summary>The share of hanging frames with the head up (1 when there were none).</summary>
    public float UpShare => Frames == 0 ? 1f : (float)Up / Frames;

    public HangingPoses Plus(HangingPoses o) => new(Up + o.Up, Sideways + o.Sideways, Down + o.Down);

    public override string ToString() =>
        $"{100f * UpShare:F1} % head up, {100f * Sideways / Math.Max(1, Frames):F1} % sideways, {100f * Down / Math.Max(1, Frames):F1} % head down, of {Frames} hanging frames";
}

/// <summary>
/// Whether the climbers read as people: in every frame one hangs on the wall (the race on or about
/// to start), where its head is against its hips. Head up is within 45° of straight up, head down
/// within 45° of straight down, sideways anything between: what a player sees of the pose.
/// </summary>
public static class HeadUp
{
    private static readonly float cos45 = MathF.Sqrt(0.5f);

    /// <summary>Plays each level once per seed as the player and counts both climbers' hanging frames.</summary>
    public static (HangingPoses Player, HangingPoses Rival) Measure(IReadOnlyList<LevelDefinition> levels, IEnumerable<int> levelNumbers,
        IEnumerable<int> seeds, HumanModel player)
    {
        var mine = new HangingPoses(0, 0, 0);
        var rivals = mine;
        var seedList = seeds.ToList();
        foreach (int level in levelNumbers)
            foreach (int seed in seedList)
            {
                var counter = new Counter();
                WinRates.PlayOne(levels[level - 1], level, player, seed, counter.See);
                mine = mine.Plus(counter.Player());
                rivals = rivals.Plus(counter.Rival());
            }
        return (mine, rivals);
    }

    /// <summary>Where the head is against the hips: 1 up, 0 sideways, -1 down; null without both.</summary>
    public static int? Pose(Behaviour climber)
    {
        var root = climber.Transform;
        if (root.ChildCount == 0) return null;
        Transform? head = null;
        for (int i = 0; i < root.ChildCount; i++)
            if (root.GetChild(i).SceneObject.Name.EndsWith(Ragdoll.HeadName, StringComparison.Ordinal)) head = root.GetChild(i);
        if (head is null) return null;
        var d = head.Position - root.GetChild(0).Position;
        var inPlane = new Vector2(d.X, d.Y);
        if (inPlane.LengthSquared() < 1e-6f) return 0;
        float up = inPlane.Y / inPlane.Length();
        return up >= cos45 ? 1 : up <= -cos45 ? -1 : 0;
    }

    /// <summary>One of the climber's limbs is pinned (a hold caught it, or the climber hangs on the wall).</summary>
    public static bool HeldByAHold(Behaviour climber)
    {
        var root = climber.Transform;
        for (int i = 0; i < root.ChildCount; i++)
            if (root.GetChild(i).SceneObject.GetComponent<Stick>() is { Enabled: true }) return true;
        return false;
    }

    private sealed class Counter
    {
        private readonly int[] player = new int[3], rival = new int[3];

        public void See(HeadlessGame game)
        {
            if (game.State is not (StartGameState or PlayingGameState)) return;
            // The player's climber hangs while it is not free (stick) nor riding; the rival hangs while
            // attached. Either also hangs while a hold has caught one of its limbs in flight.
            if (game.Player is { jetPack: false, end: false } p && (!p.stick || HeldByAHold(p)) && Pose(p) is { } a) player[a + 1]++;
            if (game.Rival is { jetPack: false, end: false } n && (n.stick || HeldByAHold(n)) && Pose(n) is { } b) rival[b + 1]++;
        }

        public HangingPoses Player() => new(player[2], player[1], player[0]);

        public HangingPoses Rival() => new(rival[2], rival[1], rival[0]);
    }
}
