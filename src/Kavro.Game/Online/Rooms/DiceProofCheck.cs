using Kavro.Engine;
using Kavro.Game.Board;
using Kavro.Game.Platform;
using Kavro.Protocol.Rooms;
using Kavro.Game.Turns;

namespace Kavro.Game.Online.Rooms;

/// <summary>
/// "Verify dice" on the result of an online match: once the service has revealed its secret, every
/// roll is computed again from it and the seeds, and held against the commitment published at the
/// start and against the dice this app was sent. A match against a person and a coin match the
/// service played with its computer seats both offer it; beside "Play again" it takes half the row.
/// </summary>
public sealed class DiceProofCheck : Component
{
    private Board.OnlineMatchInfo OnlineMatchInfo => App.Get<Board.OnlineMatchInfo>();
    private MatchRecord.SetUp Seats => App.Get<MatchRecord>().Seats;
    [NodeName("verify")] public Button Verify = null!;
    [NodeName("verify_panel")] public Node VerifyPanel = null!;
    [NodeName("verify_text")] public Label VerifyText = null!;
    [NodeName("verify_detail")] public Label VerifyDetail = null!;
    [NodeName("verify_commitment")] public Label VerifyCommitment = null!;
    [NodeName("verify_secret")] public Label VerifySecret = null!;
    [NodeName("verify_seeds")] public Label VerifySeeds = null!;
    [NodeName("verify_saved")] public Label VerifySaved = null!;

    /// <summary>The folder of the data folder that "Save the proof" writes to.</summary>
    public const string ProofFolder = "dice-proofs";

    public override void Start()
    {
        Verify.Hide();
        VerifyPanel.Hide();
    }

    public override void Update(float dt)
    {
        if (Verify.Active || VerifyPanel.Active || !ServiceDice || !OnlineMatchInfo.HasResult) return;
        Verify.Show();
        if (Screen.Find("play_again") is { } again) Arrange(again, Verify);
        KeepProof();
    }

    /// <summary>The kept match of this result carries its proof beside its log, for its replay.</summary>
    private void KeepProof()
    {
        if (OnlineMatchInfo.Proof is not { } proof) return;
        var keeper = Screen.Components.OfType<Replays.MatchKeeper>().FirstOrDefault();
        if (keeper?.Kept is { Proof: null } kept) Replays.MatchArchive.Of(App).SetProof(kept.Id, proof.Write());
    }

    /// <summary>The match's dice came from the room service: against a person, or the service's computer seats.</summary>
    private bool ServiceDice => App.Get<MatchRecord>() is var record && record.OpenedFrom == ScreenNames.OnlineBoard
        && (record.OnlineOpponent || Seats.ByService);

    /// <summary>Half the row each, a gap between, when both buttons show.</summary>
    public const float HalfWidth = 450, HalfGap = 20;

    /// <summary>"Play again" and "Verify dice" share the row under Continue: side by side when both show, each alone across it.</summary>
    public static void Arrange(Node again, Node verify)
    {
        var both = again.Active && verify.Active;
        var offset = (HalfWidth + HalfGap) / 2;
        again.X = both ? Kit.W / 2 - offset : Kit.W / 2;
        verify.X = both ? Kit.W / 2 + offset : Kit.W / 2;
        again.Width = verify.Width = both ? HalfWidth : Theme.ButtonWidth;
    }

    public void Open()
    {
        if (OnlineMatchInfo.Result is not { } r) return;
        VerifyText.Text = Check(r.Dice, OnlineMatchInfo.Seen);
        VerifyCommitment.Text = DiceProofPanel.Grouped(r.Dice.Commitment);
        VerifySecret.Text = DiceProofPanel.Grouped(r.Dice.Secret);
        VerifySeeds.Text = Seeds(r.Dice.Seeds, OnlineMatchInfo.Seed);
        VerifyDetail.Text = $"Match {(OnlineMatchInfo.Code == "" ? "–" : OnlineMatchInfo.Code)} · {OnlineMatchInfo.Seen.Count} rolls received";
        VerifySaved.Text = "";
        VerifyPanel.Show();
    }

    public void Close() => VerifyPanel.Hide();

    /// <summary>Every seed in full, in order, this app's own marked; a note when this app's came too late to count.</summary>
    public static string Seeds(IReadOnlyList<string> seeds, string own)
    {
        var lines = seeds.Select((seed, i) => $"{i + 1}. {(seed == "" ? "none sent" : seed)}{(own != "" && seed == own ? " (this app's)" : "")}").ToList();
        if (own != "" && !seeds.Contains(own)) lines.Add("This app's seed came after the first roll, so the dice come from the others.");
        return string.Join("\n", lines);
    }

    /// <summary>"Copy the proof": the whole proof on the clipboard, to paste into the server's verify page or anywhere.</summary>
    public void CopyProof()
    {
        if (OnlineMatchInfo.Proof is not { } proof) return;
        if (App.TryGet<IClipboard>() is not { } clipboard) { VerifySaved.Text = "This device has no clipboard here: save the proof instead."; return; }
        clipboard.SetText(proof.Write());
        VerifySaved.Text = $"The proof is copied: paste it into {App.Get<AppSettings>().SiteRoot}{DiceProof.VerifyPage}";
    }

    /// <summary>"Save the proof": a text file in the data folder, its path shown.</summary>
    public void SaveProof()
    {
        if (OnlineMatchInfo.Proof is not { } proof) return;
        var folder = App.TryGet<GameOptions>() is { DataFolder: { } d, Store: null } ? d : null;
        if (folder == null) { VerifySaved.Text = "This app keeps no files on this device: copy the proof instead."; return; }
        try
        {
            var path = SaveProof(folder, proof, DateTimeOffset.UtcNow);
            VerifySaved.Text = "Saved to " + path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            App.Log($"dice proof: could not write ({e.GetType().Name})");
            VerifySaved.Text = "The proof could not be saved: the data folder cannot be written.";
        }
    }

    /// <summary>Writes the proof to ProofFolder under the data folder, named by the match's code and the time; returns the file's path.</summary>
    public static string SaveProof(string dataFolder, DiceProof proof, DateTimeOffset now)
    {
        // The code is the room's name: only its letters, digits and dashes go into the file name.
        var code = new string(proof.Match.Where(c => char.IsAsciiLetterOrDigit(c) || c == '-').Take(40).ToArray());
        var name = $"dice-proof-{(code == "" ? "match" : code)}-{now:yyyyMMdd-HHmmss}.txt";
        var path = Path.Combine(dataFolder, ProofFolder, name);
        AtomicFile.Write(path, proof.Write(), ownerOnly: false);
        return path;
    }

    /// <summary>What checking the dice says, in the game's words.</summary>
    public static string Check(DiceRecord dice, IReadOnlyList<int> seen)
    {
        var v = OnlineDice.Verify(dice);
        if (!v.CommitmentMatches) return "The revealed secret is not the one the service committed to at the start.";
        if (v.FirstMismatch >= 0)
        {
            var expected = OnlineDice.Roll(Convert.FromHexString(dice.Secret), dice.Seeds, v.FirstMismatch);
            return $"Roll {v.FirstMismatch + 1} does not match: the service reported {dice.Rolls[v.FirstMismatch]}, its commitment gives {expected}.";
        }
        for (var i = 0; i < seen.Count; i++)
            if (i >= dice.Rolls.Length || seen[i] != dice.Rolls[i])
                return $"Roll {i + 1} does not match: this phone was sent {seen[i]}, the service reported {(i < dice.Rolls.Length ? dice.Rolls[i].ToString(System.Globalization.CultureInfo.InvariantCulture) : "none")}.";
        return $"All {dice.Rolls.Length} rolls match the service's commitment.";
    }

    public static void Build(Screen s)
    {
        var c = new DiceProofCheck();
        Kit.Secondary(s.Root, "verify", "Verify dice", Kit.W / 2, 1740, c.Open).Operation = "dice_verify.open";
        // A paragraph's y is the middle of its box; its text starts at the box's top.
        var panel = Kit.Modal(s, "verify_panel", 960, 1400, "Verify dice", order: 880);
        var card = Kit.ModalCard(panel);
        Kit.Paragraph(card, "verify_text", "", 480, 230, 880, 130, Theme.BodySize, Theme.CardText, Align.Center);
        Kit.Paragraph(card, "verify_detail", "", 480, 325, 880, 44, Theme.SmallSize - 6, Theme.CardMuted, Align.Center);
        (string Name, string Caption, float Y, float H)[] parts =
            [("verify_commitment", "Commitment, published before the first roll", 400, 90), ("verify_secret", "The secret, revealed now", 560, 90), ("verify_seeds", "The apps' seeds, in order", 720, 190)];
        foreach (var (name, caption, y, h) in parts)
        {
            Kit.Text(card, name + "_caption", caption, 480, y, 880, 50, Theme.SmallSize - 4, Theme.CardText, bold: true);
            Kit.Paragraph(card, name, "", 480, y + 30 + h / 2, 880, h, Theme.SmallSize - 6, Theme.CardText, Align.Center);
        }
        Kit.CardSecondary(card, "verify_copy", "Copy the proof", 250, 990, c.CopyProof, 420, 110).Operation = "dice_verify.copy_proof";
        Kit.CardSecondary(card, "verify_save", "Save the proof", 710, 990, c.SaveProof, 420, 110).Operation = "dice_verify.save_proof";
        Kit.Paragraph(card, "verify_saved", "", 480, 1135, 880, 140, Theme.SmallSize - 6, Theme.CardMuted, Align.Center);
        panel.Dismiss = Kit.Primary(card, "verify_close", "Close", 480, 1295, c.Close, 600, 110);
        panel.Dismiss.Operation = "dice_verify.close";
        s.Attach(c);
    }
}
