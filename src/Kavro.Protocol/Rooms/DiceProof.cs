using System.Text;

namespace Kavro.Protocol.Rooms;

/// <summary>
/// The whole proof of an online match's dice as one short text a player copies, saves or pastes into
/// the server's "/fair-dice/verify" page: the commitment, the revealed secret, the apps' seeds in order,
/// the rolls as this app received them (one digit each) and the match's code. The page's own script
/// reads the same lines, so the names below are the format.
/// </summary>
public sealed record DiceProof(string Match, string Commitment, string Secret, IReadOnlyList<string> Seeds, IReadOnlyList<int> Rolls)
{
    public const string Heading = "Kavro Ludo dice proof 1";
    /// <summary>The server's page that checks a pasted proof in the browser, under the site's root.</summary>
    public const string VerifyPage = "fair-dice/verify";
    public const string MatchKey = "match", CommitmentKey = "commitment", SecretKey = "secret", SeedKey = "seed", RollsKey = "rolls";
    /// <summary>Longer than any match's proof: a paste beyond this is not one.</summary>
    public const int MaxLength = 20_000;
    public const int MaxSeeds = 4;

    /// <summary>The proof of a finished match from the service's revealed dice and the rolls this app was sent.</summary>
    public static DiceProof Of(string match, DiceRecord dice, IReadOnlyList<int> received) =>
        new(match, dice.Commitment, dice.Secret, [.. dice.Seeds], [.. received]);

    public string Write()
    {
        var b = new StringBuilder();
        b.Append(Heading).Append('\n');
        b.Append(MatchKey).Append(": ").Append(Match).Append('\n');
        b.Append(CommitmentKey).Append(": ").Append(Commitment).Append('\n');
        b.Append(SecretKey).Append(": ").Append(Secret).Append('\n');
        foreach (var seed in Seeds) b.Append(SeedKey).Append(": ").Append(seed).Append('\n');
        b.Append(RollsKey).Append(": ");
        foreach (var r in Rolls) b.Append((char)('0' + r));
        return b.Append('\n').ToString();
    }

    /// <summary>Reads a proof's text back (blank lines, CR line ends and spaces around it are fine); null with the reason when it is not one.</summary>
    public static DiceProof? Read(string? text, out string? why)
    {
        why = "This is not a dice proof: it must start with \"" + Heading + "\".";
        if (string.IsNullOrWhiteSpace(text) || text.Length > MaxLength) return null;
        var lines = text.Replace("\r", "").Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0).ToArray();
        if (lines.Length == 0 || lines[0] != Heading) return null;
        string? match = null, commitment = null, secret = null, rolls = null;
        var seeds = new List<string>();
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            if (colon < 0) { why = $"The line \"{Cut(line)}\" is not a name and a value."; return null; }
            var key = line[..colon].Trim();
            var value = line[(colon + 1)..].Trim();
            switch (key)
            {
                case MatchKey: match = value; break;
                case CommitmentKey: commitment = value; break;
                case SecretKey: secret = value; break;
                case SeedKey: seeds.Add(value); break;
                case RollsKey: rolls = value; break;
                default: why = $"The proof has a line it does not know: \"{Cut(line)}\"."; return null;
            }
        }
        if (commitment is null || !IsHex(commitment, 64)) { why = "The commitment must be 64 hex digits."; return null; }
        if (secret is null || !IsHex(secret, 2 * OnlineDice.SecretBytes)) { why = "The secret must be 64 hex digits."; return null; }
        if (seeds.Count is 0 or > MaxSeeds || seeds.Any(s => s.Length > 0 && !OnlineDice.IsSeed(s))) { why = "The seeds are not valid."; return null; }
        if (rolls is null || rolls.Any(c => c is < '1' or > '6')) { why = "The rolls must be digits from 1 to 6."; return null; }
        why = null;
        return new DiceProof(match ?? "", commitment.ToLowerInvariant(), secret.ToLowerInvariant(), seeds, [.. rolls.Select(c => c - '0')]);
    }

    /// <summary>The proof as the service's dice record, for <see cref="OnlineDice.Verify"/>.</summary>
    public DiceRecord Dice => new() { Commitment = Commitment, Secret = Secret, Seeds = [.. Seeds], Rolls = [.. Rolls] };

    static bool IsHex(string s, int length) => s.Length == length && s.All(char.IsAsciiHexDigit);
    static string Cut(string s) => s.Length > 40 ? s[..40] + "…" : s;
}
