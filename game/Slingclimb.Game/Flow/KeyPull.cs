using Brisvane.Engine;
using Slingclimb.Session;

namespace Slingclimb.Flow;

/// <summary>
/// Space, Enter and the pad's A held as the pointer, for a pull (<see cref="GameKeys.Pull"/>): on
/// in a player's run (that has not turned it off) while an attempt is on, off everywhere else and
/// while paused.
/// </summary>
internal static class KeyPull
{
    public static void Follow(Input input, GameSession? session)
    {
        var pointer = input.KeyPointer;
        if (pointer.Keys.Count == 0) GameKeys.SetUpPull(pointer);
        pointer.Enabled = session is { KeysPull: true } && FlowState.InAttempt;
    }
}
