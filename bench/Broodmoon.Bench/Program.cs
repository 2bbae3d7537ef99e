/*
 * Turns the command line into a set of benchmark options and a list of scenarios, then runs those
 * scenarios one after another against standard output. Main first has Discover build the name
 * table by reflection, then reads the arguments left to right, and resolves every name before the
 * first scenario starts, so a misspelt last name costs no benchmark time. Bad input ends in Usage,
 * which writes to standard error and gives exit code 2.
 */
using System.Globalization;
using System.Reflection;

namespace Broodmoon.Bench;

/// <summary>
/// The headless benchmarks: `dotnet run -c Release --project bench/Broodmoon.Bench -- NAME...`
/// runs the named scenarios (or "all"); `--list` names them. Options: `--units 100,500`,
/// `--frames N`, `--warmup N`, `--seed N`. Each scenario prints one JSON line per unit count.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var scenarios = Discover();
        var options = BenchOptions.Default;
        var names = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            // Advances the loop's own i, so the value is consumed and not read again as a scenario
            // name. It takes whatever follows, even another option: "--frames --list" fails in
            // int.Parse.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{a} needs a value");
            try
            {
                switch (a)
                {
                    case "--list":
                        foreach (var s in scenarios.Values) Console.WriteLine($"{s.Name}\t{s.Description}");
                        return 0;
                    case "--units":
                        // ToArray forces the parsing to happen here, inside the try; a lazy query
                        // would throw later, outside the catch. Empty entries are dropped, so
                        // "100,,500" gives 100 and 500.
                        options = options with { Units = Next().Split(',', StringSplitOptions.RemoveEmptyEntries).Select(Positive).ToArray() };
                        break;
                    case "--frames":
                        options = options with { Frames = Positive(Next()) };
                        break;
                    case "--warmup":
                        options = options with { WarmupFrames = NonNegative(Next()) };
                        break;
                    case "--seed":
                        options = options with { Seed = int.Parse(Next(), CultureInfo.InvariantCulture) };
                        break;
                    default:
                        if (a.StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"unknown option {a}");
                        names.Add(a);
                        break;
                }
            }
            catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
            {
                Console.Error.WriteLine(e.Message);
                return Usage(scenarios);
            }
        }

        if (names.Count == 0) return Usage(scenarios);
        var chosen = names.Contains("all") ? scenarios.Values.ToList() : new List<IBenchScenario>();
        foreach (var n in names.Where(n => n != "all"))
        {
            if (!scenarios.TryGetValue(n, out var s))
            {
                Console.Error.WriteLine($"no scenario called '{n}'");
                return Usage(scenarios);
            }
            chosen.Add(s);
        }
        foreach (var s in chosen) s.Run(options, Console.Out);
        return 0;
    }

    /// <summary>Every scenario in this assembly, by name.</summary>
    public static SortedDictionary<string, IBenchScenario> Discover()
    {
        var found = new SortedDictionary<string, IBenchScenario>(StringComparer.Ordinal);
        foreach (var t in typeof(Program).Assembly.GetTypes())
        {
            // Abstract types and interfaces cannot be instantiated, so they are passed over.
            if (t is not { IsAbstract: false, IsInterface: false } || !typeof(IBenchScenario).IsAssignableFrom(t)) continue;
            // Activator.CreateInstance below needs a public parameterless constructor; a scenario
            // without one is left out silently.
            if (t.GetConstructor(BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes) is null) continue;
            var s = (IBenchScenario)Activator.CreateInstance(t)!;
            // Name is the key and is matched case-sensitively; two scenarios sharing one would
            // leave only the later found.
            found[s.Name] = s;
        }
        return found;
    }

    private static int Positive(string s)
    {
        var v = int.Parse(s, CultureInfo.InvariantCulture);
        return v > 0 ? v : throw new ArgumentException($"{s} is not a positive number");
    }

    private static int NonNegative(string s)
    {
        var v = int.Parse(s, CultureInfo.InvariantCulture);
        return v >= 0 ? v : throw new ArgumentException($"{s} is negative");
    }

    private static int Usage(SortedDictionary<string, IBenchScenario> scenarios)
    {
        Console.Error.WriteLine("usage: Broodmoon.Bench NAME... | all | --list  [--units 100,250] [--frames N] [--warmup N] [--seed N]");
        Console.Error.WriteLine("scenarios: " + string.Join(", ", scenarios.Keys));
        return 2;
    }
}
