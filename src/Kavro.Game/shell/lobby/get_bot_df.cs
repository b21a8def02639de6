/*
 * Loads the server's settings once per run and shows the start-up notice. Start runs Fetch only
 * while player_data.chkall is set; Fetch splits the answer into a record, copies its fields into
 * the shared player_data, may download a picture, then arranges the pop-up's buttons. Success
 * clears chkall, while a failed or short answer falls back to Defaults and leaves it set.
 */
using System.Collections;
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Platform;

namespace Kavro.Game.Shell.Lobby;

/// <summary>Once per run: the computer-player difficulty and the app settings, with the start-up notice.</summary>
public sealed class get_bot_df : Component
{
    private player_data player_data => App.Get<player_data>();
    /// <summary>
    /// Fewest parts a record may have: Fetch reads up to r[15], so a shorter one must be turned
    /// away before any indexing.
    /// </summary>
    public const int Fields = 16;
    public string url = "";
    public Node pop = null!;
    public Label pop_text = null!;
    public Picture pic = null!;
    public Node popbg = null!;
    public Button btn1 = null!, btn2 = null!, cross1 = null!, cross2 = null!;
    public string ret = "";
    public string url_website = "";
    public Node loading = null!;

    public override void Start()
    {
        url = player_data.base_url + Endpoints.BotDf;
        pop.Hide();
        if (player_data.chkall) StartSequence(Fetch(), "get_bot_df.fetch");
    }

    private IEnumerator Fetch()
    {
        loading.Show();
        var web = App.Get<IWebClient>();
        var request = Screen.Request(ct => web.Get(url, ct));
        yield return Wait.For(request);
        var answer = request.Result;
        ret = answer?.Body ?? "";
        var split = ApiAnswer.Star(ret);
        var r = split.IsRecord ? split.Record() : [];
        // A null answer, a failed one and a body that is no record all end here; the last leaves r
        // empty, and 0 is below 16.
        if (answer is not { Failed: false } || r.Length < Fields)
        {
            loading.Hide();
            Defaults();
            yield break;
        }
        player_data.df_bot = Profile.Number(r[0]);
        player_data.free_bonus = Profile.Number(r[1]);
        player_data.withdrawal_msg = r[3];
        url_website = r[6];
        player_data.with = Profile.Number(r[7]);
        player_data.buy = Profile.Number(r[8]);
        player_data.f1 = r[9];
        player_data.f2 = r[10];
        player_data.f3 = r[11];
        player_data.f4 = r[12];
        player_data.f5 = r[13];
        player_data.version = r[14];
        player_data.version_msg = r[15];

        var picture = false;
        if (r[5] == "1" && r[4] != "" && App.TryGet<DownloadedPictures>() is { Shown: true })
        {
            var download = Screen.Request(ct => web.Download(r[4], ct));
            yield return Wait.For(download);
            if (download.Result is { Failed: false, Bytes: { Length: > 0 } bytes })
            {
                // Looked up again because time passes during the download; if it is gone by then,
                // picture stays false and the text notice is used.
                var pictures = App.TryGet<DownloadedPictures>();
                if (pictures != null)
                {
                    pic.Image = pictures.Add(bytes);
                    picture = true;
                }
            }
        }
        // Without an address to open, the notice offers only Close, in the middle of the card.
        var link = Link(url_website) != null;
        // One pair serves each layout: btn2 and cross2 with a picture, btn1 and cross1 without;
        // the btn also needs a usable link.
        btn1.SetActive(!picture && link);
        cross1.SetActive(!picture);
        btn2.SetActive(picture && link);
        cross2.SetActive(picture);
        // Escape presses the Close that shows.
        pop.Dismiss = picture ? cross2 : cross1;
        if (!link) cross1.X = cross2.X = cross1.Parent!.Width / 2;
        pic.SetActive(picture);
        pop_text.SetActive(!picture);
        popbg.SetActive(!picture);
        pop_text.Text = r[2];
        // An empty r[2] keeps the notice closed even when a picture was loaded.
        if (r[2] != "" && player_data.pop_not)
        {
            pop.Show();
            player_data.pop_not = false;
        }
        loading.Hide();
        player_data.chkall = false;
    }

    /// <summary>What a failed fetch leaves; the next opening of the lobby tries again.</summary>
    private void Defaults()
    {
        // Only these four values are reset; the messages, f1 to f5 and the version keep what they
        // held.
        player_data.df_bot = 1;
        player_data.free_bonus = 0;
        player_data.with = 500;
        player_data.buy = 100;
    }

    public void open_url()
    {
        // The address goes through Link again here, so a relative or non-web one opens nothing.
        if (Link(url_website) is { } u) App.Get<IBrowser>().Open(u.AbsoluteUri);
    }

    /// <summary>The notice's address when it is a web page the browser may open.</summary>
    private static Uri? Link(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeHttp) ? u : null;

    public void ocross_btn() => pop.Hide();
}
