using Brisvane.Engine;

namespace Brisvane.Framework;

/// <summary>The scene's player controller, which may name the character it controls.</summary>
[StartupPriority(-98)]
public class PlayerController : Controller
{
    [Authored(Optional = true)] public Character? controlledCharacter;

    public Character? ControlledCharacter => controlledCharacter;

    public T? GetControlledCharacter<T>() where T : Character => controlledCharacter as T;
}
