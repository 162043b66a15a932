/*
 * Finds by reflection which of Behaviour's hooks a class overrides, and its startup priority, so
 * that callers test a bit instead of searching methods again. Get returns the cached record for a
 * type or runs the private constructor, which passes each entry of hookNames to FindHook and
 * gathers the flags.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Brisvane.Engine;

[Flags]
internal enum Hooks
{
    None = 0,
    Create = 1 << 0,
    Enable = 1 << 1,
    Disable = 1 << 2,
    Start = 1 << 3,
    Frame = 1 << 4,
    LateFrame = 1 << 5,
    PhysicsStep = 1 << 6,
    TriggerEnter = 1 << 7,
    TriggerStay = 1 << 8,
    TriggerExit = 1 << 9,
    CollisionEnter = 1 << 10,
    CollisionStay = 1 << 11,
    CollisionExit = 1 << 12,
    Destroy = 1 << 13,
    Triggers = TriggerEnter | TriggerStay | TriggerExit,
    Collisions = CollisionEnter | CollisionStay | CollisionExit,
}

/// <summary>What the engine needs to know about a behaviour class, found once per type.</summary>
internal sealed class BehaviourTypeInfo
{
    private static readonly ConcurrentDictionary<Type, BehaviourTypeInfo> cache = new();

    /// <summary>
    /// The constructor looks only for hooks listed here, so a new hook needs an entry as well as an
    /// enum value.
    /// </summary>
    private static readonly (string Name, Hooks Flag)[] hookNames =
    {
        (nameof(Behaviour.HandleCreate), Hooks.Create),
        (nameof(Behaviour.HandleEnable), Hooks.Enable),
        (nameof(Behaviour.HandleDisable), Hooks.Disable),
        (nameof(Behaviour.HandleStart), Hooks.Start),
        (nameof(Behaviour.HandleFrame), Hooks.Frame),
        (nameof(Behaviour.HandleLateFrame), Hooks.LateFrame),
        (nameof(Behaviour.HandlePhysicsStep), Hooks.PhysicsStep),
        (nameof(Behaviour.HandleTriggerEnter), Hooks.TriggerEnter),
        (nameof(Behaviour.HandleTriggerStay), Hooks.TriggerStay),
        (nameof(Behaviour.HandleTriggerExit), Hooks.TriggerExit),
        (nameof(Behaviour.HandleCollisionEnter), Hooks.CollisionEnter),
        (nameof(Behaviour.HandleCollisionStay), Hooks.CollisionStay),
        (nameof(Behaviour.HandleCollisionExit), Hooks.CollisionExit),
        (nameof(Behaviour.HandleDestroy), Hooks.Destroy),
    };

    public Type Type { get; }
    public int Priority { get; }
    public Hooks Overrides { get; }

    private BehaviourTypeInfo([DynamicallyAccessedMembers(Component.ComponentMembers)] Type type)
    {
        Type = type;
        Priority = type.GetCustomAttribute<StartupPriorityAttribute>(inherit: true)?.Priority ?? 0;
        Hooks flags = Hooks.None;
        foreach (var (name, flag) in hookNames)
        {
            var method = FindHook(type, name);
            if (method is null || method.DeclaringType == typeof(Behaviour)) continue;
            // Only the most derived override is checked. If A marks its HandleFrame empty, a
            // subclass that inherits it gets no Frame bit, while one that overrides it again
            // without the mark does.
            if (method.IsDefined(typeof(EmptyHookAttribute), inherit: false)) continue;
            flags |= flag;
        }
        Overrides = flags;
    }

    private static MethodInfo? FindHook([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] Type type, string name)
    {
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name || !m.IsVirtual) continue;
            // Skips a method that merely shares the name, such as an overload or a "new virtual"
            // one, because its base definition is not Behaviour's.
            if (m.GetBaseDefinition().DeclaringType != typeof(Behaviour)) continue;
            return m;
        }
        return null;
    }

    /// <summary>
    /// True when any bit matches: with only TriggerStay overridden, Has(Hooks.Triggers) is true.
    /// </summary>
    public bool Has(Hooks hook) => (Overrides & hook) != 0;

    /// <summary>
    /// Threads that miss together may each build a record, but GetOrAdd hands them all the same
    /// one.
    /// </summary>
    public static BehaviourTypeInfo Get([DynamicallyAccessedMembers(Component.ComponentMembers)] Type type) =>
        cache.TryGetValue(type, out var info) ? info : cache.GetOrAdd(type, new BehaviourTypeInfo(type));
}
