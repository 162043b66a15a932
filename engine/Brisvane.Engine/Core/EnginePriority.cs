namespace Brisvane.Engine;

/// <summary>
/// Startup priorities of the engine's own components: they come alive before any game
/// behaviour of the same batch, so a game's creation hook finds its bodies and cameras ready.
/// </summary>
public static class EnginePriority
{
    public const int Physics = -10000;
    public const int Rendering = -9000;
    public const int UI = -8000;
}
