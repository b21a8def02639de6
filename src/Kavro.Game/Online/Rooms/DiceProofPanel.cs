using Kavro.Engine;
using Kavro.Game.Board;

namespace Kavro.Game.Online.Rooms;

/// <summary>
/// The board's "Dice proof": from before the first roll of a match whose dice the service draws, the
/// lock in the header opens the commitment the service published (SHA-256 of its secret) and this
/// app's own seed, both in full, so the player can note them before any die is cast.
/// </summary>
public sealed class DiceProofPanel : Component
{
    private Board.OnlineMatchInfo OnlineMatchInfo => App.Get<Board.OnlineMatchInfo>();
    [NodeName("proof_btn")] public Button ProofButton = null!;
    [NodeName("proof_panel")] public Node ProofPanel = null!;
    [NodeName("proof_commitment")] public Label ProofCommitment = null!;
    [NodeName("proof_seed")] public Label ProofSeed = null!;
    [NodeName("proof_rolls")] public Label ProofRolls = null!;

    public override void Start()
    {
        ProofPanel.Hide();
        ProofButton.SetActive(OnlineMatchInfo.Commitment != "");
    }

    public override void Update(float dt)
    {
        if (!ProofButton.Active && OnlineMatchInfo.Commitment != "") ProofButton.Show();
        if (ProofPanel.Active) Fill();
    }

    public void Open()
    {
        Fill();
        ProofPanel.Show();
    }

    public void Close() => ProofPanel.Hide();

    void Fill()
    {
        ProofCommitment.Text = Grouped(OnlineMatchInfo.Commitment);
        ProofSeed.Text = OnlineMatchInfo.Seed == "" ? "None sent yet" : Grouped(OnlineMatchInfo.Seed);
        var n = OnlineMatchInfo.Seen.Count;
        ProofRolls.Text = n == 0 ? "No die is cast yet." : $"{n} {(n == 1 ? "roll" : "rolls")} so far; after the match \"Verify dice\" reveals the secret and checks them all.";
    }

    /// <summary>Long hex in groups of eight, four to a line, so it fits the panel and reads aloud in pieces.</summary>
    public static string Grouped(string hex)
    {
        var groups = Enumerable.Range(0, (hex.Length + 7) / 8).Select(i => hex.Substring(i * 8, Math.Min(8, hex.Length - i * 8))).ToArray();
        return string.Join('\n', groups.Chunk(4).Select(line => string.Join(' ', line)));
    }

    /// <summary>The lock sits in the header left of the sound button; the panel over the board.</summary>
    public static void Build(Screen s, Node header)
    {
        var c = new DiceProofPanel();
        var b = Kit.IconButton(header, "proof_btn", Pictures.IconLock, Kit.W - 225, Theme.HeaderHeight / 2 + 10, c.Open, 100);
        b.Operation = "dice_proof.open";
        // Two buttons on the right: the title sits between the back button and the lock, so a long one ("Coin game · 4 players") stays clear of it.
        if (header.Find("title") is Label title)
        {
            const float left = 160, right = Kit.W - 285;
            title.Position = new System.Numerics.Vector2((left + right) / 2, title.Position.Y);
            title.Size = new System.Numerics.Vector2(right - left, title.Size.Y);
        }
        // A paragraph's y is the middle of its box; its text starts at the box's top.
        var panel = Kit.Modal(s, "proof_panel", 960, 940, "Dice proof", order: 875);
        var card = Kit.ModalCard(panel);
        Kit.Paragraph(card, "proof_intro", "The service fixed its secret before the first roll and published its SHA-256. Each app adds a seed of its own.",
            480, 220, 860, 120, Theme.SmallSize, Theme.CardMuted);
        Kit.Text(card, "proof_commitment_caption", "The service's commitment", 480, 330, 860, 56, Theme.SmallSize, Theme.CardText, bold: true);
        Kit.Paragraph(card, "proof_commitment", "", 480, 425, 860, 110, Theme.SmallSize, Theme.CardText, Align.Center);
        Kit.Text(card, "proof_seed_caption", "This app's seed", 480, 530, 860, 56, Theme.SmallSize, Theme.CardText, bold: true);
        Kit.Paragraph(card, "proof_seed", "", 480, 600, 860, 60, Theme.SmallSize, Theme.CardText, Align.Center);
        Kit.Paragraph(card, "proof_rolls", "", 480, 720, 860, 110, Theme.SmallSize - 4, Theme.CardMuted, Align.Center);
        panel.Dismiss = Kit.Primary(card, "proof_close", "Close", 480, 850, c.Close, 600, 110);
        panel.Dismiss.Operation = "dice_proof.close";
        s.Attach(c);
    }
}
