/*
 * Holds one required and up to four optional manager types, which the constructor copies by
 * position into public read-only fields.
 */
namespace Brisvane.Framework;

/// <summary>Names the persistent managers a behaviour class needs. Documentation for authors; nothing reads it at run time.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = true)]
public sealed class RequirePersistentManagerAttribute : Attribute
{
    public readonly Type requiredManagerType1;
    /// <summary>
    /// Null when the argument is left out: naming two types fills the first two fields and leaves 3
    /// to 5 null.
    /// </summary>
    public readonly Type? requiredManagerType2;
    public readonly Type? requiredManagerType3;
    public readonly Type? requiredManagerType4;
    public readonly Type? requiredManagerType5;

    /// <summary>
    /// A class can carry this attribute only once, so one use must name all its managers, five at
    /// most.
    /// </summary>
    public RequirePersistentManagerAttribute(Type requiredManager, Type? requiredManager2 = null, Type? requiredManager3 = null,
        Type? requiredManager4 = null, Type? requiredManager5 = null)
    {
        requiredManagerType1 = requiredManager;
        requiredManagerType2 = requiredManager2;
        requiredManagerType3 = requiredManager3;
        requiredManagerType4 = requiredManager4;
        requiredManagerType5 = requiredManager5;
    }
}
