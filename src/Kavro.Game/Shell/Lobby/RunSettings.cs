/*
 * Fetches the app settings from the server, copies them into the player profile and, when they
 * carry a notice, shows it as text or as a picture. Start runs the fetch only while the profile's
 * SettingsDue is set, and Fetch clears that flag as its last step, so a failed attempt leaves it
 * set. NoticeDue is a separate flag that keeps the notice from showing again once it has been
 * seen. OpenNoticeLink and CloseNotice act on the notice afterwards.
 */
using System.Collections;
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Platform;

namespace Kavro.Game.Shell.Lobby;

/// <summary>Once per run: the computer-player difficulty and the app settings, with the start-up notice.</summary>
public sealed class RunSettings : Component
{
    private PlayerProfile PlayerProfile => App.Get<PlayerProfile>();
    /// <summary>
    /// Fetch reads r[0] to r[15], so a record needs at least 16 fields; reading a further field
    /// means raising this too.
    /// </summary>
    public const int FieldCount = 16;
    public string SettingsUrl = "";
    [NodeName("pop")] public Node PopUp = null!;
    [NodeName("pop_text")] public Label PopUpText = null!;
    [NodeName("pic")] public Picture NoticePicture = null!;
    [NodeName("popbg")] public Node NoticeBackground = null!;
    [NodeName("btn1")] public Button OpenLinkButton = null!;
    [NodeName("btn2")] public Button PictureOpenLinkButton = null!;
    [NodeName("cross1")] public Button CloseButton = null!;
    [NodeName("cross2")] public Button PictureCloseButton = null!;
    public string NoticeLink = "";
    [NodeName("loading")] public Node Loading = null!;

    public override void Start()
    {
        SettingsUrl = PlayerProfile.BaseUrl + Endpoints.AppSettings;
        PopUp.Hide();
        if (PlayerProfile.SettingsDue) StartSequence(Fetch(), "get_bot_df.fetch");
    }

    private IEnumerator Fetch()
    {
        Loading.Show();
        var web = App.Get<IWebClient>();
        var request = Screen.Request(ct => web.Get(SettingsUrl, ct));
        yield return Wait.For(request);
        var answer = request.Result;
        var split = ApiAnswer.Star(answer?.Body ?? "");
        var r = split.IsRecord ? split.Record() : [];
        // A missing answer, a failed one and a record that is too short all end here, before any
        // field is copied, so the profile never holds half a record.
        if (answer is not { Failed: false } || r.Length < FieldCount)
        {
            Loading.Hide();
            Defaults();
            yield break;
        }
        PlayerProfile.ComputerDifficulty = Profile.Number(r[0]);
        PlayerProfile.FreeGamePrize = Profile.Number(r[1]);
        PlayerProfile.WithdrawalMessage = r[3];
        NoticeLink = r[6];
        PlayerProfile.MinimumWithdrawal = Profile.Number(r[7]);
        PlayerProfile.MinimumPurchase = Profile.Number(r[8]);
        PlayerProfile.HelpPreset1 = r[9];
        PlayerProfile.HelpPreset2 = r[10];
        PlayerProfile.HelpPreset3 = r[11];
        PlayerProfile.HelpPreset4 = r[12];
        PlayerProfile.HelpPreset5 = r[13];
        PlayerProfile.LatestVersion = r[14];
        PlayerProfile.UpdateMessage = r[15];

        var picture = false;
        // The picture needs its flag at "1", an address and a picture store that is shown; if one
        // is lacking or the download fails or is empty, the notice falls back to text.
        if (r[5] == "1" && r[4] != "" && App.TryGet<DownloadedPictures>() is { Shown: true })
        {
            var download = Screen.Request(ct => web.Download(r[4], ct));
            yield return Wait.For(download);
            if (download.Result is { Failed: false, Bytes: { Length: > 0 } bytes })
            {
                // Looked up again because the download wait lies between this and the first check.
                var pictures = App.TryGet<DownloadedPictures>();
                if (pictures != null)
                {
                    NoticePicture.Image = pictures.Add(bytes);
                    picture = true;
                }
            }
        }
        // Without an address to open, the notice offers only Close, in the middle of the card.
        var link = Link(NoticeLink) != null;
        // The picture and text layouts exclude each other: each has its own link and close
        // buttons, and only one set may be active.
        OpenLinkButton.SetActive(!picture && link);
        CloseButton.SetActive(!picture);
        PictureOpenLinkButton.SetActive(picture && link);
        PictureCloseButton.SetActive(picture);
        // Escape presses the Close that shows.
        PopUp.Dismiss = picture ? PictureCloseButton : CloseButton;
        if (!link) CloseButton.X = PictureCloseButton.X = CloseButton.Parent!.Width / 2;
        NoticePicture.SetActive(picture);
        PopUpText.SetActive(!picture);
        NoticeBackground.SetActive(!picture);
        PopUpText.Text = r[2];
        // The text in r[2] decides for both layouts: a picture with no text is not shown, and
        // NoticeDue then stays set.
        if (r[2] != "" && PlayerProfile.NoticeDue)
        {
            PopUp.Show();
            PlayerProfile.NoticeDue = false;
        }
        Loading.Hide();
        PlayerProfile.SettingsDue = false;
    }

    /// <summary>What a failed fetch leaves; the next opening of the lobby tries again.</summary>
    private void Defaults()
    {
        // Only these four values are written; messages, help presets and the latest version keep
        // what they held.
        PlayerProfile.ComputerDifficulty = 1;
        PlayerProfile.FreeGamePrize = 0;
        PlayerProfile.MinimumWithdrawal = 500;
        PlayerProfile.MinimumPurchase = 100;
    }

    public void OpenNoticeLink()
    {
        // The link is checked again here, so an address that is not absolute http or https opens
        // nothing.
        if (Link(NoticeLink) is { } u) App.Get<IBrowser>().Open(u.AbsoluteUri);
    }

    /// <summary>The notice's address when it is a web page the browser may open.</summary>
    private static Uri? Link(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeHttp) ? u : null;

    public void CloseNotice() => PopUp.Hide();
}
