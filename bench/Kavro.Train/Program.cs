// Teaches the expert's two-seat network by playing the normal computer player.
//   dotnet run -c Release --project bench/Kavro.Train -- --games 3000000 --out src/Kavro.Protocol/Players/ExpertNet.bin
// The shipped network (hidden 64) came from two runs: a first one that learned only from the
// positions after its own moves, then a second from every position:
//   --games 2000000 --hidden 64 --lambda 0.7 --lr 0.03 --lr-end 0.002 --own-moves --out first.bin
//   --games 3000000 --init first.bin --lambda 0.7 --lr 0.005 --lr-end 0.0005 --seed 7 --out ExpertNet.bin
// Positions after the other seat's moves matter as much: a network that never saw one judged a
// seat with every token in its base as if it were ahead.
// Each match is played greedily by the network (one move ahead, fair dice); afterwards every
// position before a roll is pulled toward the lambda-return of the positions that followed it and the
// result. One thread learns: threads sharing the weights fought over their cache lines and ran
// slower than one, so try settings side by side in separate runs instead.
using System.Diagnostics;
using System.Globalization;
using Kavro.Protocol.Players;
using Kavro.Protocol.Rules;

var inv = CultureInfo.InvariantCulture;
long games = 1_000_000, evalEvery = 200_000;
int hidden = 64, evalThreads = 2, evalGames = 20_000;
double lr = 0.01, lrEnd = 0.002, lambda = 0.7, explore = 0.0;
bool ownMoves = false;
ulong seed = 1;
string? output = null, init = null;
for (int i = 0; i < args.Length; i++)
{
    string V() => args[++i];
    switch (args[i])
    {
        case "--games": games = long.Parse(V(), inv); break;
        case "--hidden": hidden = int.Parse(V(), inv); break;
        case "--eval-threads": evalThreads = int.Parse(V(), inv); break;
        case "--lr": lr = double.Parse(V(), inv); break;
        case "--lr-end": lrEnd = double.Parse(V(), inv); break;
        case "--lambda": lambda = double.Parse(V(), inv); break;
        case "--explore": explore = double.Parse(V(), inv); break;
        case "--seed": seed = ulong.Parse(V(), inv); break;
        case "--eval-every": evalEvery = long.Parse(V(), inv); break;
        case "--eval-games": evalGames = int.Parse(V(), inv); break;
        case "--out": output = V(); break;
        case "--init": init = V(); break;
        case "--own-moves": ownMoves = true; break;
        default: Console.Error.WriteLine($"Unknown option {args[i]}"); return 2;
    }
}

ExpertNet net;
if (init is not null)
{
    using var f = File.OpenRead(init);
    net = ExpertNet.Read(f);
}
else
{
    net = new ExpertNet(hidden);
    var r = new Xoshiro256(seed * 7919);
    float scale = MathF.Sqrt(2f / 12);
    for (int i = 0; i < net.W1.Length; i++) net.W1[i] = Gauss(r) * scale;
    for (int j = 0; j < net.Hidden; j++) net.W2[j] = Gauss(r) * 0.1f;
}

var watch = Stopwatch.StartNew();
long done = 0;
while (done < games)
{
    long batch = Math.Min(evalEvery, games - done);
    long from = done;
    var learner = new Learner(net, lambda, ownMoves);
    for (long g = from; g < from + batch; g++)
    {
        double progress = (double)g / games;
        float rate = (float)(lr * Math.Pow(lrEnd / lr, progress));
        learner.PlayAndLearn(seed, g, rate, explore);
    }
    done += batch;
    var (wins, n) = Evaluate(net, evalGames, seed + 1_000_003, evalThreads);
    var (lo, hi) = Statistics.Wilson(wins, n);
    Console.WriteLine(string.Format(inv, "{0,10} games  {1,6:0}s  greedy wins {2:0.0000} [{3:0.000}, {4:0.000}]",
        done, watch.Elapsed.TotalSeconds, (double)wins / n, lo, hi));
    if (output is not null)
    {
        using var f = File.Create(output);
        net.Write(f);
    }
}
return 0;

static float Gauss(Xoshiro256 r)
{
    double u1 = (r.NextUInt64() >> 11) * (1.0 / (1UL << 53)) + 1e-12, u2 = (r.NextUInt64() >> 11) * (1.0 / (1UL << 53));
    return (float)(Math.Sqrt(-2 * Math.Log(u1)) * Math.Cos(2 * Math.PI * u2));
}

static (long Wins, long Games) Evaluate(ExpertNet net, int games, ulong seed, int threads)
{
    long wins = 0;
    Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
    {
        var learner = new Learner(net, 0, false);
        long w = 0;
        for (long g = t; g < games; g += threads)
            if (learner.Play(seed, g, 0, record: false)) w++;
        Interlocked.Add(ref wins, w);
    });
    return (wins, games);
}

sealed class Learner(ExpertNet net, double lambda, bool ownMovesOnly)
{
    private const int MaxSteps = 4096;
    private readonly int[] _index = new int[MaxSteps * ExpertNet.MaxActive];
    private readonly float[] _value = new float[MaxSteps * ExpertNet.MaxActive];
    private readonly int[] _count = new int[MaxSteps];
    private readonly float[] _v = new float[MaxSteps];
    private readonly float[] _h = new float[net.Hidden];
    private int _steps;

    public void PlayAndLearn(ulong seed, long game, float rate, double explore)
    {
        bool won = Play(seed, game, explore, record: true);
        // Lambda-returns, from the end back.
        float g = won ? 1 : 0;
        for (int k = _steps - 1; k >= 0; k--)
        {
            float target = g;
            Update(k, target, rate);
            g = (float)((1 - lambda) * _v[k] + lambda * g);
        }
    }

    /// <summary>One match, the network's seat choosing greedily; true when it won.</summary>
    public bool Play(ulong seed, long game, double explore, bool record)
    {
        var dice = Xoshiro256.ForMatch(seed, game);
        var choices = Xoshiro256.ForMatch(seed ^ 0x5DEECE66DUL, game);
        int me = (game & 1) == 0 ? 4 : 2;
        var state = MatchState.New(2, dice.Next(2) == 0 ? 2 : 4);
        Span<int> movable = stackalloc int[4];
        Span<int> idx = stackalloc int[ExpertNet.MaxActive];
        Span<float> val = stackalloc float[ExpertNet.MaxActive];
        Span<float> h = _h;
        _steps = 0;
        int moves = 0;
        while (!state.IsOver)
        {
            if (++moves > 100_000) throw new InvalidOperationException("A match did not end.");
            int die = dice.RollDie();
            int n = state.Movable(die, movable);
            if (n == 0)
            {
                state.ApplyNoMove(die);
                if (record && !ownMovesOnly) Record(in state, me, h);
                continue;
            }
            if (state.Seat != me)
            {
                state.ApplyMove(BotChoice.Choose(state.Positions, state.Seat, die, choices).Token, die);
                if (record && !ownMovesOnly) Record(in state, me, h);
                continue;
            }
            int pick = -1;
            if (explore > 0 && n > 1 && (choices.NextUInt64() >> 11) * (1.0 / (1UL << 53)) < explore)
                pick = movable[choices.Next(n)];
            else
            {
                float best = float.NegativeInfinity;
                for (int i = 0; i < n; i++)
                {
                    var next = state;
                    next.ApplyMove(movable[i], die);
                    float v;
                    if (next.IsOver) v = next.Winner == me ? 1 : 0;
                    else
                    {
                        int a = ExpertNet.Features(in next, me, idx, val);
                        v = net.Forward(idx[..a], val[..a], h);
                    }
                    if (v > best) { best = v; pick = movable[i]; }
                }
            }
            state.ApplyMove(pick, die);
            if (record) Record(in state, me, h);
        }
        return state.Winner == me;
    }

    // Every position before a roll, whoever moved into it: the search judges those after the other
    // seat's moves as much as after its own.
    private void Record(in MatchState state, int me, Span<float> h)
    {
        if (state.IsOver || _steps >= MaxSteps) return;
        int c = ExpertNet.Features(in state, me, _index.AsSpan(_steps * ExpertNet.MaxActive, ExpertNet.MaxActive),
            _value.AsSpan(_steps * ExpertNet.MaxActive, ExpertNet.MaxActive));
        _count[_steps] = c;
        _v[_steps] = net.Forward(_index.AsSpan(_steps * ExpertNet.MaxActive, c), _value.AsSpan(_steps * ExpertNet.MaxActive, c), h);
        _steps++;
    }

    private void Update(int k, float target, float rate)
    {
        var index = _index.AsSpan(k * ExpertNet.MaxActive, _count[k]);
        var value = _value.AsSpan(k * ExpertNet.MaxActive, _count[k]);
        Span<float> h = _h;
        float v = net.Forward(index, value, h);
        float dz = (v - target) * rate;
        int hidden = net.Hidden;
        var w1 = net.W1;
        var w2 = net.W2;
        for (int j = 0; j < hidden; j++)
        {
            if (h[j] <= 0) continue;
            float dh = dz * w2[j];
            w2[j] -= dz * h[j];
            net.B1[j] -= dh;
            for (int a = 0; a < index.Length; a++) w1[index[a] * hidden + j] -= dh * value[a];
        }
        net.B2[0] -= dz;
    }
}
