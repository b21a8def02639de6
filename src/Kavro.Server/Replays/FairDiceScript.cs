using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Kavro.Protocol.Rooms;
using Microsoft.AspNetCore.Components;

namespace Kavro.Server.Replays;

/// <summary>
/// The verifier page's own script, inline so the page works saved and offline, with the proof's
/// format filled in from <see cref="DiceProof"/>. The page's policy allows this script by its hash
/// and nothing else: no other script runs and the page cannot send anything anywhere.
/// </summary>
public static class FairDiceScript
{
    public static readonly string Text = Load();
    public static readonly MarkupString Markup = new(Text);
    public static readonly string Hash = "sha256-" + Convert.ToBase64String(SHA256.HashData(Encoding.UTF8.GetBytes(Text)));
    public static readonly string Policy =
        $"default-src 'none'; script-src '{Hash}'; style-src 'unsafe-inline'; form-action 'none'; base-uri 'none'; frame-ancestors 'none'";

    static string Load()
    {
        using var stream = typeof(FairDiceScript).Assembly.GetManifestResourceStream("pages/fair-dice-verify.js")
            ?? throw new InvalidOperationException("The verifier's script is not embedded.");
        using var reader = new StreamReader(stream);
        var format = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["heading"] = DiceProof.Heading, ["match"] = DiceProof.MatchKey, ["commitment"] = DiceProof.CommitmentKey,
            ["secret"] = DiceProof.SecretKey, ["seed"] = DiceProof.SeedKey, ["rolls"] = DiceProof.RollsKey,
            ["maxSeeds"] = DiceProof.MaxSeeds, ["maxSeed"] = OnlineDice.MaxSeedLength,
        });
        // "</" never appears in JSON of these words, so the script cannot close its own tag.
        return reader.ReadToEnd().Replace("/*format*/null", format, StringComparison.Ordinal).Replace("\r\n", "\n");
    }
}
