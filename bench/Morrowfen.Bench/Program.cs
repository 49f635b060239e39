using System.Reflection;
using Morrowfen.Bench;

if (args is [BootScenario.BareWindowFlag]) return BootScenario.RunBareWindow();

// Each scenario is a class implementing IBenchScenario; run one or more by name: `dotnet run -c Release --project bench/Morrowfen.Bench -- frameloop`.
var scenarios = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBenchScenario).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
    .Select(t => (IBenchScenario)Activator.CreateInstance(t)!)
    .OrderBy(s => s.Name, StringComparer.Ordinal)
    .ToDictionary(s => s.Name, StringComparer.Ordinal);

if (args.Length == 0)
{
    Console.WriteLine("usage: Morrowfen.Bench SCENARIO [SCENARIO...]");
    Console.WriteLine("scenarios: " + string.Join(" ", scenarios.Keys));
    return 1;
}

var exit = 0;
foreach (var name in args)
{
    if (!scenarios.TryGetValue(name, out var scenario))
    {
        Console.Error.WriteLine($"unknown scenario '{name}'; known: {string.Join(" ", scenarios.Keys)}");
        exit = 1;
        continue;
    }
    try
    {
        scenario.Run();
    }
    catch (ArgumentException e)
    {
        // A scenario's settings (environment variables) were off: say which, without a stack.
        Console.Error.WriteLine($"{name}: {e.Message}");
        exit = 1;
    }
}
return exit;

namespace Morrowfen.Bench
{
    /// <summary>One named benchmark; prints machine-readable `name key=value ...` lines.</summary>
    public interface IBenchScenario
    {
        string Name { get; }
        void Run();
    }

    public static class BenchUtil
    {
        /// <summary>Bytes allocated on this thread while running <paramref name="body"/>.</summary>
        public static long AllocatedBy(Action body)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            body();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        public static string F(double v) => v.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
    }
}
