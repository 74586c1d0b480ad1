using Wreckfield.Platform.Host;
using Wreckfield.Platform.Loop;

namespace Wreckfield.Desktop;

/// <summary>The window host (being written): until it lands, the game runs headless only.</summary>
public static class WindowHost
{
    /// <summary>Runs the engine in a window; returns the exit code.</summary>
    public static int Run(Engine engine, HostOptions options)
    {
        Console.Error.WriteLine("the window is not built yet: run with --headless");
        return 1;
    }
}
