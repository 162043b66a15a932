namespace Brisvane.Modules;

/// <summary>The value of one field of a placed thing: a number, or a text (a choice or a line).</summary>
public readonly record struct EditValue(double Number, string? Text)
{
    public static EditValue Of(double number) => new(number, null);

    public static EditValue Of(string text) => new(0, text);

    public bool IsText => Text is not null;
}
