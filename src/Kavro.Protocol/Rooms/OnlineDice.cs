using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Kavro.Protocol.Rooms;

/// <summary>
/// The dice of an online match, which neither app chooses. Before the first roll the service
/// publishes SHA-256 of a secret; each app adds a seed of its own. Roll n is drawn from
/// HMAC-SHA256(secret, seeds, n) by rejection sampling, so every value 1..6 is exactly as likely.
/// After the match the secret is revealed and anyone can recompute every roll.
/// </summary>
public static class OnlineDice
{
    public const int SecretBytes = 32;
    /// <summary>An app's seed is at most this many characters.</summary>
    public const int MaxSeedLength = 64;
    // 252 = 42 * 6: bytes from 252 up would favour the low faces, so they are skipped.
    const int Accept = 252;

    public static byte[] NewSecret() => RandomNumberGenerator.GetBytes(SecretBytes);

    /// <summary>An app's seed: 16 random bytes in hex.</summary>
    public static string NewSeed() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    public static string Commitment(byte[] secret) => Convert.ToHexStringLower(SHA256.HashData(secret));

    public static bool IsSeed(string? seed) =>
        seed is { Length: > 0 and <= MaxSeedLength } && seed.All(c => char.IsAsciiLetterOrDigit(c) || c == '-');

    /// <summary>Roll number <paramref name="index"/> (0 = the match's first roll), 1..6.</summary>
    public static int Roll(byte[] secret, IReadOnlyList<string> seeds, long index)
    {
        using var hmac = new HMACSHA256(secret);
        var prefix = Encoding.UTF8.GetBytes("kavro-dice\n" + string.Join("\n", seeds) + "\n");
        Span<byte> tail = stackalloc byte[12];
        BinaryPrimitives.WriteInt64BigEndian(tail, index);
        // Each round of 32 bytes fails only with (4/256)^32; the round counter keeps going regardless.
        for (uint round = 0; ; round++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(tail[8..], round);
            var data = new byte[prefix.Length + tail.Length];
            prefix.CopyTo(data, 0);
            tail.CopyTo(data.AsSpan(prefix.Length));
            foreach (var b in hmac.ComputeHash(data))
                if (b < Accept) return b % 6 + 1;
        }
    }

    /// <summary>What checking a finished match's dice found.</summary>
    public sealed record Verification(bool CommitmentMatches, int Checked, int FirstMismatch)
    {
        /// <summary>The secret is the one promised and every roll is the one it gives.</summary>
        public bool AllMatch => CommitmentMatches && FirstMismatch < 0;
    }

    /// <summary>Recomputes every roll from the revealed secret and the seeds. <see cref="Verification.FirstMismatch"/> is -1 when all agree.</summary>
    public static Verification Verify(DiceRecord dice)
    {
        byte[] secret;
        try { secret = Convert.FromHexString(dice.Secret); }
        catch (FormatException) { return new Verification(false, 0, dice.Rolls.Length > 0 ? 0 : -1); }
        var promised = Commitment(secret) == dice.Commitment.ToLowerInvariant() && secret.Length > 0;
        for (var i = 0; i < dice.Rolls.Length; i++)
            if (Roll(secret, dice.Seeds, i) != dice.Rolls[i]) return new Verification(promised, i + 1, i);
        return new Verification(promised, dice.Rolls.Length, -1);
    }
}
