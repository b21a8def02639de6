/*
 * Fills the lobby's name and balance labels once, when the screen starts, and leaves any online
 * rooms the player was still in.
 */
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Platform;

namespace Kavro.Game.Shell.Lobby;

/// <summary>The lobby header: the player's name and balances from the stored profile.</summary>
public sealed class LobbyHeader : Component
{
    [NodeName("coin")] public Label Coin = null!;
    [NodeName("bonus")] public Label Bonus = null!;
    [NodeName("name")] public Label PlayerNameLabel = null!;

    public override void Start()
    {
        var store = App.Get<ISettingsStore>();
        // The coin figure is the sum of two stored balances: 120 and 30 show as 150.
        Coin.Text = (Profile.Number(store.GetString("player_special_coin")) + Profile.Number(store.GetString("player_win_coin"))).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Bonus.Text = store.GetString("player_bonus_coin");
        PlayerNameLabel.Text = store.GetString("player_name");
        // Does nothing when the app was created without rooms.
        App.TryGet<IRoomLeave>()?.LeaveAll();
    }

    public void OpenProfile() => SwitchTo(ScreenNames.Profile);
}
