/*
 * Pairs a name with a pointer binding; both can be changed after construction, and the
 * parameterless constructor leaves the name empty, not null.
 */
namespace Brisvane.Engine;

/// <summary>A named action of a player's input component.</summary>
public sealed class InputAction
{
    public InputAction() { }

    public InputAction(string name, PointerBinding binding = PointerBinding.None)
    {
        Name = name;
        Binding = binding;
    }

    public string Name { get; set; } = "";

    public PointerBinding Binding { get; set; }

    public override string ToString() => Name;
}
