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
    /// <summary>The most particles an effect may hold or burst at once.</summary>
    public const int MaxParticlesLimit = 1 << 16;

    [Authored] private float duration = 1f;
    [Authored] private bool loop;
    [Authored] private bool playOnAwake = true;
    [Authored] private bool useUnscaledTime;
    [Authored] private float startDelay;
    [Authored] private int maxParticles = 64;
    [Authored] private float emissionRate = 10f;
    [Authored] private int burstCount;
    [Authored] private Vector2 startLifetime = new(0.6f, 1f);
    [Authored] private Vector2 startSpeed = new(2f, 4f);
    [Authored] private Vector2 startSize = new(0.3f, 0.6f);
    [Authored] private float endSizeMultiplier = 0.2f;
    [Authored] private Color startColor = Color.White;
    [Authored] private Color endColor = new(1f, 1f, 1f, 0f);
    [Authored] private float gravity;
    [Authored] private float drag = 1f;
    [Authored] private ParticleShape shape = ParticleShape.Sphere;
    [Authored] private float shapeRadius = 0.1f;
    [Authored] private float coneAngle = 25f;
    [Authored] private bool additive;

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

    /// <summary>Seconds between Play and the first particle.</summary>
    public float StartDelay
    {
        get => startDelay;
        set
        {
            if (SettingCheck.NotNegative(value, this, nameof(StartDelay))) startDelay = value;
        }
    }

    /// <summary>Most particles out at once; a change takes effect at the next Play.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            if (!SettingCheck.Within(value, 1, MaxParticlesLimit, this, nameof(MaxParticles))) return;
            maxParticles = value;
            if (count == 0 && !playing) MakeBuffer();
        }
    }

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate
    {
        get => emissionRate;
        set
        {
            if (SettingCheck.NotNegative(value, this, nameof(EmissionRate))) emissionRate = value;
        }
    }

    /// <summary>Particles emitted at once at the start of each cycle.</summary>
    public int BurstCount
    {
        get => burstCount;
        set
        {
            if (SettingCheck.Within(value, 0, MaxParticlesLimit, this, nameof(BurstCount))) burstCount = value;
        }
    }

    /// <summary>Shortest and longest life of a particle, seconds.</summary>
    public Vector2 StartLifetime
    {
        get => startLifetime;
        set
        {
            if (SettingCheck.NotNegative(value.X, this, nameof(StartLifetime) + ".x") && SettingCheck.NotNegative(value.Y, this, nameof(StartLifetime) + ".y")) startLifetime = value;
        }
    }

    /// <summary>Slowest and fastest speed a particle starts with.</summary>
    public Vector2 StartSpeed
    {
        get => startSpeed;
        set
        {
            if (SettingCheck.Finite(value, this, nameof(StartSpeed))) startSpeed = value;
        }
    }

    /// <summary>Smallest and largest size a particle starts with.</summary>
    public Vector2 StartSize
    {
        get => startSize;
        set
        {
            if (SettingCheck.Finite(value, this, nameof(StartSize))) startSize = value;
        }
    }

    /// <summary>Size at the end of life as a share of the start size.</summary>
    public float EndSizeMultiplier
    {
        get => endSizeMultiplier;
        set
        {
            if (SettingCheck.Finite(value, this, nameof(EndSizeMultiplier))) endSizeMultiplier = value;
        }
    }

    public Color StartColor { get => startColor; set => startColor = value; }

    public Color EndColor { get => endColor; set => endColor = value; }

    /// <summary>Share of the world's gravity the particles fall with.</summary>
    public float Gravity
    {
        get => gravity;
        set
        {
            if (SettingCheck.Finite(value, this, nameof(Gravity))) gravity = value;
        }
    }

    public float Drag
    {
        get => drag;
        set
        {
            if (SettingCheck.NotNegative(value, this, nameof(Drag))) drag = value;
        }
    }

    public ParticleShape Shape { get => shape; set => shape = value; }

    public float ShapeRadius
    {
        get => shapeRadius;
        set
        {
            if (SettingCheck.NotNegative(value, this, nameof(ShapeRadius))) shapeRadius = value;
        }
    }

    /// <summary>Half-angle of the cone shape, degrees.</summary>
    public float ConeAngle
    {
        get => coneAngle;
        set
        {
            if (SettingCheck.Within(value, 0f, 180f, this, nameof(ConeAngle))) coneAngle = value;
        }
    }

    /// <summary>Drawn adding light rather than covering what is behind.</summary>
    public bool Additive { get => additive; set => additive = value; }

    /// <summary>Emitting or still showing particles.</summary>
    public bool IsPlaying => playing;

    public bool IsEmitting => emitting;

    public int ParticleCount => count;

    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>Colour of a particle at its point in life.</summary>
    public Color ColorAt(in Particle p) => Color.LerpUnclamped(startColor, endColor, p.Life01);

    public float SizeAt(in Particle p) => p.StartSize * MathUtil.LerpUnclamped(1f, endSizeMultiplier, p.Life01);

    // The buffer is made when the size is set or the effect is cloned, so that an effect first
    // shown in play (a jetpack's flame) allocates nothing then; nothing is out yet, so a buffer
    // of the right size is as good as a new one.
    public override void HandleCreate() => MakeBuffer();

    internal override void Cloned() => MakeBuffer();

    private void MakeBuffer()
    {
        if (particles.Length != Math.Max(1, maxParticles)) particles = new Particle[Math.Max(1, maxParticles)];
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
        if (!withChildren)
        {
            PlaySelf();
            return;
        }
        var tree = Tree(includeInactive: false);
        foreach (var e in tree) e.PlaySelf();
        tree.Clear();
    }

    /// <summary>Stops emitting; with clear, the particles already out vanish too.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        if (!withChildren)
        {
            StopSelf(clear);
            return;
        }
        var tree = Tree(includeInactive: true);
        foreach (var e in tree) e.StopSelf(clear);
        tree.Clear();
    }

    public void Clear(bool withChildren = true)
    {
        if (!withChildren)
        {
            count = 0;
            return;
        }
        var tree = Tree(includeInactive: true);
        foreach (var e in tree) e.count = 0;
        tree.Clear();
    }

    // Effects are played on every grab: the effects of the tree are gathered into one list the
    // world keeps for the purpose rather than a new array each time.
    private List<ParticleEffect> Tree(bool includeInactive)
    {
        var list = World.Rendering.effectScratch;
        list.Clear();
        SceneObject.GetComponentsInChildren(includeInactive, list);
        return list;
    }

    private void PlaySelf()
    {
        MakeBuffer();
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
            var v = p.Velocity;
            v.Y += g * dt;
            v *= damp;
            p.Velocity = v;
            p.Position += v * dt;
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
                int burst = Math.Min(burstCount, particles.Length - count);
                for (int i = 0; i < burst; i++) Emit();
                burstDone = true;
            }
            emitCarry += emissionRate * dt;
            while (emitCarry >= 1f)
            {
                if (count >= particles.Length)
                {
                    // Full: what would have been emitted is dropped, however high the rate.
                    emitCarry -= MathF.Floor(emitCarry);
                    break;
                }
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
