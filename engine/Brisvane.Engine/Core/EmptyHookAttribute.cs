namespace Brisvane.Engine;

/// <summary>
/// Marks a hook override that does nothing: a base class that declares the hook so its
/// subclasses can override it again. The engine schedules the frame, late-frame and
/// physics-step hooks only for classes whose most derived override is not marked, so a manager
/// or controller that never overrides them costs nothing per frame.
/// </summary>
[AttributeUsage(AttributeTargets.Method, Inherited = false)]
public sealed class EmptyHookAttribute : Attribute
{
}
