namespace Brisvane.Engine;

/// <summary>
/// Marks a field whose value is authored with the scene or template (an editor-set field).
/// Instantiate copies these fields into the fresh components of a clone, remapping references
/// that point into the cloned hierarchy; every other field keeps the value its constructor gave.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true)]
public sealed class AuthoredAttribute : Attribute
{
    /// <summary>
    /// Leaving this reference out is a valid choice of the author (a panel a state may show, a
    /// sprite an image may draw). Other authored references are expected to be set; see
    /// <see cref="AuthoredReferences"/>.
    /// </summary>
    public bool Optional { get; init; }
}
