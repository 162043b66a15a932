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
    protected readonly OrderedSet<Tween> releaseTimers = new();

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
            Tween? timer = null;
            // The duration is one emission cycle as authored: no start delay, no particle lifetimes.
            timer = tweens.DelayedCall(null, effect.Duration, () => ReleaseStep(timer!), effect.UseUnscaledTime);
            releaseTimers.Add(timer);
        }
    }

    private void ReleaseStep(Tween timer)
    {
        releaseTimers.Remove(timer);
        if (releaseTimers.Count > 0) return;
        if (boundPoolable.IsPresent()) boundPoolable.Release(true);
        else World.Destroy(SceneObject);
    }

    private void CancelTimers()
    {
        if (releaseTimers.Count == 0) return;
        var tweens = World.Tweens;
        foreach (var timer in releaseTimers) tweens.Cancel(timer.Id);
        releaseTimers.Clear();
    }
}
