using System.Numerics;
using Kavro.Protocol.Rules;

namespace Kavro.Protocol.Players;

/// <summary>
/// The expert's two-seat judgement, learned by playing: a small network that reads a position from
/// one seat's side and gives that seat's chance of winning. Trained by bench/Kavro.Train on
/// matches against the normal computer player (fair dice, temporal-difference targets).
/// </summary>
/// <remarks>The inputs per side: how many tokens stand on each square of its route, the base and
/// home counts, the squares still to walk, and the danger its lone tokens are in (the same hit
/// chance the race judgement uses); then who rolls next and the points apart. Most inputs are zero,
/// so the first layer only adds the rows of the inputs that are not.</remarks>
public sealed class ExpertNet
{
    private const int Route = 56;               // travel 0..55: track and column (home is counted apart)
    private const int BaseAt = Route, HomeAt = Route + 5, RestAt = Route + 10, RiskAt = Route + 11,
        ThreatsAt = Route + 12, WorstAt = Route + 13;
    private const int Side = Route + 14;
    private const int MoverAt = 2 * Side, ChanceAt = MoverAt + 1, PointsAt = MoverAt + 2;
    public const int Inputs = PointsAt + 1;
    /// <summary>Inputs that can be set at once: the tokens on their squares, the counts, the rest.</summary>
    public const int MaxActive = 2 * (4 + 2 + 4) + 3;

    private const uint Magic = 0x4B4E4554;      // "KNET"

    public int Hidden { get; }
    /// <summary>First layer, input-major: row i is W1[i * Hidden .. (i + 1) * Hidden).</summary>
    public float[] W1 { get; }
    public float[] B1 { get; }
    public float[] W2 { get; }
    public float[] B2 { get; } = new float[1];

    public ExpertNet(int hidden)
    {
        if (hidden is < 1 or > 1024) throw new ArgumentOutOfRangeException(nameof(hidden));
        Hidden = hidden;
        W1 = new float[Inputs * hidden];
        B1 = new float[hidden];
        W2 = new float[hidden];
    }

    private static readonly Lazy<ExpertNet?> Shipped = new(() =>
    {
        using var s = typeof(ExpertNet).Assembly.GetManifestResourceStream("Kavro.Protocol.Players.ExpertNet.bin");
        return s is null ? null : Read(s);
    });

    /// <summary>The network that ships with the game, or null in a build without one.</summary>
    public static ExpertNet? Default => Shipped.Value;

    /// <summary>The chance that <paramref name="me"/> wins from this two-seat position.</summary>
    public float Value(in MatchState state, int me)
    {
        Span<int> index = stackalloc int[MaxActive];
        Span<float> value = stackalloc float[MaxActive];
        int n = Features(in state, me, index, value);
        Span<float> h = stackalloc float[Hidden];
        return Forward(index[..n], value[..n], h);
    }

    /// <summary>The output for active inputs, with the hidden layer's outputs written to <paramref name="h"/>.</summary>
    public float Forward(ReadOnlySpan<int> index, ReadOnlySpan<float> value, Span<float> h)
    {
        int hidden = Hidden;
        B1.AsSpan().CopyTo(h);
        int width = Vector<float>.Count, wide = hidden - hidden % width;
        for (int k = 0; k < index.Length; k++)
        {
            var row = W1.AsSpan(index[k] * hidden, hidden);
            float x = value[k];
            var xs = new Vector<float>(x);
            int j = 0;
            for (; j < wide; j += width)
                (new Vector<float>(h[j..]) + xs * new Vector<float>(row[j..])).CopyTo(h[j..]);
            for (; j < hidden; j++) h[j] += x * row[j];
        }
        float z = B2[0];
        for (int j = 0; j < hidden; j++)
        {
            if (h[j] < 0) h[j] = 0;
            z += h[j] * W2[j];
        }
        return 1f / (1f + MathF.Exp(-z));
    }

    /// <summary>Writes the active inputs of a position seen from seat <paramref name="me"/>; returns how many.</summary>
    public static int Features(in MatchState state, int me, Span<int> index, Span<float> value)
    {
        if (state.SeatCount != 2) throw new ArgumentException("The network judges two-seat matches.", nameof(state));
        int opp = me == 4 ? 2 : 4;
        Span<int> travels = stackalloc int[16];
        ExpertPlayer.Travels(in state, travels);
        int n = 0;
        n = SideFeatures(in state, me, 0, travels, index, value, n);
        n = SideFeatures(in state, opp, Side, travels, index, value, n);
        if (state.Seat == me)
        {
            index[n] = MoverAt; value[n++] = 1;
            if (state.Chance > 0) { index[n] = ChanceAt; value[n++] = Math.Min(state.Chance, 3) / 3f; }
        }
        float apart = Math.Clamp((state.PointsOf(me) - state.PointsOf(opp)) / 200f, -3f, 3f);
        if (apart != 0) { index[n] = PointsAt; value[n++] = apart; }
        return n;
    }

    private static int SideFeatures(in MatchState state, int seat, int at, ReadOnlySpan<int> travels,
                                    Span<int> index, Span<float> value, int n)
    {
        int first = LudoRules.FirstToken(seat), inBase = 0, home = 0, rest = 0, threats = 0;
        float risk = 0, worst = 0;
        int start = n;
        for (int t = first; t < first + 4; t++)
        {
            int p = state.Positions[t];
            if (p == LudoRules.Home) { home++; continue; }
            if (p == LudoRules.Base) { inBase++; rest += LudoRules.HomeTravel + 1; continue; }
            int travel = travels[t];
            rest += LudoRules.HomeTravel - travel;
            // Tokens on one square share an input: its count.
            bool seen = false;
            for (int k = start; k < n; k++)
                if (index[k] == at + travel) { value[k]++; seen = true; break; }
            if (!seen) { index[n] = at + travel; value[n++] = 1; }
            if (p >= LudoRules.ColumnFirst || LudoRules.IsSafe(p) || LudoRules.CountAt(state.Positions, p) > 1) continue;
            float hit = (float)ExpertPlayer.HitChance(in state, seat, p, travels);
            if (hit <= 0) continue;
            threats++;
            risk += hit * (travel + 1) / 56f;
            worst = Math.Max(worst, hit);
        }
        index[n] = at + BaseAt + inBase; value[n++] = 1;
        index[n] = at + HomeAt + home; value[n++] = 1;
        index[n] = at + RestAt; value[n++] = rest / 228f;
        if (threats > 0)
        {
            index[n] = at + RiskAt; value[n++] = risk;
            index[n] = at + ThreatsAt; value[n++] = threats / 4f;
            index[n] = at + WorstAt; value[n++] = worst;
        }
        return n;
    }

    public void Write(Stream s)
    {
        var w = new BinaryWriter(s);
        w.Write(Magic); w.Write((uint)Inputs); w.Write((uint)Hidden);
        foreach (var v in W1) w.Write(v);
        foreach (var v in B1) w.Write(v);
        foreach (var v in W2) w.Write(v);
        w.Write(B2[0]);
        w.Flush();
    }

    public static ExpertNet Read(Stream s)
    {
        var r = new BinaryReader(s);
        if (r.ReadUInt32() != Magic || r.ReadUInt32() != Inputs) throw new InvalidDataException("Not a network for these inputs.");
        var net = new ExpertNet((int)r.ReadUInt32());
        for (int i = 0; i < net.W1.Length; i++) net.W1[i] = r.ReadSingle();
        for (int i = 0; i < net.B1.Length; i++) net.B1[i] = r.ReadSingle();
        for (int i = 0; i < net.W2.Length; i++) net.W2[i] = r.ReadSingle();
        net.B2[0] = r.ReadSingle();
        return net;
    }
}
