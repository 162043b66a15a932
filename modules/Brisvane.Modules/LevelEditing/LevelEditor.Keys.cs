/*
 * Offers a key first to the value being typed, then to an open help panel, then to the palette's
 * number keys, and last to the commands; false means the key was not used.
 */
using Brisvane.Engine;

namespace Brisvane.Modules;

public sealed partial class LevelEditor
{
    // ------------------------------------------------------------------ keys

    bool IInputHandler.HandleKeyDown(Key key)
    {
        var input = World.Input;
        long frame = World.Time.FrameCount;
        if (key == EditorKeys.LeftControl || key == EditorKeys.RightControl) ctrlFrame = frame;
        if (key == EditorKeys.LeftShift || key == EditorKeys.RightShift) shiftFrame = frame;
        // A modifier counts if it is held or went down in this frame or the one before.
        bool ctrl = input.GetKey(EditorKeys.LeftControl) || input.GetKey(EditorKeys.RightControl) || frame - ctrlFrame <= 1;
        bool shift = input.GetKey(EditorKeys.LeftShift) || input.GetKey(EditorKeys.RightShift) || frame - shiftFrame <= 1;
        if (typingRow >= 0) return Type(key, shift);
        // Escape, F1 and H pass on to the command lookup instead of closing the help here.
        if (Ui.HelpPanel.ActiveSelf && key != Key.Escape && key != EditorKeys.F1 && key != new Key('H'))
        {
            ShowHelp(false);
            return true;
        }
        if (!ctrl && EditorKeys.PlaceNumber(key) is int n and > 0)
        {
            var kinds = Ui.Palette;
            if (n > kinds.Count) return false;
            var at = input.PointerPosition;
            // With the pointer outside the view, the thing goes to the view's centre.
            PlaceAt(kinds[n - 1].Kind, View.Area.Contains(at) ? at : View.Area.Center);
            return true;
        }
        if (EditorKeys.CommandOf(key, ctrl, shift) is not { } command) return false;
        Run(command);
        return true;
    }
}
