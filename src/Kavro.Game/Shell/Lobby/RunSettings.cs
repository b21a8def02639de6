using System.Collections;
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Platform;

namespace Kavro.Game.Shell.Lobby;

/// <summary>Once per run: the computer-player difficulty and the app settings, with the start-up notice.</summary>
public sealed class RunSettings : Component
{
    private PlayerProfile PlayerProfile => App.Get<PlayerProfile>();
    public const int Fields = 16;
    public string Url = "";
    [NodeName("pop")] public Node PopUp = null!;
    [NodeName("pop_text")] public Label PopUpText = null!;
    [NodeName("pic")] public Picture Pic = null!;
    [NodeName("popbg")] public Node PopUpBackground = null!;
    [NodeName("btn1")] public Button Button1 = null!;
    [NodeName("btn2")] public Button Button2 = null!;
    [NodeName("cross1")] public Button Cross1 = null!;
    [NodeName("cross2")] public Button Cross2 = null!;
    public string UrlWebsite = "";
    [NodeName("loading")] public Node Loading = null!;

    public override void Start()
    {
        Url = PlayerProfile.BaseUrl + Endpoints.BotDifficulty;
        PopUp.Hide();
        if (PlayerProfile.CheckAll) StartSequence(Fetch(), "get_bot_df.fetch");
    }

    private IEnumerator Fetch()
    {
        Loading.Show();
        var web = App.Get<IWebClient>();
        var request = Screen.Request(ct => web.Get(Url, ct));
        yield return Wait.For(request);
        var answer = request.Result;
        var split = ApiAnswer.Star(answer?.Body ?? "");
        var r = split.IsRecord ? split.Record() : [];
        if (answer is not { Failed: false } || r.Length < Fields)
        {
            Loading.Hide();
            Defaults();
            yield break;
        }
        PlayerProfile.DifficultyBot = Profile.Number(r[0]);
        PlayerProfile.FreeBonus = Profile.Number(r[1]);
        PlayerProfile.WithdrawalMessage = r[3];
        UrlWebsite = r[6];
        PlayerProfile.With = Profile.Number(r[7]);
        PlayerProfile.Buy = Profile.Number(r[8]);
        PlayerProfile.F1 = r[9];
        PlayerProfile.F2 = r[10];
        PlayerProfile.F3 = r[11];
        PlayerProfile.F4 = r[12];
        PlayerProfile.F5 = r[13];
        PlayerProfile.Version = r[14];
        PlayerProfile.VersionMessage = r[15];

        var picture = false;
        if (r[5] == "1" && r[4] != "" && App.TryGet<DownloadedPictures>() is { Shown: true })
        {
            var download = Screen.Request(ct => web.Download(r[4], ct));
            yield return Wait.For(download);
            if (download.Result is { Failed: false, Bytes: { Length: > 0 } bytes })
            {
                var pictures = App.TryGet<DownloadedPictures>();
                if (pictures != null)
                {
                    Pic.Image = pictures.Add(bytes);
                    picture = true;
                }
            }
        }
        // Without an address to open, the notice offers only Close, in the middle of the card.
        var link = Link(UrlWebsite) != null;
        Button1.SetActive(!picture && link);
        Cross1.SetActive(!picture);
        Button2.SetActive(picture && link);
        Cross2.SetActive(picture);
        // Escape presses the Close that shows.
        PopUp.Dismiss = picture ? Cross2 : Cross1;
        if (!link) Cross1.X = Cross2.X = Cross1.Parent!.Width / 2;
        Pic.SetActive(picture);
        PopUpText.SetActive(!picture);
        PopUpBackground.SetActive(!picture);
        PopUpText.Text = r[2];
        if (r[2] != "" && PlayerProfile.PopUpNot)
        {
            PopUp.Show();
            PlayerProfile.PopUpNot = false;
        }
        Loading.Hide();
        PlayerProfile.CheckAll = false;
    }

    /// <summary>What a failed fetch leaves; the next opening of the lobby tries again.</summary>
    private void Defaults()
    {
        PlayerProfile.DifficultyBot = 1;
        PlayerProfile.FreeBonus = 0;
        PlayerProfile.With = 500;
        PlayerProfile.Buy = 100;
    }

    public void OpenUrl()
    {
        if (Link(UrlWebsite) is { } u) App.Get<IBrowser>().Open(u.AbsoluteUri);
    }

    /// <summary>The notice's address when it is a web page the browser may open.</summary>
    private static Uri? Link(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeHttp) ? u : null;

    public void CloseNotice() => PopUp.Hide();
}
