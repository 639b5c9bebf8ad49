using System.Reflection;
using BenchmarkDotNet.Running;

namespace Cleave.Benchmarks;

/// <summary>
/// A fast measurement for the quick mode: runs in seconds, prints each figure through the report
/// callback as one line "name: value unit".
/// </summary>
public interface IQuickBenchmark
{
    void Run(Action<string, double, string> report);
}

public static class Program
{
    /// <summary>
    /// <c>quick</c> runs every <see cref="IQuickBenchmark"/> of this assembly (optionally only those whose
    /// class name contains the second argument); anything else goes to BenchmarkDotNet's switcher.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "quick")
        {
            string? filter = args.Length > 1 ? args[1] : null;
            var types = typeof(Program).Assembly.GetTypes()
                .Where(t => typeof(IQuickBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
                .Where(t => filter is null || t.Name.Contains(filter, StringComparison.OrdinalIgnoreCase))
                .OrderBy(t => t.Name);
            foreach (Type t in types)
            {
                var bench = (IQuickBenchmark)Activator.CreateInstance(t)!;
                bench.Run(static (name, value, unit) => Console.WriteLine(
                    FormattableString.Invariant($"{name}: {value:0.###} {unit}")));
            }
            return 0;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
