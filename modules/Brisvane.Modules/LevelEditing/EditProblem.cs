namespace Brisvane.Modules;

/// <summary>A problem of the level being edited, in the loader's words, and the thing it is about (none: the level as a whole).</summary>
public sealed record EditProblem(string Text, int? ThingId);
