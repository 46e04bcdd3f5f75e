/*
 * Finds the benchmarks in this assembly by reflection, runs the one named by the first argument,
 * or the whole set for "all" or no argument, and prints figures through Report. A new benchmark
 * needs no registration, just a concrete IBenchmark class with a public parameterless constructor.
 */
namespace Hopscape.Bench;

/// <summary>A benchmark: runs its workload and reports figures as "NAME.metric: VALUE UNIT" lines.</summary>
public interface IBenchmark
{
    string Name { get; }
    void Run(Report report);
}

public sealed class Report
{
    private readonly string prefix;
    public Report(string prefix) => this.prefix = prefix;
    /// <summary>Figures of one case of the benchmark, named NAME.CASE.metric.</summary>
    public Report Sub(string name) => new(prefix + "." + name);
    /// <summary>
    /// Invariant formatting keeps the decimal point the same in any locale, with at most three
    /// decimals, so 2.5 prints as "2.5".
    /// </summary>
    public void Figure(string metric, double value, string unit) =>
        Console.WriteLine(FormattableString.Invariant($"{prefix}.{metric}: {value:0.###} {unit}"));
}

public static class Program
{
    public static int Main(string[] args)
    {
        var all = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        string which = args.Length > 0 ? args[0] : "all";
        // The name must match exactly, including case.
        var chosen = which == "all" ? all : all.Where(b => b.Name == which).ToList();
        if (chosen.Count == 0)
        {
            Console.Error.WriteLine($"unknown benchmark \"{which}\"; known: {string.Join(", ", all.Select(b => b.Name))}, all");
            return 2;
        }
        foreach (var b in chosen) b.Run(new Report(b.Name));
        return 0;
    }

    /// <summary>Median of a sample, in the sample's unit.</summary>
    public static double Median(List<double> xs)
    {
        // Sorts a copy, so the caller's list keeps its order.
        var s = xs.OrderBy(x => x).ToList();
        // An even count averages the middle two, so 1, 2, 4, 9 gives 3. An empty list gives 0.
        return s.Count == 0 ? 0 : s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }
}
