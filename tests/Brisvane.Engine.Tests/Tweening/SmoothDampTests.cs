/*
 * Checks the smooth-damp step function, which moves a value towards a target and keeps its
 * velocity in a ref variable between calls. The caller must pass the same velocity variable on
 * every step, as Run does for the float form. The tests compare the path with the exact critically
 * damped curve, then look at overshoot, the speed cap and the vector form.
 */
using System.Numerics;
using Brisvane.Engine;

namespace Brisvane.Engine.Tests.Tweening;

public class SmoothDampTests
{
    /// <summary>
    /// Returns the value reached after the given time, leaving the last velocity in the caller's
    /// variable. The step count is rounded because a float quotient may fall just below a whole
    /// number, and a cast alone would then lose a step.
    /// </summary>
    private static float Run(float from, float to, float smoothTime, float seconds, float dt, ref float velocity,
        float maxSpeed = float.PositiveInfinity)
    {
        float x = from;
        int steps = (int)MathF.Round(seconds / dt);
        for (int i = 0; i < steps; i++) x = MathUtil.SmoothDamp(x, to, ref velocity, smoothTime, dt, maxSpeed);
        return x;
    }

    [Theory]
    // Critically damped from rest: what is left after t is (1 + 2t/T)·e^(-2t/T) of the way.
    [InlineData(1f, 0.4060f)]
    [InlineData(2f, 0.0916f)]
    [InlineData(0.5f, 0.7358f)]
    public void Float_form_closes_in_critically_damped(float smoothTimes, float left)
    {
        // Both step sizes must land on the same curve, so the result can't depend on the frame
        // rate. For one smooth time, 3·e^-2 = 0.406 of the way is left.
        foreach (float dt in new[] { 1f / 40f, 1f / 120f })
        {
            float v = 0f;
            float x = Run(10f, 0f, 0.5f, 0.5f * smoothTimes, dt, ref v);
            Assert.InRange(x / 10f, left - 0.003f, left + 0.003f);
            Assert.True(v < 0f);
        }
    }

    [Fact]
    public void Never_overshoots_even_when_already_rushing_towards_the_target()
    {
        // At 500 units per second the first 1/60 s step alone would carry the value about 8 units,
        // far past the target at 1.
        float v = 500f, x = 0f;
        for (int i = 0; i < 240; i++)
        {
            x = MathUtil.SmoothDamp(x, 1f, ref v, 0.3f, 1f / 60f);
            Assert.True(x <= 1f, $"overshot to {x}");
        }
        Assert.Equal(1f, x, 4);
    }

    [Fact]
    public void Max_speed_caps_the_approach()
    {
        float v = 0f;
        float x = Run(0f, 1000f, 0.2f, 4f, 1f / 60f, ref v, maxSpeed: 5f);
        // Stepped, the chase settles a little under the cap.
        Assert.InRange(v, 4.5f, 5f);
        // Four seconds at the cap of 5 would give 20 units; speeding up from rest costs some of
        // that.
        Assert.InRange(x, 17f, 20f);
    }

    [Fact]
    public void Vector_form_moves_straight_along_the_line_like_the_float_form()
    {
        // Unit length matters here: a target 6 along this direction is then as far away as the
        // scalar target 6.
        var dir = Vector3.Normalize(new Vector3(1, 2, -2));
        Vector3 vel = Vector3.Zero, p = Vector3.Zero;
        float v = 0f, x = 0f;
        for (int i = 0; i < 30; i++)
        {
            p = MathUtil.SmoothDamp(p, dir * 6f, ref vel, 0.4f, 1f / 60f);
            x = MathUtil.SmoothDamp(x, 6f, ref v, 0.4f, 1f / 60f);
        }
        Assert.True(Vector3.Distance(dir * x, p) < 1e-4f, $"{dir * x} vs {p}");
        Assert.True(Vector3.Distance(dir * v, vel) < 1e-3f);
    }
}
