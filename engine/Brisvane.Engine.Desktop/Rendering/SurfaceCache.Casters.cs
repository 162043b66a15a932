using System.Numerics;
using System.Runtime.InteropServices;

namespace Brisvane.Engine.Desktop.Rendering;

/// <summary>
/// The casters offered each frame: which stand still (their shadows go into the cache) and which
/// have moved or come since it was made (drawn as moving, their cached shadows made away).
/// </summary>
internal sealed partial class SurfaceCache
{
    /// <summary>Where a caster's shadow can reach in the plane: its capsule swept away from the light, widened as the shader widens it.</summary>
    public static void Footprint(Vector3 a, Vector3 b, float radius, Vector3 keyDir, out float x0, out float y0, out float x1, out float y1)
    {
        float reach = ContactShadowSelection.ReachOf(radius);
        Vector3 away = keyDir * reach;
        float margin = MathF.Max(radius * 1.3f + reach * 0.22f, radius * 2.5f) + 0.05f;
        Vector3 lo = Vector3.Min(Vector3.Min(a, b), Vector3.Min(a + away, b + away));
        Vector3 hi = Vector3.Max(Vector3.Max(a, b), Vector3.Max(a + away, b + away));
        x0 = lo.X - margin;
        y0 = lo.Y - margin;
        x1 = hi.X + margin;
        y1 = hi.Y + margin;
    }

    /// <summary>A caster seen this frame (small on screen, casting shadows), with a hash of its pose: whether it moved is worked out from it.</summary>
    public void AddCaster(object owner, Vector3 a, Vector3 b, float radius, Vector3 keyDir, ulong pose)
    {
        Footprint(a, b, radius, keyDir, out float x0, out float y0, out float x1, out float y1);
        ref var state = ref CollectionsMarshal.GetValueRefOrAddDefault(casters, owner, out bool known);
        if (!known)
        {
            // Come since the cache was made: its shadow was never cached, so it is drawn as moving.
            state.Moving = resetting ? false : true;
            state.Hash = pose;
        }
        else if (!state.Moving && state.Hash != pose)
        {
            // It moved: the texels under where it was are made again without it.
            state.Moving = true;
            Invalidate(state.X0, state.Y0, state.X1, state.Y1);
        }
        state.Seen = frame;
        state.X0 = x0;
        state.Y0 = y0;
        state.X1 = x1;
        state.Y1 = y1;
        if (state.Moving) return;
        if (stillCount == still.Length) Array.Resize(ref still, stillCount * 2);
        still[stillCount++] = new Caster { Owner = owner, A = a, B = b, Radius = radius, X0 = x0, Y0 = y0, X1 = x1, Y1 = y1 };
    }

    /// <summary>Whether a caster's shadow is in the cache (false while the cache is not in use).</summary>
    public bool IsBaked(object owner) => Active && casters.TryGetValue(owner, out var s) && !s.Moving && s.Seen == frame;
}
