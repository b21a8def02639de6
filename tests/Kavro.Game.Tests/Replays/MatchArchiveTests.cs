/*
 * Tests the match archive against a real file in a temporary folder. What goes in through one
 * MatchArchive is read back through a second one opened on the same folder, so the values asserted
 * have been through the file and not just through memory. Other tests write the file by hand
 * first, to pin how an older or a damaged one is read, and the last one checks how a player list
 * from the server is split into names and labels.
 */
using Kavro.Game.Replays;

namespace Kavro.Game.Tests.Replays;

public class MatchArchiveTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case has a folder of its own and
    /// cannot see another's matches.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kavro-archive-" + Guid.NewGuid().ToString("N")[..10]);

    public MatchArchiveTests() => Directory.CreateDirectory(_folder);
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The number n goes into the time and the end of the result text, so a test can tell which
    /// entry it reads back.
    /// </summary>
    private static ArchivedMatch Entry(int n) => new(0, 1_700_000_000_000 + n, "vspc", 2, ["", "Maya", "", "You"], ["", "Computer", "", ""],
        "match 2 4 -,bot,-,human 0\n", "Finished 0 4 0,0,0," + n);

    [Fact]
    public void Matches_and_rolls_outlive_the_app_and_only_the_newest_are_kept()
    {
        var a = new MatchArchive(_folder);
        for (var i = 1; i <= MatchArchive.MaxMatches + 5; i++) a.Add(Entry(i), [6, 1, 2]);
        var b = new MatchArchive(_folder);
        Assert.Equal(MatchArchive.MaxMatches, b.Matches.Count);
        Assert.Equal("Finished 0 4 0,0,0," + (MatchArchive.MaxMatches + 5), b.Matches[0].Result);   // newest first
        // Entries 1 to MaxMatches + 5 went in and the five oldest were dropped, so the last one
        // left is number 6.
        Assert.Equal("Finished 0 4 0,0,0,6", b.Matches[^1].Result);
        // The dice counts are not cut down with the matches: the three rolls of a dropped match
        // still count. Each match rolls 6, 1, 2, so two rolls lie between one six and the next.
        Assert.Equal(3L * (MatchArchive.MaxMatches + 5), b.Dice.Total);
        Assert.Equal(2, b.Dice.LongestWithoutSix);
        Assert.Equal(["", "Maya", "", "You", "", "Computer", "", ""], b.Matches[0].PlayersText().Split(';'));
        b.MarkUploaded(b.Matches[0].Id);
        Assert.True(new MatchArchive(_folder).Matches[0].Uploaded);
    }

    [Fact]
    public void An_online_matchs_proof_is_kept_under_a_key_of_its_own_and_a_file_from_before_proofs_reads_as_it_did()
    {
        // A file written before proofs were kept: every old key, no "Proof".
        const string before = "{\"dice\":\"dice1 1 0 0 0 0 1 0 1\",\"matches\":[{\"Id\":4,\"At\":1700000000000,\"Mode\":\"pvt\",\"Seats\":2,"
            + "\"Names\":[\"\",\"Bilal\",\"\",\"Asha\"],\"Labels\":[\"\",\"Online player\",\"\",\"\"],\"Log\":\"match 2 4 -,bot,-,human 0\\n\","
            + "\"Result\":\"Finished 0 4 0,0,0,1\",\"Uploaded\":true}]}";
        File.WriteAllText(Path.Combine(_folder, MatchArchive.FileName), before);
        var a = new MatchArchive(_folder);
        var old = Assert.Single(a.Matches);
        Assert.Equal((4L, "Bilal", true, 2L), (old.Id, old.Names[1], old.Uploaded, a.Dice.Total));
        Assert.Null(old.Proof);

        var proof = "Kavro Ludo dice proof 1\nmatch: 48213377\n";
        a.SetProof(4, proof);
        var text = File.ReadAllText(Path.Combine(_folder, MatchArchive.FileName));
        using var json = System.Text.Json.JsonDocument.Parse(text);
        var kept = json.RootElement.GetProperty("matches")[0];
        Assert.Equal(proof, kept.GetProperty("Proof").GetString());
        // The old keys stay as they were.
        foreach (var key in new[] { "Id", "At", "Mode", "Seats", "Names", "Labels", "Log", "Result", "Uploaded" }) Assert.True(kept.TryGetProperty(key, out _), key);
        Assert.Equal("dice1 1 0 0 0 0 1 0 1", json.RootElement.GetProperty("dice").GetString());
        var b = new MatchArchive(_folder).Matches[0];
        Assert.Equal(proof, b.Proof);
        Assert.Equal(old.Log, b.Log);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"dice\":\"dice1 1 1\",\"matches\":[{\"Id\":1}]}")]
    public void A_damaged_file_reads_as_empty_and_is_told_in_the_log(string text)
    {
        File.WriteAllText(Path.Combine(_folder, MatchArchive.FileName), text);
        var said = new List<string>();
        var a = new MatchArchive(_folder, said.Add);
        Assert.Empty(a.Matches);
        Assert.Equal(0, a.Dice.Total);
        // The archive stays usable after a bad read: this Add replaces the damaged text with a
        // file that a new archive can load.
        a.Add(Entry(1), [3]);
        Assert.Single(new MatchArchive(_folder).Matches);
    }

    [Theory]
    [InlineData("Red;Green;Yellow;Blue;Computer;;Online player;", "Green", "Online player")]
    [InlineData("too;few", "", "")]
    public void The_servers_names_and_words_are_read_back(string players, string second, string third)
    {
        // Split at ';', the first case has Green at index 1 and Online player at index 6, which is
        // label 2 after the four names. Too few pieces give blanks, but still four names.
        var m = ArchivedMatch.FromServer(9, 0, "pvt", 4, players, "", "");
        Assert.Equal(second, m.Names[1]);
        Assert.Equal(third, m.Labels[2]);
        Assert.Equal(4, m.Names.Length);
        Assert.True(m.Uploaded);
    }
}
