/*
 * Separates an edit carried out from one refused or one with nothing to do.
 */
namespace Brisvane.Modules;

public enum EditOutcome
{
    Done,
    Refused,
    Nothing,
}
