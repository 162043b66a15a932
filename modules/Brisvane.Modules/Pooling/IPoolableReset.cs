namespace Brisvane.Modules;

/// <summary>
/// A component of a pooled object that puts itself back as a fresh copy would be, each time its
/// object is handed out of the pool again (not on the first hand-out, which is a fresh copy). It
/// runs while the object is still inactive, after its bodies took their template's velocities.
/// </summary>
public interface IPoolableReset
{
    void ResetForReuse();
}
