// Plays whole matches with the rules module and the computer players, no animation.
//   dotnet run -c Release --project bench/Kavro.Sim -- --seats sbot,bot --matches 10000 --seed 1 [--variant quick]
// Two kinds: a two-seat match (seats 2 and 4); four kinds: four seats. Kinds: random, bot, sbot.
// Every die is a fair draw from a generator seeded by --seed and the match index, so a run
// replays exactly whatever the number of threads.
using System.Diagnostics;
using System.Globalization;
using Kavro.Protocol.Players;
using Kavro.Protocol.Rules;

// Reads the options, builds one expert from the tuning values and the optional network, plays the
// matches through Simulator.Run, then prints a line per kind and the throughput. Errors caught in
// the options, the seat list or the network file end the run with exit code 2 before a match is
// played. With --timing set and an sbot seated, a second simulator reuses the same expert to time
// its moves. Numbers are parsed and results printed with the invariant culture, so the output does
// not change with the machine's locale.
var inv = CultureInfo.InvariantCulture;
string? seatsArg = null;
long matches = 10000;
ulong seed = 1;
int threads = Environment.ProcessorCount;
var tuning = new Dictionary<string, double>();
long timing = 0;
string? netFile = null;
var variant = MatchVariant.Full;
const string usage = """
    Usage: Kavro.Sim --seats KIND,KIND[,KIND,KIND] --matches N --seed S [--threads T]
                     [--timing M] [--expert Name=value,...] [--net FILE] [--variant full|quick]
           KIND is random, bot or sbot; two kinds play two seats, four kinds four seats.
           --timing M times the expert's moves over M more matches on one thread.
           --net FILE judges two-seat positions by that network instead of the shipped one.
           --variant quick plays the quick game: two tokens a seat, both home finishes.
    """;
try
{
    for (int i = 0; i < args.Length; i++)
    {
        // The bound is tested before i moves, so when the value is missing args[i] is still the
        // option and the message names it. On success i stops on the value, and the loop's own i++
        // steps past it.
        string Value() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{args[i]} needs a value.");
        switch (args[i])
        {
            case "--seats": seatsArg = Value(); break;
            case "--matches": matches = long.Parse(Value(), inv); break;
            case "--seed": seed = ulong.Parse(Value(), inv); break;
            case "--threads": threads = int.Parse(Value(), inv); break;
            case "--timing": timing = long.Parse(Value(), inv); break;
            case "--net": netFile = Value(); break;
            case "--variant":
                variant = Value() switch
                {
                    "full" => MatchVariant.Full,
                    "quick" => MatchVariant.Quick,
                    var v => throw new FormatException($"Unknown variant {v}: full or quick."),
                };
                break;
            case "--expert":
                foreach (var kv in Value().Split(',', StringSplitOptions.RemoveEmptyEntries))
                {
                    var parts = kv.Split('=');
                    if (parts.Length != 2) throw new FormatException($"Expected Name=value, got {kv}.");
                    // The indexer overwrites, so a name given twice keeps its last value.
                    tuning[parts[0]] = double.Parse(parts[1], inv);
                }
                break;
            default:
                throw new FormatException($"Unknown option {args[i]}.");
        }
    }
}
catch (Exception e) when (e is FormatException or OverflowException)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(usage);
    return 2;
}

string[] kinds = (seatsArg ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
// Without --seats the list is empty and fails the length test, so the option is in effect
// required. Zero is allowed for timing because it means no timing pass.
if (kinds.Length is not (2 or 4) || kinds.Any(k => !Simulator.Kinds.Contains(k)) || matches <= 0 || threads <= 0 || timing < 0)
{
    Console.Error.WriteLine(usage);
    return 2;
}

ExpertPlayer expert;
try
{
    ExpertNet? net = null;
    if (netFile is not null)
        using (var f = File.OpenRead(netFile)) net = ExpertNet.Read(f);
    expert = Simulator.ExpertFrom(tuning, net);
}
catch (Exception e) when (e is ArgumentException or IOException or InvalidDataException)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
var sim = new Simulator(kinds, expert) { Variant = variant };
// The clock starts after the network is loaded and the simulator built, so matches/s covers play
// alone.
var watch = Stopwatch.StartNew();
var result = sim.Run(matches, seed, threads);
watch.Stop();

foreach (var k in result.Kinds)
{
    // Wins are a share of SeatMatches, while ties and turns below are averages over Matches.
    var (lo, hi) = Statistics.Wilson(k.Wins, k.SeatMatches);
    Console.WriteLine(string.Format(inv, "{0} wins {1:0.000} [{2:0.000}, {3:0.000}] ties {4:0.000} turns {5:0} chi2p {6:0.0000}",
        k.Kind, (double)k.Wins / k.SeatMatches, lo, hi, (double)k.Ties / k.Matches,
        (double)k.Turns / k.Matches, Statistics.ChiSquaredUniformP(k.Faces)));
}
Console.WriteLine(string.Format(inv, "matches/s {0:0}", matches / watch.Elapsed.TotalSeconds));

if (timing > 0 && kinds.Contains("sbot"))
{
    var ticks = new List<long>();
    var evals = new List<int>();
    // One thread keeps the moves from competing for cores, and lets the callback add to plain
    // lists without a lock.
    new Simulator(kinds, expert) { Variant = variant, ExpertTimer = (t, e) => { ticks.Add(t); evals.Add(e); } }.Run(timing, seed, threads: 1);
    // Sorting lets the percentiles be read by index: with 200 moves, p50 is element 100, p99
    // element 198 and max element 199. The two lists are sorted apart, so equal indexes no longer
    // mean the same move.
    ticks.Sort();
    evals.Sort();
    double Ms(long t) => t * 1000.0 / Stopwatch.Frequency;
    Console.WriteLine(string.Format(inv, "expert move ms mean {0:0.000} p50 {1:0.000} p99 {2:0.000} max {3:0.000} moves {4} positions mean {5:0} max {6}",
        ticks.Average(t => Ms(t)), Ms(ticks[ticks.Count / 2]), Ms(ticks[(int)(ticks.Count * 0.99)]), Ms(ticks[^1]), ticks.Count,
        evals.Average(), evals[^1]));
}
return 0;
