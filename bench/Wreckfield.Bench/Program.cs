using System.Reflection;

namespace Wreckfield.Bench;

/// <summary>
/// Runs the benchmark harnesses and prints their figures. Each harness is a class with
/// <c>public static void Run(TextWriter output)</c>; name some to run only those (e.g. "core store").
/// Build in Release: dotnet run -c Release --project bench/Wreckfield.Bench -- [names]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var harnesses = typeof(Program).Assembly.GetTypes()
            .Where(t => t.IsClass && t.Name.EndsWith("Bench", StringComparison.Ordinal))
            .Select(t => (type: t, run: t.GetMethod("Run", BindingFlags.Public | BindingFlags.Static, [typeof(TextWriter)])))
            .Where(h => h.run != null)
            .OrderBy(h => h.type.Name, StringComparer.Ordinal)
            .ToList();
        var wanted = args.Select(a => a.ToLowerInvariant()).ToHashSet();
#if DEBUG
        Console.WriteLine("warning: a Debug build; figures mean little (use -c Release)");
#endif
        foreach (var (type, run) in harnesses)
        {
            string name = type.Name[..^"Bench".Length].ToLowerInvariant();
            if (wanted.Count > 0 && !wanted.Contains(name)) continue;
            Console.WriteLine($"== {type.Name}");
            try { run!.Invoke(null, [Console.Out]); }
            catch (TargetInvocationException e) { Console.WriteLine($"failed: {e.InnerException}"); return 1; }
        }
        return 0;
    }
}
