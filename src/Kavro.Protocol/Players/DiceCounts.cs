using System.Globalization;

namespace Kavro.Protocol.Players;

/// <summary>
/// A tally of die rolls: how often each face came up, and the runs without a six. The game keeps one
/// for the player's own seat and the server one for every online roll; both read the same figures
/// and the same verdict from it.
/// </summary>
public sealed class DiceCounts
{
    /// <summary>Below this many rolls a χ² test says little (fewer than ten expected per face), so no verdict is given.</summary>
    public const long MinRolls = 60;
    /// <summary>A p-value below this is called out as uneven.</summary>
    public const double Alpha = 0.01;

    /// <summary>The API endpoint that answers the signed-in player's tally kept by the server (<see cref="Write"/>'s line).</summary>
    public const string Endpoint = "dice_counts";

    private readonly long[] _faces = new long[6];

    public long Total { get; private set; }
    /// <summary>Rolls since the last six.</summary>
    public long RunWithoutSix { get; private set; }
    /// <summary>The longest run of rolls without a six so far.</summary>
    public long LongestWithoutSix { get; private set; }

    public ReadOnlySpan<long> Faces => _faces;
    public long Count(int face) => _faces[face - 1];

    /// <summary>Counts one roll; anything but 1..6 is not a roll and is ignored.</summary>
    public bool Add(int die)
    {
        if ((uint)(die - 1) > 5) return false;
        _faces[die - 1]++;
        Total++;
        if (die == 6) RunWithoutSix = 0;
        else LongestWithoutSix = Math.Max(LongestWithoutSix, ++RunWithoutSix);
        return true;
    }

    public void AddAll(IEnumerable<int> dice)
    {
        foreach (var d in dice) Add(d);
    }

    /// <summary>Each face's count expected of a fair die.</summary>
    public double Expected => Total / 6.0;

    public double SixesPer100 => Total == 0 ? 0 : 100.0 * _faces[5] / Total;

    /// <summary>p-value of the χ² test that the six faces are equally likely; 1 with no rolls.</summary>
    public double PValue => Statistics.ChiSquaredUniformP(_faces);

    public bool EnoughForVerdict => Total >= MinRolls;

    public bool LooksFair => !EnoughForVerdict || PValue >= Alpha;

    /// <summary>The verdict in plain words, for <paramref name="whose"/> rolls ("Your", "All") of a <paramref name="kind"/> ("online").</summary>
    public string Verdict(string whose = "Your", string? kind = null)
    {
        var n = Number(Total);
        var what = kind is { Length: > 0 } ? kind + " " : "";
        if (Total == 0) return $"{whose} {what}rolls: none counted yet.";
        if (!EnoughForVerdict)
            return $"{whose} {n} {what}{(Total == 1 ? "roll is" : "rolls are")} too few to judge: a fair test needs {Number(MinRolls)} or more.";
        return PValue >= Alpha
            ? $"{whose} {n} {what}rolls look like a fair die: p = {PText(PValue)}"
            : $"{whose} {n} {what}rolls are more uneven than a fair die usually gives: p = {PText(PValue)}";
    }

    public static string Number(long n) => n.ToString("N0", CultureInfo.InvariantCulture);

    public static string PText(double p) => p switch
    {
        < 0.001 => "< 0.001",
        < 0.01 => p.ToString("0.000", CultureInfo.InvariantCulture),
        _ => p.ToString("0.00", CultureInfo.InvariantCulture),
    };

    /// <summary>One line: "dice1 c1 c2 c3 c4 c5 c6 run longest".</summary>
    public string Write() => string.Create(CultureInfo.InvariantCulture,
        $"dice1 {string.Join(' ', _faces)} {RunWithoutSix} {LongestWithoutSix}");

    /// <summary>Reads <see cref="Write"/>'s line; an empty tally for anything else.</summary>
    public static DiceCounts Read(string? text)
    {
        var counts = new DiceCounts();
        var parts = (text ?? "").Trim().Split(' ');
        if (parts.Length != 9 || parts[0] != "dice1") return counts;
        var v = new long[8];
        for (var i = 0; i < 8; i++)
            if (!long.TryParse(parts[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out v[i])) return new DiceCounts();
        long total = 0;
        for (var i = 0; i < 6; i++) total += v[i];
        // A run longer than the rolls is not a tally this class wrote.
        if (v[7] > total || v[6] > v[7]) return counts;
        v.AsSpan(0, 6).CopyTo(counts._faces);
        counts.Total = total;
        counts.RunWithoutSix = v[6];
        counts.LongestWithoutSix = v[7];
        return counts;
    }

    /// <summary>The tally of two tallies, for rolls counted in separate places (the runs are not joined).</summary>
    public void Merge(DiceCounts other)
    {
        for (var i = 0; i < 6; i++) _faces[i] += other._faces[i];
        Total += other.Total;
        LongestWithoutSix = Math.Max(LongestWithoutSix, other.LongestWithoutSix);
    }
}
