using Brisvane.Engine;
using Brisvane.Framework;

namespace Brisvane.Modules;

/// <summary>
/// Removes its object once every particle effect found on it at creation has run one emission
/// cycle (the longest one decides): back to its pool when it came from one, otherwise by
/// destruction. Each hand-out by the pool starts the count over.
/// </summary>
public class ParticleSystemAutoDestroy : Behaviour
{
    private const string NoParticleSystemMessage = "Couldn't find any ParticleSystem.";

    protected Poolable? boundPoolable;
    protected ParticleEffect[]? particleSystems;
    // The pending timers by id (their handles go back to the tween service when they stop) and
    // how many have still to fire; one callable, made once, serves them all, so a hand-out by the
    // pool allocates nothing.
    protected readonly List<int> releaseTimers = new(4);
    private int timersLeft;
    private readonly Action releaseStep;

    public ParticleSystemAutoDestroy() => releaseStep = ReleaseStep;

    public override void HandleCreate()
    {
        particleSystems = GetComponentsInChildren<ParticleEffect>(includeInactive: false);
        Debug.Assert(particleSystems.Length > 0, NoParticleSystemMessage, this);

        boundPoolable = GetComponent<Poolable>();
        if (boundPoolable is not null)
        {
            boundPoolable.onInstantiated += OnPoolableInstantiated;
            boundPoolable.onReleased += OnPoolableReleased;
        }
        StartTimers();
    }

    public override void HandleDestroy() => CancelTimers();

    private void OnPoolableInstantiated(Poolable poolable) => StartTimers();

    private void OnPoolableReleased(Poolable poolable) => CancelTimers();

    private void StartTimers()
    {
        CancelTimers();
        if (particleSystems is null) return;
        var tweens = World.Tweens;
        foreach (var effect in particleSystems)
        {
            if (effect is null) continue;
            // The duration is one emission cycle as authored: no start delay, no particle lifetimes.
            releaseTimers.Add(tweens.DelayedCall(null, effect.Duration, releaseStep, effect.UseUnscaledTime).ReturnWhenStopped().Id);
            timersLeft++;
        }
    }

    // Each timer fires once; the last one to fire releases the object.
    private void ReleaseStep()
    {
        if (--timersLeft > 0) return;
        releaseTimers.Clear();
        if (boundPoolable.IsPresent()) boundPoolable.Release(true);
        else World.Destroy(SceneObject);
    }

    private void CancelTimers()
    {
        timersLeft = 0;
        if (releaseTimers.Count == 0) return;
        var tweens = World.Tweens;
        foreach (int id in releaseTimers) tweens.Cancel(id);
        releaseTimers.Clear();
    }
}
