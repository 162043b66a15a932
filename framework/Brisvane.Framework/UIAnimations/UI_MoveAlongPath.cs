using System.Numerics;
using Brisvane.Engine;

namespace Brisvane.Framework;

/// <summary>
/// Moves an object along a path of points at a speed. The points are the world positions of a
/// list of transforms (by default a holder object's active children), optionally reversed and
/// jittered once at creation.
/// </summary>
public class UI_MoveAlongPath : UIAnimation
{
    [Authored] public SceneObject? toAnimate;
    [Authored] public bool getTransformsFromParent = true;
    [Authored] public SceneObject? parentTransform;
    [Authored(Optional = true)] public Transform[] transforms = Array.Empty<Transform>();
    [Authored] public bool deactivateTransforms = true;
    [Authored] public bool reversePath;
    [Authored] public bool orientToPath;
    [Authored] public bool randomizePath;
    [Authored] public Vector3 randomizeMin;
    [Authored] public Vector3 randomizeMax;
    [Authored] public float startDelay;
    [Authored] public float speed = 6f;
    [Authored] public float speedRandomness;
    [Authored] public LoopMode loopType = LoopMode.PingPong;
    [Authored] public Ease easeType = Ease.Linear;

    /// <summary>The world points travelled through, built at creation.</summary>
    public Vector3[] path = Array.Empty<Vector3>();

    /// <summary>The transform list is authored only when it does not come from the holder.</summary>
    public bool ShowTransformsField => !getTransformsFromParent;

    public override void HandleCreate()
    {
        speed += Random.Range(-speedRandomness, speedRandomness);

        if (getTransformsFromParent)
        {
            var collected = new List<Transform>();
            if (parentTransform.IsPresent()) CollectActive(parentTransform.Transform, collected);
            else Debug.LogError($"{nameof(UI_MoveAlongPath)} on {Name} takes its points from parentTransform, which is not set.", this);
            transforms = collected.ToArray();
        }

        // Entry 0 is the holder, never a point.
        int n = transforms.Length;
        path = new Vector3[Math.Max(n - 1, 0)];
        for (int k = 0; k < path.Length; k++)
        {
            var source = reversePath ? transforms[n - 1 - k] : transforms[k + 1];
            path[k] = source is not null ? source.Position : Vector3.Zero;
        }

        if (randomizePath)
        {
            Vector3 start = toAnimate.IsPresent() ? toAnimate.Transform.Position : new Vector3(float.NaN);
            for (int k = 0; k < path.Length; k++)
            {
                if (MathUtil.Approximately(path[k], start)) continue;
                float x = Random.Range(randomizeMin.X, randomizeMax.X);
                float y = Random.Range(randomizeMin.Y, randomizeMax.Y);
                float z = Random.Range(randomizeMin.Z, randomizeMax.Z);
                path[k] += new Vector3(x, y, z);
            }
        }

        if (deactivateTransforms && parentTransform.IsPresent()) parentTransform.SetActive(false);

        ResetState();
    }

    public override UIAnimation? PlayAnimation()
    {
        if (!Enabled) return null;
        if (!toAnimate.IsPresent() || path.Length == 0)
        {
            Debug.LogError($"{nameof(UI_MoveAlongPath)} on {Name} needs toAnimate and at least one path point; nothing was played.", this);
            return null;
        }
        var tween = Tweens.MoveSpline(toAnimate, path, speed, orientToPath)
            .SetEase(easeType)
            .SetLoop(loopType, 0)
            .SetDelay(startDelay);
        AddTween(tween);
        return this;
    }

    public override void ResetState()
    {
        if (toAnimate.IsPresent() && path.Length > 0) toAnimate.Transform.Position = path[0];
    }

    // The holder first, then depth-first through its active children in order.
    private static void CollectActive(Transform transform, List<Transform> into)
    {
        into.Add(transform);
        foreach (var child in transform.Children)
            if (child.SceneObject.ActiveSelf) CollectActive(child, into);
    }
}
