using System.Collections;
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Platform;

namespace Kavro.Game.Wallet;

/// <summary>
/// The wallet "pkt": signs in again for fresh balances, reads the wallet settings, and adds coins by
/// the wallet mode: the purchase screen, or a rewarded video whose reward the server records.
/// </summary>
public sealed class pkt_btn : ApiComponent
{
    public const string Placement = "wallet_rewarded";
    /// <summary>Watched videos whose reward has not reached the server yet ("player id:video id", comma-separated).</summary>
    public const string UnsentKey = "ad_unsent";

    public string url = "", url1 = "", url2 = "";
    public Label coin = null!, bouns_coin = null!, btn_coin = null!, winCoin = null!;
    public Label mode_hint = null!;
    public string ret = "", ret1 = "", ret2 = "";
    public int status;
    public IRewardedVideo? rewardedVideoAd;
    public bool isLoaded, didClose;
    private bool _crediting;
    private Action? _afterPop;

    public override void Start()
    {
        url = Base + Endpoints.Login;
        url1 = Base + WalletPaths.GameSetting;
        url2 = Base + WalletPaths.AdReward;
        pop.Hide();
        ShowBalances();
        loading.Show();
        StartSequence(check(), "pkt_btn.check");
    }

    /// <summary>Profile refresh, then the settings.</summary>
    private IEnumerator check()
    {
        // The wallet shows for a moment before a signed-out player is sent to the sign-in.
        yield return Wait.Seconds(0.1);
        if (Store.GetString("login") != "yes") { SwitchTo(ScreenNames.login); yield break; }
        var request = Post(url, ("phone", Store.GetString("mobile")), ("password", Store.GetString("password")));
        yield return Wait.For(request);
        var answer = Answer(request);
        ret = answer.Body;
        var split = ApiAnswer.Star(ret);
        if (Unreachable(answer, split)) yield break;
        if (split.Outcome == "0")
        {
            Profile.SignOut(App);
            // The message is read first; its close leads to the sign-in.
            ShowPop(Messages.LoginFailed, () => SwitchTo(ScreenNames.login));
            yield break;
        }
        var record = split.Record();
        if (!Profile.IsUserRecord(record)) { ShowPop(Messages.NoInternet); yield break; }
        Profile.LoadRecord(App, record, newSchedule: false);
        ShowBalances();
        loading.Show();
        yield return Wait.For(StartSequence(game_setting_run(resend: true), "pkt_btn.game_setting"));
    }

    public void set_ads_status() => game_setting();

    public void game_setting()
    {
        loading.Show();
        StartSequence(game_setting_run(resend: false), "pkt_btn.game_setting");
    }

    /// <summary>The settings request; the one of an opening also sends rewards that did not reach the server before.</summary>
    private IEnumerator game_setting_run(bool resend)
    {
        var request = Get(url1);
        yield return Wait.For(request);
        var answer = Answer(request);
        ret1 = answer.Body;
        var split = ApiAnswer.Star(ret1);
        if (Unreachable(answer, split)) yield break;
        var r = split.Record();
        if (split.Outcome == "0" || r.Length < 9) { ShowPop(Messages.NoInternet); yield break; }
        status = Profile.Number(r[7]);
        btn_coin.Text = r[8];
        mode_hint.Text = status == 0 ? "Watch a video to the end for a bonus coin" : "Buy coins on the secure payment page";
        if (status == 0)
        {
            Ads.Initialize();
            LoadInterstitial();
        }
        if (resend && Unsent().Count > 0) StartCredit();
    }

    private IRewardedAds Ads
    {
        get
        {
            if (App.TryGet<IRewardedAds>() is { } ads) return ads;
            var own = new PromotionVideos();
            App.SetService<IRewardedAds>(own);
            return own;
        }
    }

    public void LoadInterstitial()
    {
        rewardedVideoAd?.Release();
        isLoaded = false;
        var video = Ads.Create(Placement, Screen);
        rewardedVideoAd = video;
        video.Loaded += () => { if (rewardedVideoAd == video) { isLoaded = true; didClose = false; } };
        video.FailedToLoad += why => App.Log("rewarded video: not loaded (" + why + ")");
        video.ImpressionLogged += () => App.Log("rewarded video: impression");
        video.Clicked += () => App.Log("rewarded video: clicked");
        video.Failed += why => App.Log("rewarded video: failed (" + why + ")");
        video.Completed += () => Earned(video.Id);
        video.Closed += () =>
        {
            didClose = true;
            video.Release();
            if (rewardedVideoAd == video) rewardedVideoAd = null;
            // One video per settings request: asking again brings the next one.
            if (!Screen.Ended) set_ads_status();
        };
        video.Load();
    }

    public void buy()
    {
        if (status != 0) SwitchTo(ScreenNames.web);
        else ShowRewardedVideo();
    }

    public void ShowRewardedVideo()
    {
        if (!isLoaded || rewardedVideoAd == null) { ShowPop(WalletMessages.NoAds); return; }
        rewardedVideoAd.Show();
        isLoaded = false;
    }

    /// <summary>A video watched to the end: its reward goes to the server, kept until the server has it.</summary>
    private void Earned(string videoId)
    {
        var list = Unsent();
        var entry = player_data.player_id + ":" + videoId;
        if (!list.Contains(entry)) list.Add(entry);
        SaveUnsent(list);
        StartCredit();
    }

    private void StartCredit()
    {
        if (_crediting) return;
        StartSequence(Credit(), "pkt_btn.credit");
    }

    private IEnumerator Credit()
    {
        _crediting = true;
        try
        {
            while (Unsent().FirstOrDefault() is { } entry)
            {
                var videoId = entry[(entry.IndexOf(':') + 1)..];
                loading.Show();
                var request = Post(url2, [("user_id", player_data.player_id), ("event", "completed"), ("ad_id", videoId), .. WalletRequests.Credentials(Store)]);
                yield return Wait.For(request);
                var answer = Answer(request);
                ret2 = answer.Body;
                var split = ApiAnswer.Star(ret2);
                // Kept for the next try: the server takes the same video once, so a repeat never pays twice.
                if (Unreachable(answer, split))
                {
                    if (!answer.Busy) yield break;
                    // A busy server asked for it again: it goes on its own once the server's wait is over.
                    yield return Wait.Seconds(answer.RetryDelay.TotalSeconds);
                    if (pop_text.Text == Messages.ServerBusy) pop.Hide();
                    continue;
                }
                var list = Unsent();
                list.Remove(entry);
                SaveUnsent(list);
                if (split.Outcome == "1")
                {
                    // The server answers with the bonus balance it holds after the credit; a repeat of a
                    // lost answer is paid once, so the balance (not a local +1) is what to show.
                    player_data.player_bonus_coin = int.TryParse(split.Element(2), System.Globalization.NumberStyles.None,
                        System.Globalization.CultureInfo.InvariantCulture, out var bonus) ? bonus : player_data.player_bonus_coin + 1;
                    bouns_coin.Text = WalletRequests.N(player_data.player_bonus_coin);
                    // The lobby and the match entry read the stored balance, not the profile.
                    Store.SetString("player_bonus_coin", player_data.player_bonus_coin.ToString(System.Globalization.CultureInfo.InvariantCulture));
                }
                else ShowPop(WalletMessages.NoReward);
            }
        }
        finally { _crediting = false; }
    }

    /// <summary>The signed-in player's unsent rewards.</summary>
    private List<string> Unsent() =>
        Store.GetString(UnsentKey).Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Where(e => player_data.player_id != "" && e.StartsWith(player_data.player_id + ":", StringComparison.Ordinal)).ToList();

    private void SaveUnsent(List<string> mine)
    {
        var others = Store.GetString(UnsentKey).Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Where(e => !e.StartsWith(player_data.player_id + ":", StringComparison.Ordinal));
        Store.SetString(UnsentKey, string.Join(",", others.Concat(mine)));
    }

    private void ShowBalances()
    {
        coin.Text = WalletRequests.N(player_data.player_special_coin);
        bouns_coin.Text = WalletRequests.N(player_data.player_bonus_coin);
        winCoin.Text = WalletRequests.N(player_data.player_win_coin);
    }

    private void ShowPop(string text, Action? then)
    {
        ShowPop(text);
        _afterPop = then;
    }

    public override void cross_pop()
    {
        pop.Hide();
        var then = _afterPop;
        _afterPop = null;
        then?.Invoke();
    }

    public override void OnEnd() => rewardedVideoAd?.Release();

    public void snd() => SwitchTo(ScreenNames.coin_out_choose);
    public void buy_coin_his() => SwitchTo(ScreenNames.m_history);
    public void coin_out_his() => SwitchTo(ScreenNames.coin_out);
    public void back() => SwitchTo(ScreenNames.prize_open);
}
