using Brisvane.Engine;
using Brisvane.Engine.Desktop;
using Slingclimb.Demo;

namespace Slingclimb;

/// <summary>The game executable: options, the scene catalogue, then the window.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = DesktopOptions.Parse(args, gameFlags: new[] { "--demo" }, gameValues: null);
        if (!options.IsValid)
        {
            Console.Error.WriteLine($"slingclimb: {options.Error}");
            Console.Error.WriteLine(DesktopOptions.Usage);
            return DesktopHost.ExitBadOptions;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine("usage: slingclimb [options]");
            Console.WriteLine(DesktopOptions.Usage);
            return DesktopHost.ExitOk;
        }
        return new DesktopHost(options, BuildCatalogue(options)).Run();
    }

    /// <summary>The scenes the game can load, first one first (the demo until the game's own scenes are plugged in; --demo asks for it by name).</summary>
    public static SceneCatalogue BuildCatalogue(DesktopOptions options) =>
        new SceneCatalogue().Add(DemoScene.Name, DemoScene.Build);
}
