namespace Brisvane.Engine;

/// <summary>
/// The order in which the engine creates, starts and updates behaviours: ascending, stable among
/// equals. A class without the attribute has its base class's priority, or 0.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class StartupPriorityAttribute(int priority) : Attribute
{
    public int Priority { get; } = priority;
}
