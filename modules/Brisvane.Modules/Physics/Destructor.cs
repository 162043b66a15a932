using Brisvane.Engine;

namespace Brisvane.Modules;

/// <summary>
/// Lets a moving trigger volume break destructibles according to the speed its owner reports.
/// Without a <see cref="getVelocity"/> callback it breaks nothing.
/// </summary>
public class Destructor : Behaviour
{
    /// <summary>The destructor's current speed.</summary>
    public delegate float GetVelocityDelegate();

    /// <summary>Supplied by the code that owns the destructor.</summary>
    public GetVelocityDelegate? getVelocity;

    // Said once per destructor, at the first destructible it could have broken.
    internal bool reportedNoVelocity;
}
