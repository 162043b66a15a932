using System.Numerics;

namespace Brisvane.Engine;

/// <summary>
/// A particle effect simulated on the CPU in world space: a burst at the start of each cycle plus
/// a steady emission rate for <see cref="Duration"/> seconds (looping or not), with lifetime,
/// speed, size and colour over life. Playing and stopping apply to child effects too unless told
/// otherwise. Drawn by the window as camera-facing quads.
/// </summary>
[StartupPriority(EnginePriority.Rendering)]
public sealed class ParticleEffect : Behaviour
{
    [Authored] private float duration = 1f;
    [Authored] private bool loop;
    [Authored] private bool playOnAwake = true;
    [Authored] private bool useUnscaledTime;
    [Authored] public float startDelay;
    [Authored] public int maxParticles = 64;
    [Authored] public float emissionRate = 10f;
    [Authored] public int burstCount;
    [Authored] public Vector2 startLifetime = new(0.6f, 1f);
    [Authored] public Vector2 startSpeed = new(2f, 4f);
    [Authored] public Vector2 startSize = new(0.3f, 0.6f);
    [Authored] public float endSizeMultiplier = 0.2f;
    [Authored] public Color startColor = Color.White;
    [Authored] public Color endColor = new(1f, 1f, 1f, 0f);
    [Authored] public float gravity;
    [Authored] public float drag = 1f;
    [Authored] public ParticleShape shape = ParticleShape.Sphere;
    [Authored] public float shapeRadius = 0.1f;
    [Authored] public float coneAngle = 25f;
    [Authored] public bool additive;

    private Particle[] particles = Array.Empty<Particle>();
    private int count;
    private float cycleTime;
    private float emitCarry;
    private float delayLeft;
    private bool playing;
    private bool emitting;
    private bool burstDone;

    public float Duration
    {
        get => duration;
        set
        {
            if (SettingCheck.Positive(value, this, nameof(Duration))) duration = MathF.Max(0.01f, value);
        }
    }
    public bool Loop { get => loop; set => loop = value; }
    public bool UseUnscaledTime { get => useUnscaledTime; set => useUnscaledTime = value; }
    public bool PlayOnAwake { get => playOnAwake; set => playOnAwake = value; }

    /// <summary>Emitting or still showing particles.</summary>
    public bool IsPlaying => playing;

    public bool IsEmitting => emitting;

    public int ParticleCount => count;

    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Colour of a particle at its point in life.</summary>
    public Color ColorAt(in Particle p) => Color.LerpUnclamped(startColor, endColor, p.Life01);

    public float SizeAt(in Particle p) => p.StartSize * MathUtil.LerpUnclamped(1f, endSizeMultiplier, p.Life01);

    public override void HandleCreate()
    {
        particles = new Particle[Math.Max(1, maxParticles)];
    }

    public override void HandleEnable()
    {
        World.Rendering.Register(this);
        if (playOnAwake) PlaySelf();
    }

    public override void HandleDisable()
    {
        World.Rendering.Unregister(this);
        playing = emitting = false;
        count = 0;
    }

    public void Play(bool withChildren = true)
    {
        if (withChildren) foreach (var e in GetComponentsInChildren<ParticleEffect>()) e.PlaySelf();
        else PlaySelf();
    }

    /// <summary>Stops emitting; with clear, the particles already out vanish too.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        if (withChildren) foreach (var e in GetComponentsInChildren<ParticleEffect>(includeInactive: true)) e.StopSelf(clear);
        else StopSelf(clear);
    }

    public void Clear(bool withChildren = true)
    {
        if (withChildren) foreach (var e in GetComponentsInChildren<ParticleEffect>(includeInactive: true)) e.count = 0;
        else count = 0;
    }

    private void PlaySelf()
    {
        if (particles.Length != Math.Max(1, maxParticles)) particles = new Particle[Math.Max(1, maxParticles)];
        playing = emitting = true;
        cycleTime = 0f;
        emitCarry = 0f;
        delayLeft = startDelay;
        burstDone = false;
    }

    private void StopSelf(bool clear)
    {
        emitting = false;
        if (clear)
        {
            count = 0;
            playing = false;
        }
    }

    internal void Simulate(float scaledDt, float unscaledDt)
    {
        if (!playing) return;
        float dt = useUnscaledTime ? unscaledDt : scaledDt;
        if (dt <= 0f) return;

        // Age and move what is out.
        float g = gravity * World.Physics.Gravity.Y;
        float damp = MathF.Max(0f, 1f - drag * dt * 0.25f);
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                i--;
                continue;
            }
            p.Velocity.Y += g * dt;
            p.Velocity *= damp;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
        }

        if (emitting)
        {
            if (delayLeft > 0f)
            {
                delayLeft -= dt;
                if (delayLeft > 0f) return;
                dt = -delayLeft;
            }
            if (!burstDone)
            {
                for (int i = 0; i < burstCount; i++) Emit();
                burstDone = true;
            }
            emitCarry += emissionRate * dt;
            while (emitCarry >= 1f)
            {
                emitCarry -= 1f;
                Emit();
            }
            cycleTime += dt;
            if (cycleTime >= duration)
            {
                if (loop)
                {
                    cycleTime -= duration;
                    burstDone = false;
                }
                else emitting = false;
            }
        }
        if (!emitting && count == 0) playing = false;
    }

    private void Emit()
    {
        if (count >= particles.Length) return;
        var rnd = World.Random;
        var t = Transform;
        Vector3 dir;
        Vector3 offset;
        switch (shape)
        {
            case ParticleShape.Cone:
            {
                float a = rnd.Range(0f, coneAngle) * MathUtil.Deg2Rad;
                float spin = rnd.Range(0f, MathF.Tau);
                var local = new Vector3(MathF.Sin(a) * MathF.Cos(spin), MathF.Cos(a), MathF.Sin(a) * MathF.Sin(spin));
                dir = t.TransformDirection(local);
                offset = t.TransformDirection(new Vector3(local.X, 0f, local.Z)) * shapeRadius;
                break;
            }
            case ParticleShape.Ring:
            {
                float spin = rnd.Range(0f, MathF.Tau);
                var local = new Vector3(MathF.Cos(spin), MathF.Sin(spin), 0f);
                dir = t.TransformDirection(local);
                offset = dir * shapeRadius;
                break;
            }
            default:
                dir = rnd.OnUnitSphere;
                offset = dir * shapeRadius * rnd.Value;
                break;
        }
        particles[count++] = new Particle
        {
            Position = t.Position + offset,
            Velocity = dir * rnd.Range(startSpeed.X, startSpeed.Y),
            Age = 0f,
            Lifetime = MathF.Max(0.01f, rnd.Range(startLifetime.X, startLifetime.Y)),
            StartSize = rnd.Range(startSize.X, startSize.Y),
            Rotation = rnd.Range(0f, 360f),
            AngularVelocity = rnd.Range(-180f, 180f),
        };
    }
}
