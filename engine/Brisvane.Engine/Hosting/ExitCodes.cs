namespace Brisvane.Engine;

/// <summary>The process exit codes every host and tool of ours uses.</summary>
public static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>The run failed: a fault, a write that did not happen, an attempt never decided.</summary>
    public const int Failed = 1;

    /// <summary>The command line was refused.</summary>
    public const int BadOptions = 2;

    /// <summary>There is no display to open a window on.</summary>
    public const int NoDisplay = 3;

    /// <summary>The display has no usable OpenGL: no GLX, or no OpenGL 3.3 core context.</summary>
    public const int NoOpenGl = 4;
}
