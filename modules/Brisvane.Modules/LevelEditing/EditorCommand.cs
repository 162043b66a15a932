namespace Brisvane.Modules;

/// <summary>What a key of the level editor does.</summary>
public enum EditorCommand
{
    Undo,
    Redo,
    Save,
    Play,
    PlayHere,
    Check,
    Help,
    Copy,
    Delete,
    Grid,
    ZoomIn,
    ZoomOut,
    NudgeLeft,
    NudgeRight,
    NudgeUp,
    NudgeDown,
    ScrollUp,
    ScrollDown,
    Bottom,
    Top,
    Back,
    Place,
}
