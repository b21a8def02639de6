using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Platform;

namespace Kavro.Game.Shell.Lobby;

/// <summary>The lobby header: the player's name and balances from the stored profile.</summary>
public sealed class prize_script : Component
{
    public Label coin = null!, bonus = null!, name = null!;

    public override void Start()
    {
        var store = App.Get<ISettingsStore>();
        coin.Text = (Profile.Number(store.GetString("player_special_coin")) + Profile.Number(store.GetString("player_win_coin"))).ToString(System.Globalization.CultureInfo.InvariantCulture);
        bonus.Text = store.GetString("player_bonus_coin");
        name.Text = store.GetString("player_name");
        App.TryGet<IRoomLeave>()?.LeaveAll();
    }

    public void player() => SwitchTo(ScreenNames.user);
}

/// <summary>The game modes the lobby offers; the match-entry screens provide them.</summary>
public interface ILobbyModes
{
    void vspc2();
    void vsmp();
    void vsmp2();
    void pvt();
    void tournament();
}
