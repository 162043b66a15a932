using System.Numerics;

namespace Brisvane.Engine;

/// <summary>
/// A smooth curve through a list of points (centripetal Catmull-Rom, which neither loops nor
/// cusps between unevenly spaced points), measured by arc length so that a spline move can
/// travel it at an even speed. Built once when the move begins; reading it allocates nothing.
/// </summary>
internal sealed class SplinePath
{
    private const int SamplesPerSegment = 64;
    private const float SamePointDistance = 1e-5f;

    private readonly Vector3[] knots;     // the points, consecutive duplicates dropped, plus a ghost at each end
    private readonly float[] knotTimes;   // centripetal parameter of each knot
    private readonly Vector3[] samples;   // curve points at even parameter steps within each segment
    private readonly float[] distances;   // arc length from the start to each sample

    private SplinePath(Vector3[] knots, float[] knotTimes, Vector3[] samples, float[] distances)
    {
        this.knots = knots;
        this.knotTimes = knotTimes;
        this.samples = samples;
        this.distances = distances;
        Length = distances[^1];
    }

    public float Length { get; }

    public Vector3 Start => samples[0];

    public Vector3 End => samples[^1];

    /// <summary>The curve from start through the points in order (a first point equal to start is not repeated).</summary>
    public static SplinePath Build(Vector3 start, Vector3[] points)
    {
        var list = new List<Vector3>(points.Length + 3) { start };
        foreach (var p in points)
            if (Vector3.Distance(list[^1], p) > SamePointDistance) list.Add(p);

        int n = list.Count;
        if (n == 1)
            return new SplinePath(new[] { start, start, start }, new float[3], new[] { start }, new float[1]);

        // Ghost points mirror the neighbours, so the ends run straight out of the first and last points.
        list.Insert(0, 2f * list[0] - list[1]);
        list.Add(2f * list[^1] - list[^2]);
        var knots = list.ToArray();
        var times = new float[knots.Length];
        for (int i = 1; i < knots.Length; i++)
            times[i] = times[i - 1] + MathF.Max(MathF.Sqrt(Vector3.Distance(knots[i - 1], knots[i])), 1e-4f);

        int segments = n - 1;
        var samples = new Vector3[segments * SamplesPerSegment + 1];
        var distances = new float[samples.Length];
        samples[0] = knots[1];
        for (int s = 0; s < segments; s++)
            for (int k = 1; k <= SamplesPerSegment; k++)
            {
                int i = s * SamplesPerSegment + k;
                // Land exactly on each point at the end of its segment.
                samples[i] = k == SamplesPerSegment ? knots[s + 2] : Evaluate(knots, times, s, k / (float)SamplesPerSegment);
                distances[i] = distances[i - 1] + Vector3.Distance(samples[i - 1], samples[i]);
            }
        return new SplinePath(knots, times, samples, distances);
    }

    /// <summary>The point at a distance along the curve (clamped to its ends) and the direction of the curve there.</summary>
    public Vector3 PointAt(float distance, out Vector3 direction)
    {
        int last = samples.Length - 1;
        if (last == 0)
        {
            direction = Vector3.Zero;
            return samples[0];
        }
        if (!(distance > 0f)) distance = 0f;
        if (distance >= Length)
        {
            direction = samples[last] - samples[last - 1];
            return samples[last];
        }

        // The sample span holding the distance: distances[i] <= distance < distances[i + 1].
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (distances[mid] <= distance) lo = mid;
            else hi = mid;
        }
        direction = samples[lo + 1] - samples[lo];
        float span = distances[lo + 1] - distances[lo];
        float f = span > 0f ? (distance - distances[lo]) / span : 0f;
        int segment = lo / SamplesPerSegment;
        float u = ((lo - segment * SamplesPerSegment) + f) / SamplesPerSegment;
        return Evaluate(knots, knotTimes, segment, u);
    }

    /// <summary>The curve between points segment and segment + 1 (knots offset by the leading ghost) at u in 0..1.</summary>
    private static Vector3 Evaluate(Vector3[] p, float[] k, int segment, float u)
    {
        int i = segment;
        Vector3 p0 = p[i], p1 = p[i + 1], p2 = p[i + 2], p3 = p[i + 3];
        float t0 = k[i], t1 = k[i + 1], t2 = k[i + 2], t3 = k[i + 3];
        float t = t1 + (t2 - t1) * u;

        Vector3 a1 = Mix(p0, p1, t0, t1, t);
        Vector3 a2 = Mix(p1, p2, t1, t2, t);
        Vector3 a3 = Mix(p2, p3, t2, t3, t);
        Vector3 b1 = Mix(a1, a2, t0, t2, t);
        Vector3 b2 = Mix(a2, a3, t1, t3, t);
        return Mix(b1, b2, t1, t2, t);
    }

    private static Vector3 Mix(Vector3 a, Vector3 b, float ta, float tb, float t) =>
        a + (b - a) * ((t - ta) / (tb - ta));
}
