namespace Brisvane.Privacy;

/// <summary>Whether a consent dialog applies to the player.</summary>
public enum ConsentDialogState
{
    Unknown = 0,
    Applies = 1,
    DoesNotApply = 2,
}
