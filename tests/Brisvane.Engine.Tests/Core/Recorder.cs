using Brisvane.Engine;

namespace Brisvane.Engine.Tests.Core;

/// <summary>A list of notes shared by reference (clones of a recorder write to the same one).</summary>
public sealed class Journal : List<string>
{
}

/// <summary>Writes every lifecycle hook it receives into a shared journal, as "label:Hook".</summary>
public class Recorder : Behaviour
{
    [Authored] public string label = "";
    [Authored] public Journal? journal;

    private void Note(string hook) => journal?.Add($"{label}:{hook}");

    public override void HandleCreate() => Note("Create");
    public override void HandleEnable() => Note("Enable");
    public override void HandleDisable() => Note("Disable");
    public override void HandleStart() => Note("Start");
    public override void HandleFrame() => Note("Frame");
    public override void HandleLateFrame() => Note("Late");
    public override void HandleDestroy() => Note("Destroy");
}

[StartupPriority(-90)]
public class EarlyRecorder : Recorder
{
}

[StartupPriority(50)]
public class LateRecorder : Recorder
{
}

/// <summary>Inherits its parent's priority.</summary>
public class EarlyChildRecorder : EarlyRecorder
{
}
