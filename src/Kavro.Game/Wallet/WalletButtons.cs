using System.Collections;
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Platform;

namespace Kavro.Game.Wallet;

/// <summary>
/// The wallet "pkt": signs in again for fresh balances, reads the wallet settings, and adds coins by
/// the wallet mode: the purchase screen, or a rewarded video whose reward the server records.
/// </summary>
public sealed class WalletButtons : ApiComponent
{
    public const string Placement = "wallet_rewarded";
    /// <summary>Watched videos whose reward has not reached the server yet ("player id:video id", comma-separated).</summary>
    public const string UnsentKey = "ad_unsent";

    public string SignInUrl = "", SettingsUrl = "", AdRewardUrl = "";
    [NodeName("coin")] public Label SpecialCoins = null!;
    [NodeName("bouns_coin")] public Label BonusCoins = null!;
    [NodeName("btn_coin")] public Label BuyButtonText = null!;
    [NodeName("winCoin")] public Label WinCoins = null!;
    [NodeName("mode_hint")] public Label ModeHint = null!;
    public int PaymentMode;
    public IRewardedVideo? RewardedVideoAd;
    public bool VideoLoaded, VideoClosed;
    private bool _crediting;
    private Action? _afterPopUp;

    public override void Start()
    {
        SignInUrl = Base + Endpoints.Login;
        SettingsUrl = Base + WalletPaths.GameSetting;
        AdRewardUrl = Base + WalletPaths.AdReward;
        PopUp.Hide();
        ShowBalances();
        Loading.Show();
        StartSequence(Check(), "pkt_btn.check");
    }

    /// <summary>Profile refresh, then the settings.</summary>
    private IEnumerator Check()
    {
        // The wallet shows for a moment before a signed-out player is sent to the sign-in.
        yield return Wait.Seconds(0.1);
        if (Store.GetString("login") != "yes") { SwitchTo(ScreenNames.SignIn); yield break; }
        var request = Post(SignInUrl, ("phone", Store.GetString("mobile")), ("password", Store.GetString("password")));
        yield return Wait.For(request);
        if (Unreachable(request, out var split)) yield break;
        if (split.Outcome == "0")
        {
            Profile.SignOut(App);
            // The message is read first; its close leads to the sign-in.
            ShowPopUp(Messages.LoginFailed, () => SwitchTo(ScreenNames.SignIn));
            yield break;
        }
        var record = split.Record();
        if (!Profile.IsUserRecord(record)) { ShowPopUp(Messages.NoInternet); yield break; }
        Profile.LoadRecord(App, record, newSchedule: false);
        ShowBalances();
        Loading.Show();
        yield return Wait.For(StartSequence(GameSettingRun(resend: true), "pkt_btn.game_setting"));
    }

    public void RefreshPaymentMode() => LoadPaymentMode();

    public void LoadPaymentMode()
    {
        Loading.Show();
        StartSequence(GameSettingRun(resend: false), "pkt_btn.game_setting");
    }

    /// <summary>The settings request; the one of an opening also sends rewards that did not reach the server before.</summary>
    private IEnumerator GameSettingRun(bool resend)
    {
        var request = Get(SettingsUrl);
        yield return Wait.For(request);
        if (Unreachable(request, out var split)) yield break;
        var r = split.Record();
        if (split.Outcome == "0" || r.Length < 9) { ShowPopUp(Messages.NoInternet); yield break; }
        PaymentMode = Profile.Number(r[7]);
        BuyButtonText.Text = r[8];
        ModeHint.Text = PaymentMode == 0 ? "Watch a video to the end for a bonus coin" : "Buy coins on the secure payment page";
        if (PaymentMode == 0)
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
        RewardedVideoAd?.Release();
        VideoLoaded = false;
        var video = Ads.Create(Placement, Screen);
        RewardedVideoAd = video;
        video.Loaded += () => { if (RewardedVideoAd == video) { VideoLoaded = true; VideoClosed = false; } };
        video.FailedToLoad += why => App.Log("rewarded video: not loaded (" + why + ")");
        video.ImpressionLogged += () => App.Log("rewarded video: impression");
        video.Clicked += () => App.Log("rewarded video: clicked");
        video.Failed += why => App.Log("rewarded video: failed (" + why + ")");
        video.Completed += () => Earned(video.Id);
        video.Closed += () =>
        {
            VideoClosed = true;
            video.Release();
            if (RewardedVideoAd == video) RewardedVideoAd = null;
            // One video per settings request: asking again brings the next one.
            if (!Screen.Ended) RefreshPaymentMode();
        };
        video.Load();
    }

    public void Buy()
    {
        if (PaymentMode != 0) SwitchTo(ScreenNames.CoinPurchase);
        else ShowRewardedVideo();
    }

    public void ShowRewardedVideo()
    {
        if (!VideoLoaded || RewardedVideoAd == null) { ShowPopUp(WalletMessages.NoAds); return; }
        RewardedVideoAd.Show();
        VideoLoaded = false;
    }

    /// <summary>A video watched to the end: its reward goes to the server, kept until the server has it.</summary>
    private void Earned(string videoId)
    {
        var list = Unsent();
        var entry = PlayerProfile.PlayerId + ":" + videoId;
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
                Loading.Show();
                var request = Post(AdRewardUrl, [("user_id", PlayerProfile.PlayerId), ("event", "completed"), ("ad_id", videoId), .. WalletRequests.Credentials(Store)]);
                yield return Wait.For(request);
                // Kept for the next try: the server takes the same video once, so a repeat never pays twice.
                if (Unreachable(request, out var answer, out var split))
                {
                    if (!answer.Busy) yield break;
                    // A busy server asked for it again: it goes on its own once the server's wait is over.
                    yield return Wait.Seconds(answer.RetryDelay.TotalSeconds);
                    if (PopUpText.Text == Messages.ServerBusy) PopUp.Hide();
                    continue;
                }
                var list = Unsent();
                list.Remove(entry);
                SaveUnsent(list);
                if (split.Outcome == "1")
                {
                    // The server answers with the bonus balance it holds after the credit; a repeat of a
                    // lost answer is paid once, so the balance (not a local +1) is what to show.
                    PlayerProfile.PlayerBonusCoin = int.TryParse(split.Element(2), System.Globalization.NumberStyles.None,
                        System.Globalization.CultureInfo.InvariantCulture, out var bonus) ? bonus : PlayerProfile.PlayerBonusCoin + 1;
                    BonusCoins.Text = WalletRequests.N(PlayerProfile.PlayerBonusCoin);
                    // The lobby and the match entry read the stored balance, not the profile.
                    Store.SetString("player_bonus_coin", PlayerProfile.PlayerBonusCoin.ToString(System.Globalization.CultureInfo.InvariantCulture));
                }
                else ShowPopUp(WalletMessages.NoReward);
            }
        }
        finally { _crediting = false; }
    }

    /// <summary>The signed-in player's unsent rewards.</summary>
    private List<string> Unsent() =>
        Store.GetString(UnsentKey).Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Where(e => PlayerProfile.PlayerId != "" && e.StartsWith(PlayerProfile.PlayerId + ":", StringComparison.Ordinal)).ToList();

    private void SaveUnsent(List<string> mine)
    {
        var others = Store.GetString(UnsentKey).Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Where(e => !e.StartsWith(PlayerProfile.PlayerId + ":", StringComparison.Ordinal));
        Store.SetString(UnsentKey, string.Join(",", others.Concat(mine)));
    }

    private void ShowBalances()
    {
        SpecialCoins.Text = WalletRequests.N(PlayerProfile.PlayerSpecialCoin);
        BonusCoins.Text = WalletRequests.N(PlayerProfile.PlayerBonusCoin);
        WinCoins.Text = WalletRequests.N(PlayerProfile.PlayerWinCoin);
    }

    private void ShowPopUp(string text, Action? then)
    {
        ShowPopUp(text);
        _afterPopUp = then;
    }

    public override void CrossPopUp()
    {
        PopUp.Hide();
        var then = _afterPopUp;
        _afterPopUp = null;
        then?.Invoke();
    }

    public override void OnEnd() => RewardedVideoAd?.Release();

    public void OpenWithdrawal() => SwitchTo(ScreenNames.Withdrawal);
    public void OpenPurchaseHistory() => SwitchTo(ScreenNames.PurchaseHistory);
    public void OpenWithdrawalHistory() => SwitchTo(ScreenNames.WithdrawalHistory);
    public void Back() => SwitchTo(ScreenNames.Lobby);
}
