/*
 * Checks dice that both sides of an online match can recompute afterwards: a secret is promised by
 * its commitment, and each roll follows from the secret, the seeds and the roll's number. One
 * class tests freshly made secrets for even faces and for tampering that Verify must find. The
 * next pins the exact rolls for a fixed secret, so a change to the derivation shows even if the
 * dice stay fair. The last takes a DiceProof through Write and Read and then hands its Dice to
 * Verify.
 */
using Kavro.Protocol.Rooms;

namespace Kavro.Protocol.Tests.Rooms;

public class OnlineDiceTests
{
    /// <summary>
    /// Builds a record that is true in itself: the commitment and the rolls come from the same
    /// secret and seeds, with rolls numbered from 0. Tests then spoil one part and leave the rest
    /// valid.
    /// </summary>
    static DiceRecord Match(int rolls, out byte[] secret)
    {
        secret = OnlineDice.NewSecret();
        string[] seeds = [OnlineDice.NewSeed(), OnlineDice.NewSeed()];
        // A lambda cannot capture an out parameter, so the roll loop uses this local.
        var s = secret;
        return new DiceRecord
        {
            Commitment = OnlineDice.Commitment(secret), Secret = Convert.ToHexStringLower(secret), Seeds = seeds,
            Rolls = [.. Enumerable.Range(0, rolls).Select(i => OnlineDice.Roll(s, seeds, i))],
        };
    }

    [Fact]
    public void Every_face_comes_up_about_equally_and_the_same_inputs_give_the_same_roll()
    {
        var dice = Match(60_000, out var secret);
        var counts = dice.Rolls.GroupBy(r => r).ToDictionary(g => g.Key, g => g.Count());
        // GroupBy has no entry for a face that never came up, and the sum below would then leave
        // out that face's share. Checking that all six keys exist keeps the chi-square honest.
        Assert.Equal([1, 2, 3, 4, 5, 6], counts.Keys.Order());
        // 10,000 expected per face; chi-square with 5 degrees of freedom stays far below 25 for a fair die.
        var chi = counts.Values.Sum(c => (c - 10_000.0) * (c - 10_000.0) / 10_000.0);
        Assert.True(chi < 25, $"chi-square {chi}");
        Assert.Equal(dice.Rolls[123], OnlineDice.Roll(secret, dice.Seeds, 123));
        // An app's seed changes the rolls.
        var other = Enumerable.Range(0, 50).Select(i => OnlineDice.Roll(secret, [dice.Seeds[0], "another-seed"], i));
        Assert.NotEqual(dice.Rolls.Take(50), other);
    }

    [Fact]
    public void Verification_passes_a_true_record_and_names_a_tampered_roll()
    {
        var dice = Match(200, out _);
        Assert.True(OnlineDice.Verify(dice).AllMatch);

        var tampered = dice.Rolls.ToArray();
        // r % 6 + 1 turns 1 to 5 into the next face and 6 into 1. The result is always a different
        // but legal die, so only recomputing the roll can expose it.
        tampered[41] = tampered[41] % 6 + 1;
        var v = OnlineDice.Verify(new DiceRecord { Commitment = dice.Commitment, Secret = dice.Secret, Seeds = dice.Seeds, Rolls = tampered });
        Assert.False(v.AllMatch);
        Assert.Equal(41, v.FirstMismatch);
    }

    [Theory]
    [InlineData("other secret")]
    [InlineData("not hex")]
    public void A_secret_that_is_not_the_promised_one_fails(string which)
    {
        var dice = Match(20, out _);
        // One case is well-formed hex of another secret, the other cannot be decoded at all. Both
        // must come back as a failed check, not as an exception.
        var secret = which == "not hex" ? "zz" : Convert.ToHexStringLower(OnlineDice.NewSecret());
        var v = OnlineDice.Verify(new DiceRecord { Commitment = dice.Commitment, Secret = secret, Seeds = dice.Seeds, Rolls = dice.Rolls });
        Assert.False(v.CommitmentMatches);
        Assert.False(v.AllMatch);
    }
}

/// <summary>
/// The dice against answers computed once outside this code, with Python's hmac and hashlib:
/// python3 -c 'import hmac,hashlib;S=bytes(range(32));p=("kavro-dice\n"+"\n".join(SEEDS)+"\n").encode();
/// print([b%6+1 for r in range(9) for b in hmac.new(S,p+N.to_bytes(8,"big")+r.to_bytes(4,"big"),hashlib.sha256).digest() if b<252][0])'
/// for each roll N (the page's recipe on /fair-dice, looped over N).
/// </summary>
public class OnlineDiceFixedAnswerTests
{
    static readonly byte[] Secret = [.. Enumerable.Range(0, 32).Select(i => (byte)i)];
    const string CreatorSeed = "00112233445566778899aabbccddeeff";

    [Theory]
    // Two seeds of the same length that differ in their last digit only, and a match with one seed.
    [InlineData(new[] { CreatorSeed, "ffeeddccbbaa99887766554433221100" }, "5421162566414355454566625365145252621516")]
    [InlineData(new[] { CreatorSeed, "ffeeddccbbaa99887766554433221101" }, "5211513134323656352564165354143653464223")]
    [InlineData(new[] { "solo-seed" }, "3143114223151666312143165552163313525563")]
    public void A_given_secret_and_seeds_give_the_rolls_an_independent_implementation_gives(string[] seeds, string rolls)
    {
        var mine = string.Concat(Enumerable.Range(0, rolls.Length).Select(n => OnlineDice.Roll(Secret, seeds, n)));
        Assert.Equal(rolls, mine);
        // The commitment is made from the secret alone, so the same value holds for all three sets
        // of seeds.
        Assert.Equal("6304e602280064c7380d10375eacc5643a6277a89bcb4c7c03adb2e21cabc7e8", OnlineDice.Commitment(Secret));
    }

    /// <summary>
    /// 252 is 6 * 42, so the bytes 0 to 251 give each face 42 times and higher ones would favour
    /// the low faces. Without the skip, roll 166 would be 252 % 6 + 1 = 1 instead of 3, and roll
    /// 443 would be 4 instead of 90 % 6 + 1 = 1. Roll 8 gives 251 % 6 + 1 = 6.
    /// </summary>
    [Theory]
    // Roll 166's first byte is 252 (then 230): it is skipped and the die is 230 % 6 + 1. Roll 8's is 251, the highest taken.
    // Roll 443's first byte is 255 (then 90).
    [InlineData(166, 3)]
    [InlineData(8, 6)]
    [InlineData(443, 1)]
    public void The_rejection_boundary_is_exact(long n, int die) =>
        Assert.Equal(die, OnlineDice.Roll(Secret, [CreatorSeed, "ffeeddccbbaa99887766554433221100"], n));

    [Fact]
    public void A_tampered_first_roll_is_caught_at_the_first_roll()
    {
        string[] seeds = [CreatorSeed, "ffeeddccbbaa99887766554433221100"];
        var rolls = Enumerable.Range(0, 30).Select(n => OnlineDice.Roll(Secret, seeds, n)).ToArray();
        rolls[0] = rolls[0] % 6 + 1;
        var v = OnlineDice.Verify(new DiceRecord { Commitment = OnlineDice.Commitment(Secret), Secret = Convert.ToHexStringLower(Secret), Seeds = seeds, Rolls = rolls });
        Assert.True(v.CommitmentMatches);
        // Index 0 is a real mismatch here, so code that reads this value must not take 0 to mean
        // that nothing was found.
        Assert.Equal(0, v.FirstMismatch);
        Assert.False(v.AllMatch);
    }
}

public class DiceProofTests
{
    /// <summary>
    /// The rolls are truly derived from the secret and seeds, because the round-trip test also runs
    /// Verify on what it reads back.
    /// </summary>
    static DiceProof Sample()
    {
        var secret = OnlineDice.NewSecret();
        string[] seeds = [OnlineDice.NewSeed(), ""];
        return new DiceProof("48213377", OnlineDice.Commitment(secret), Convert.ToHexStringLower(secret), seeds,
            [.. Enumerable.Range(0, 150).Select(n => OnlineDice.Roll(secret, seeds, n))]);
    }

    [Fact]
    public void A_proof_reads_back_as_written_even_pasted_with_other_line_ends_and_blanks()
    {
        var proof = Sample();
        // Three forms of one proof: as written, with blank lines, indentation and CRLF line ends,
        // and with both hex values in capitals. The last must read back equal to the lower-case
        // original, so Read has to normalise the case.
        foreach (var text in new[] { proof.Write(), "\n  " + proof.Write().Replace("\n", "\r\n") + "\n\n", proof.Write().Replace(proof.Secret, proof.Secret.ToUpperInvariant()).Replace(proof.Commitment, proof.Commitment.ToUpperInvariant()) })
        {
            var back = DiceProof.Read(text, out var why);
            Assert.Null(why);
            Assert.NotNull(back);
            Assert.Equal(proof.Commitment, back.Commitment);
            Assert.Equal(proof.Secret, back.Secret);
            Assert.Equal(proof.Rolls, back.Rolls);
            Assert.True(OnlineDice.Verify(back.Dice).AllMatch);
        }
        var plain = DiceProof.Read(proof.Write(), out _)!;
        Assert.Equal(proof.Match, plain.Match);
        Assert.Equal(proof.Seeds, plain.Seeds);
        Assert.Equal(proof.Write(), plain.Write());
    }

    [Theory]
    [InlineData("", "must start with")]
    [InlineData("commitment: zz", "commitment must be 64 hex digits")]
    [InlineData("secret: 1234", "secret must be 64 hex digits")]
    [InlineData("rolls: 1237", "digits from 1 to 6")]
    [InlineData("seed: not a seed", "seeds are not valid")]
    [InlineData("colour: red", "does not know")]
    [InlineData("no colon here", "not a name and a value")]
    public void A_text_that_is_not_a_proof_says_why(string change, string why)
    {
        var lines = Sample().Write().Split('\n').ToList();
        if (change.Length == 0) lines.RemoveAt(0);
        else
        {
            var key = change.Contains(':') ? change[..change.IndexOf(':')] : "";
            // A line with the same key is replaced. An unknown key or a line with no colon is
            // inserted at index 2, below the opening line, so that the check on the start still
            // passes and the intended complaint is the one reported. Matching on the key with its
            // colon avoids hitting a longer key that begins alike.
            var at = lines.FindIndex(l => key.Length > 0 && l.StartsWith(key + ":", StringComparison.Ordinal));
            if (at >= 0) lines[at] = change; else lines.Insert(2, change);
        }
        Assert.Null(DiceProof.Read(string.Join('\n', lines), out var reason));
        Assert.Contains(why, reason);
    }
}
