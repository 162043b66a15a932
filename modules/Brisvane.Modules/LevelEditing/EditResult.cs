namespace Brisvane.Modules;

/// <summary>What came of an editing command: done, refused (and why, in the rule's words), or nothing to do.</summary>
public readonly record struct EditResult(EditOutcome Outcome, string Message)
{
    public static EditResult Done(string message = "") => new(EditOutcome.Done, message);

    public static EditResult Refused(string why) => new(EditOutcome.Refused, why);

    public static readonly EditResult Nothing = new(EditOutcome.Nothing, "");

    public bool IsDone => Outcome == EditOutcome.Done;

    public bool IsRefused => Outcome == EditOutcome.Refused;
}
