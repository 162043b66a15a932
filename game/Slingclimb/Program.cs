namespace Slingclimb;

/// <summary>The game executable (the window host is plugged in next).</summary>
public static class Program
{
    public static int Main(string[] args) => 0;
}
