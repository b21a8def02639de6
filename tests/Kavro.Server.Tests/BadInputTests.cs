/*
 * Posts broken form bodies straight over HTTP and expects status 200 with the endpoint's exact
 * refusal text. The first theory draws on a table of hand-written bodies, joined with a generated
 * table that pairs otherwise complete requests with poor credentials. The second sends four kinds
 * of wrong request to a shorter list of endpoints. Both get their server from the pool by backend
 * name, and each table's columns must keep the order of the test parameters that follow the
 * backend.
 */
using System.Net;
using System.Text;

namespace Kavro.Server.Tests;

/// <summary>Every endpoint, every kind of bad field: the endpoint's own refusal, status 200, no trace.</summary>
public class BadInputTests(ServerPool pool) : IClassFixture<ServerPool>
{
    /// <summary>
    /// The reply is compared whole, so this star form and the colon form "kavro:0" are different
    /// answers; a new row must use the one its endpoint gives.
    /// </summary>
    const string Star0 = "kavro*0";
    /// <summary>
    /// Digits throughout, so a check for digits alone would let it pass and the length has to be
    /// what is refused.
    /// </summary>
    static readonly string Long = new('9', 5000);
    static readonly string Huge = new('x', 40_000);

    /// <summary>
    /// A row's body goes out as written, percent signs included: %00 decodes to a NUL, %E0%A4 is a
    /// UTF-8 sequence cut short, %FF%FE is not UTF-8 at all, and a%7Cb becomes a|b, whose bar also
    /// separates fields in the replies.
    /// </summary>
    public static IEnumerable<object[]> Cases() => new (string Endpoint, string Body, string Refusal)[]
    {
        ("login", "", Star0),
        ("login", "phone=9876543210", Star0),
        ("login", "phone=&password=x", Star0),
        ("login", $"phone={Long}&password=x", Star0),
        ("login", "phone=9876543210&phone=9876543211&password=x", Star0),
        ("login", "phone=9876543210&password=%00x", Star0),
        ("login", "phone=%E0%A4&password=%FF%FE", Star0),
        ("login", $"phone=9876543210&password={Huge}", Star0),
        ("login_with_email", "phone=email&password=x", Star0),
        ("login_with_email", "phone=a%40b.in", Star0),
        ("login_with_email", $"phone={Long}%40b.in&password=x", Star0),
        ("user_insert", "", "kavro:1"),
        ("user_insert", "user_id=USER9876543210&username=A&phone=9876543210&password=x", "kavro:1"),
        ("user_insert", "user_id=USER9876543210&username=A&phone=9876543210&password=&referral_id=RF9876543210", "kavro:1"),
        ("user_insert", $"user_id=USER{Long}&username=A&phone={Long}&password=x&referral_id=RF{Long}", "kavro:1"),
        ("update_user", "", "kavro:0"),
        ("update_user", "username=A&email=a%40b.in&phone=9876543210", "kavro:0"),
        ("update_user", $"username={Long}&email=a%40b.in&phone=9876543210&password=x", "kavro:0"),
        ("mobile_number", "", Star0),
        ("mobile_number", "phone=98765", Star0),
        ("mobile_number", $"phone={Long}", Star0),
        ("otp_check", "phone=9876543210", Star0),
        ("otp_check", "otp=123456", Star0),
        ("otp_check", $"phone=9876543210&otp={Long}", Star0),
        ("mobile_number_update", "phone=9876543210&password=new", Star0),
        ("mobile_number_update", "phone=9876543210&otp=123456", Star0),
        ("mobile_number_update", "phone=9876543210&password=a%7Cb&otp=123456", Star0),
        ("msg_feedback", "", Star0),
        ("msg_feedback", "phone=&email=&msg=hello&from=help", Star0),
        ("msg_feedback", "phone=9876543210&email=&msg=&from=help", Star0),
        ("msg_feedback", "phone=9876543210&email=&msg=hello&from=elsewhere", Star0),
        ("msg_feedback", $"phone=9876543210&email=&msg={Huge}&from=help", Star0),
    }.Concat(CredentialCases()).Select(c => new object[] { c.Endpoint, c.Body, c.Refusal });

    /// <summary>The spending requests, each with its credentials missing, half sent, too long or sent twice.</summary>
    static IEnumerable<(string Endpoint, string Body, string Refusal)> CredentialCases()
    {
        const string Id = "user_id=USER9876543210";
        // Signed over the same id, 600 and 500 that the with2 row carries, so the signature gives
        // no reason of its own for the refusal. Escaping keeps a character such as + or = in the
        // token from being read as form syntax.
        var token = Uri.EscapeDataString(RequestSignature.Sign(Wallet.Player.Key, "USER9876543210", "600", "500"));
        const string Record = "player_1_id=USER9876543210&player_st=1&p1id=USER10005&p2id=&p3id=&wid=USER9876543210&btype=N&winner_prize=10";
        var requests = new (string Endpoint, string Body, string Refusal)[]
        {
            ("joinned_insert1", $"{Id}&user_name=A&tournament_id=1&s_coin=0&w_coin=0&preS_coin=0&preW_coin=0", "kavro:0"),
            ("with2", $"wx_name=&{Id}&previous_wx_value=600&wx_value=500&wx_no=&wx_b_name=&wx_ic_code=&wx_tm_no=a%40upi&token={token}", "kavro*2"),
            ("two_players_insert1", Record, "kavro:0"),
            ("four_players_insert1", Record, "kavro:0"),
            ("update_match", $"{Id}&tournament_id=1&match=9&match_no=1", "kavro:0"),
            ("update_score", $"{Id}&tournament_id=1&score=120&L_score=120&match_no=1", "kavro:0"),
            ("ad_reward", $"{Id}&event=completed&ad_id=ad-1", Star0),
            ("referral_insert", $"{Id}&referral_status=0&referral_code=RF9876543211", "kavro:0"),
        };
        // The suffixes are appended to a finished body, hence the leading ampersands. In the last
        // one both copies of the password are equal, so only the repetition sets it apart from a
        // normal pair.
        string[] credentials = ["", "&phone=9876543210", "&password=pass-1234", $"&phone={Long}&password=pass-1234",
            "&phone=9876543210&password=pass-1234&password=pass-1234"];
        // The cross product: 8 requests with 5 credential endings give 40 rows for a backend.
        return from r in requests from c in credentials select (r.Endpoint, r.Body + c, r.Refusal);
    }

    [Theory, Backends(nameof(Cases))]
    public async Task Bad_fields_get_the_endpoints_refusal(string backend, string endpoint, string body, string refusal)
    {
        var s = await pool.Get(backend);
        // StringContent leaves the text alone, whereas a form encoder would escape the percent
        // signs again and the broken sequences would not reach the server.
        using var content = new StringContent(body, Encoding.UTF8, "application/x-www-form-urlencoded");
        using var response = await s.Http.PostAsync($"application/{endpoint}.php", content);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(refusal, await response.Content.ReadAsStringAsync());
    }

    public static IEnumerable<object[]> Endpoints() =>
        new[] { ("login", Star0), ("user_insert", "kavro:1"), ("update_user", "kavro:0"), ("mobile_number_update", Star0), ("msg_feedback", Star0) }
            .Select(e => new object[] { e.Item1, e.Item2 });

    [Theory, Backends(nameof(Endpoints))]
    public async Task Wrong_content_an_oversized_body_or_a_get_is_refused_the_same_way(string backend, string endpoint, string refusal)
    {
        var s = await pool.Get(backend);
        var path = $"application/{endpoint}.php";
        // Factories, because the loop disposes each content after sending it; a null result stands
        // for a GET. The multipart entry has no boundary in its content type, so its body cannot
        // be split into parts.
        var requests = new Func<HttpContent?>[]
        {
            () => new StringContent("{\"phone\":\"9876543210\"}", Encoding.UTF8, "application/json"),
            () => new StringContent("phone=" + new string('1', 200_000), Encoding.UTF8, "application/x-www-form-urlencoded"),
            () => new StringContent("--x\r\nbroken", Encoding.UTF8, "multipart/form-data"),
            () => null,
        };
        foreach (var make in requests)
        {
            using var content = make();
            using var response = content is null ? await s.Http.GetAsync(path) : await s.Http.PostAsync(path, content);
            var text = await response.Content.ReadAsStringAsync();
            // Four requests share one test case, so the message carries the endpoint, status and
            // text to show which reply differed.
            Assert.True(response.StatusCode == HttpStatusCode.OK && text == refusal, $"{endpoint}: {(int)response.StatusCode} {text}");
        }
    }
}
