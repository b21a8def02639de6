using Kavro.Engine;
using Kavro.Game.Board;

namespace Kavro.Game.Match;

/// <summary>
/// The opponent line-up: on the colour screen's card and on the versus panel, each seat with its
/// name, its id and, for a computer seat, the computer badge and its words ("Computer",
/// "Expert computer"). A search for real players only never seats a computer, so until a person is
/// found seat 2 names none: the line-up says who is looked for.
/// </summary>
public sealed class vs_details : Component
{
    private Match.MatchEntry MatchEntry => App.Get<Match.MatchEntry>();
    private MatchRecord.SetUp player_status => App.Get<MatchRecord>().Seats;
    public Label player1 = null!, player2 = null!, player3 = null!, player4 = null!;
    public Node p1 = null!, p2 = null!, p3 = null!, p4 = null!;

    private Label Label(int seat) => seat switch { 1 => player1, 2 => player2, 3 => player3, _ => player4 };
    private Node Panel(int seat) => seat switch { 1 => p1, 2 => p2, 3 => p3, _ => p4 };

    public override void Start()
    {
        for (var k = 1; k <= 4; k++) Panel(k).Hide();
    }

    public const string PersonWanted = "A person with your fee";
    public const string PersonOnlyKind = "Real players only";

    /// <summary>Seat 2 waits for a person only: a two-seat coin game searching (or set to search) for real players alone.</summary>
    private bool PersonOnly => player_status.game_play_type == Protocol.GameType.vsmp && player_status.num_of_player == 2
        && Screen.TryGet<Online.Matchmaking.mp_room>() is { Available: true } search
        && (search.searching ? search.real_only : Online.Matchmaking.mp_room.RealOnly(App));

    public void set()
    {
        for (var k = 1; k <= 4; k++) Label(k).Text = NameOf(k);
        if (player_status.num_of_player == 2)
        {
            var odd = player_status.position_of_player[0] is 1 or 3;
            for (var k = 1; k <= 4; k++) Panel(k).SetActive(odd == (k % 2 == 1));
        }
        else for (var k = 1; k <= 4; k++) Panel(k).Show();
        for (var k = 1; k <= 4; k++)
        {
            Describe(Panel(k), k);
            foreach (var layout in new[] { "player_2", "player_4" })
                if (Screen.Find(layout + "/row" + k) is { } row)
                {
                    ((Label)row.Find("name")!).Text = NameOf(k);
                    Describe(row, k);
                }
        }
        Tint();
    }

    /// <summary>The seats' avatars in the colours the board will draw them in.</summary>
    public void Tint()
    {
        for (var k = 1; k <= 4; k++)
        {
            var colour = pot_color.ColourOf(k, player_status.board_status) is var c and > 0 ? c : k;
            foreach (var holder in new[] { Panel(k), Screen.Find("player_2/row" + k), Screen.Find("player_4/row" + k) })
                if (holder?.Find("avatar") is Picture a) a.Tint = pot_color.Tint(colour);
        }
    }

    private string NameOf(int seat) => seat == 2 && PersonOnly ? PersonWanted : player_status.name1[seat - 1];

    private void Describe(Node holder, int seat)
    {
        if (seat == 2 && PersonOnly)
        {
            holder.Find("robot")?.Hide();
            if (holder.Find("kind") is Label wanted) wanted.Text = PersonOnlyKind;
            if (holder.Find("id") is Label none) none.Text = "";
            return;
        }
        var computer = App.Get<MatchRecord>().IsComputer(seat);
        var words = App.Get<MatchRecord>().KindText(seat) ?? "You";
        if (holder.Find("robot") is { } robot) robot.SetActive(computer);
        if (holder.Find("kind") is Label kind) kind.Text = words;
        if (holder.Find("id") is Label id) id.Text = MatchEntry.IdOf(seat, App.Get<Account.player_data>().player_id);
    }
}

/// <summary>The entry-fee stepper: 50, 100, 200, 300, 400, 500 coins.</summary>
public sealed class coin_set : Component
{
    private MatchRecord.SetUp player_status => App.Get<MatchRecord>().Seats;
    public static readonly int[] Steps = [50, 100, 200, 300, 400, 500];

    public Label coin = null!;
    public int coin_number = 50;

    public override void Start() => Show();

    public void plus()
    {
        var i = Array.IndexOf(Steps, coin_number);
        if (i >= 0 && i < Steps.Length - 1) coin_number = Steps[i + 1];
        Show();
    }

    public void minus()
    {
        var i = Array.IndexOf(Steps, coin_number);
        if (coin_number > 50 && i > 0) coin_number = Steps[i - 1];
        Show();
    }

    private void Show()
    {
        player_status.coin = coin_number;
        coin.Text = coin_number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // At either end of the steps the button that cannot step further is shown unusable, not silently idle.
        var i = Array.IndexOf(Steps, coin_number);
        if (Screen.Find("stake_card/minus") is Button down) down.Interactable = i > 0;
        if (Screen.Find("stake_card/plus") is Button up) up.Interactable = i < Steps.Length - 1;
        Screen.TryGet<stake_line>()?.Show();
    }
}

/// <summary>What the stake means: the prize a win pays, and the coins the player holds.</summary>
public sealed class stake_line : Component
{
    private MatchRecord.SetUp player_status => App.Get<MatchRecord>().Seats;
    public Label prize_line = null!, balance_line = null!;

    public override void Start() => Show();

    public void Show()
    {
        var store = App.Get<Platform.ISettingsStore>();
        int N(string k) => Account.Profile.Number(store.GetString(k));
        var seats = player_status.num_of_player == 2 ? 2 : 4;
        prize_line.Text = $"Pot {Protocol.Coins.FeeSplit.Pot(player_status.coin, seats)} · winner gets {Protocol.Coins.FeeSplit.MaxPrize(player_status.coin, seats)}";
        balance_line.Text = $"You hold {N("player_special_coin") + N("player_win_coin")} coins and {N("player_bonus_coin")} bonus";
    }
}
