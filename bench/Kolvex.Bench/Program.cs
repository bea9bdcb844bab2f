/*
 * Finds the benchmarks by reflection over this assembly and runs the one named by the first
 * argument, or the whole set in name order for "all". A new benchmark needs no registration, only
 * a concrete class with a public parameterless constructor.
 */
using System.Reflection;

namespace Kolvex.Bench;

/// <summary>A benchmark: runs its scene and prints its figures.</summary>
public interface IBenchmark
{
    string Name { get; }
    string Description { get; }
    void Run(string[] args);
}

public static class Program
{
    public static int Main(string[] args)
    {
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name)
            .ToList();
        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            System.Console.WriteLine("usage: Kolvex.Bench <name|all> [options]");
            foreach (var b in all) System.Console.WriteLine($"  {b.Name,-16} {b.Description}");
            return 0;
        }
        var chosen = args[0] == "all" ? all : all.Where(b => b.Name == args[0]).ToList();
        if (chosen.Count == 0) { System.Console.Error.WriteLine($"no benchmark named '{args[0]}'"); return 2; }
        foreach (var b in chosen)
        {
            System.Console.WriteLine($"== {b.Name}");
            // Drops the name, so a benchmark sees only its options; under "all" the same options
            // go to each.
            b.Run(args.Skip(1).ToArray());
        }
        return 0;
    }
}
