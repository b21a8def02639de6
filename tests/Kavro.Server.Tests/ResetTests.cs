/*
 * Covers the password reset by a texted code, and the limits on sending codes and on wrong
 * sign-ins. The helpers follow the reset's path: SendCodeAsync asks for a code and reads it from
 * the server's recorded messages, Check tests it, and Update spends it on a new password. Most
 * tests share pooled servers that allow three tries per code and use fresh mobile numbers to stay
 * apart. Tests that need short lifetimes or tight limits start a server of their own, so that they
 * can't use up the allowance of others.
 */
using System.Net;
using System.Text.RegularExpressions;
using static Kavro.Server.Tests.Infrastructure.KavroTestServer;

namespace Kavro.Server.Tests;

public class ResetTests(ResetTests.Pool pool) : IClassFixture<ResetTests.Pool>
{
    /// <summary>Three tries per code.</summary>
    public sealed class Pool : ServerPool
    {
        /// <summary>
        /// Applies to the pooled servers only. The test of wrong tries counts on exactly three, so
        /// another value here breaks its sequence.
        /// </summary>
        protected override IDictionary<string, string?> Configuration => new Dictionary<string, string?>
        {
            ["Kavro:Reset:MaxTries"] = "3",
        };
    }

    /// <summary>
    /// Takes the newest message to the number and matches its whole text, so any change of wording
    /// on the server, spelling included, fails here.
    /// </summary>
    static string CodeIn(KavroTestServer s, string mobile)
    {
        var message = s.Server.Sms.LastTo(mobile);
        Assert.NotNull(message);
        var m = Regex.Match(message.Text, @"^Your KAVRO One Time Password\(OTP\) is-(\d{6}) Dont't share it with anyone\.$");
        Assert.True(m.Success, message.Text);
        return m.Groups[1].Value;
    }

    /// <summary>
    /// Asserts that the send was accepted before reading the message; otherwise an older code for
    /// the same number could be taken for the new one.
    /// </summary>
    static async Task<string> SendCodeAsync(KavroTestServer s, string mobile)
    {
        Assert.Equal("1", Element1(await s.PostAsync("mobile_number", ("phone", mobile))));
        return CodeIn(s, mobile);
    }

    /// <summary>
    /// Answers "1" for a code that fits the number and "0" for a refusal, as Update does.
    /// </summary>
    static Task<string> Check(KavroTestServer s, string mobile, string otp) =>
        s.PostAsync("otp_check", ("phone", mobile), ("otp", otp)).ContinueWith(t => Element1(t.Result));

    static Task<string> Update(KavroTestServer s, string mobile, string password, string otp) =>
        s.PostAsync("mobile_number_update", ("phone", mobile), ("password", password), ("otp", otp)).ContinueWith(t => Element1(t.Result));

    /// <summary>
    /// Stays wrong whatever the code is: 555555 is tried unless it is the code itself, and then
    /// 555556 is.
    /// </summary>
    static string Wrong(string code) => code == "555555" ? "555556" : "555555";

    [Theory, Backends]
    public async Task A_right_code_checks_changes_the_password_once_and_is_then_spent(string backend)
    {
        var s = await pool.Get(backend);
        var mobile = await s.RegisterAsync(NewMobile(), "old-pass");
        var code = await SendCodeAsync(s, mobile);
        // Both ends are included, so a code has six digits and does not start with 0.
        Assert.InRange(int.Parse(code), 111111, 999998);

        // A right check leaves the code usable, which the change on the next line depends on.
        Assert.Equal("1", await Check(s, mobile, code));
        Assert.Equal("1", await Update(s, mobile, "new-pass", code));
        Assert.Equal("0", Element1(await s.PostAsync("login", ("phone", mobile), ("password", "old-pass"))));
        // Field 7 of the sign-in record is the password.
        Assert.Equal("new-pass", Record(await s.PostAsync("login", ("phone", mobile), ("password", "new-pass")))[7]);

        // Spent: neither the check nor a second change accepts it.
        Assert.Equal("0", await Check(s, mobile, code));
        Assert.Equal("0", await Update(s, mobile, "third-pass", code));
        Assert.Equal("0", Element1(await s.PostAsync("login", ("phone", mobile), ("password", "third-pass"))));
    }

    [Theory, Backends]
    public async Task Without_the_right_code_the_password_stays(string backend)
    {
        var s = await pool.Get(backend);
        var mobile = await s.RegisterAsync(NewMobile(), "keep-me");
        // Near misses that a lenient comparison might let through. For 123456 they are 555555, "
        // 23456", " 123456", "012345", "1234560" and "abcdef". The fourth can't be right by
        // chance, since codes don't start with 0.
        var variants = new Func<string, string>[] { Wrong, c => " " + c[1..], c => " " + c, c => "0" + c[..5], c => c + "0", _ => "abcdef" };
        foreach (var bad in variants)
        {
            // A new code for each variant: with three tries per code, the later ones would
            // otherwise be refused for lack of tries and not for being wrong.
            var code = await SendCodeAsync(s, mobile);
            Assert.True(await Check(s, mobile, bad(code)) == "0", $"'{bad(code)}' matched {code}");
        }
        var last = await SendCodeAsync(s, mobile);
        Assert.Equal("0", await Update(s, NewMobile(), "taken-over", last)); // another number with this code
        // The old password still signs in to the same account; field 1 is the user's name.
        Assert.Equal("Asha", Record(await s.PostAsync("login", ("phone", mobile), ("password", "keep-me")))[1]);
    }

    [Theory, Backends]
    public async Task A_code_takes_at_most_the_allowed_wrong_tries_across_check_and_update(string backend)
    {
        var s = await pool.Get(backend);
        var mobile = await s.RegisterAsync(NewMobile(), "pw-a");
        var code = await SendCodeAsync(s, mobile);
        // Check and Update draw on the same three tries: this is the first, the wrong update the
        // second, and the wrong check after the right one the third. From then on even the right
        // code answers "0".
        Assert.Equal("0", await Check(s, mobile, Wrong(code)));
        Assert.Equal("0", await Update(s, mobile, "pw-b", Wrong(code)));
        // A right check costs no try: the last one is still there for the change.
        Assert.Equal("1", await Check(s, mobile, code));
        Assert.Equal("0", await Check(s, mobile, Wrong(code)));
        Assert.Equal("0", await Check(s, mobile, code));
        Assert.Equal("0", await Update(s, mobile, "pw-b", code));
        Assert.Equal("0", Element1(await s.PostAsync("login", ("phone", mobile), ("password", "pw-b"))));
    }

    [Theory, Backends]
    public async Task An_expired_code_is_refused_and_a_new_send_replaces_the_old_code(string backend)
    {
        // Codes live one second on this server of its own.
        await using var s = await StartAsync(backend, new Dictionary<string, string?> { ["Kavro:Reset:CodeLifetimeSeconds"] = "1" });
        var mobile = await s.RegisterAsync(NewMobile(), "pw-x");
        var first = await SendCodeAsync(s, mobile);
        // Waits past the one-second lifetime, so that both refusals below come from age; the code
        // itself is right and untried.
        await Task.Delay(TimeSpan.FromSeconds(1.3));
        Assert.Equal("0", await Check(s, mobile, first));
        Assert.Equal("0", await Update(s, mobile, "pw-y", first));

        // The second code may expire too when the machine is slow, so the replacement is seen on the
        // pooled server, whose codes live ten minutes.
        var p = await pool.Get(backend);
        var other = await p.RegisterAsync(NewMobile(), "pw-x");
        var old = await SendCodeAsync(p, other);
        var fresh = await SendCodeAsync(p, other);
        // Two random codes can come out equal, and then the old one is rightly accepted. When they
        // differ, this costs one wrong try and leaves enough for the change below.
        if (fresh != old) Assert.Equal("0", await Check(p, other, old));
        Assert.Equal("1", await Update(p, other, "pw-y", fresh));
    }

    [Theory, Backends]
    public async Task An_unknown_number_answers_0_and_gets_no_message(string backend)
    {
        var s = await pool.Get(backend);
        var mobile = NewMobile();
        Assert.Equal("0", Element1(await s.PostAsync("mobile_number", ("phone", mobile))));
        // The sign-up step is left out on purpose here, so the number is unknown and no text may
        // go to it.
        Assert.Null(s.Server.Sms.LastTo(mobile));
        Assert.Equal("0", await Check(s, mobile, "123456"));
    }

    [Fact]
    public async Task Codes_are_rate_limited_per_number()
    {
        await using var s = await StartAsync(Backends.Sqlite, new Dictionary<string, string?> { ["Kavro:RateLimits:CodesPerWindow"] = "2" });
        var mobile = await s.RegisterAsync(NewMobile(), "pw");
        await SendCodeAsync(s, mobile);
        await SendCodeAsync(s, mobile);
        // Counted before the third request, to show that the refused one sent nothing.
        var count = s.Server.Sms.Messages.Count;
        var (status, body) = await s.PostRawAsync("mobile_number", ("phone", mobile));
        Assert.Equal((HttpStatusCode.TooManyRequests, "0"), (status, Element1(body)));
        Assert.Equal(count, s.Server.Sms.Messages.Count);
    }

    [Fact]
    public async Task A_spent_code_allowance_comes_back_one_code_at_a_time_not_after_the_whole_window()
    {
        // Two codes per four seconds: the next one two seconds after the allowance is spent.
        await using var s = await StartAsync(Backends.Sqlite, new Dictionary<string, string?>
        {
            ["Kavro:RateLimits:CodesPerWindow"] = "2",
            ["Kavro:RateLimits:WindowSeconds"] = "4",
        });
        var mobile = await s.RegisterAsync(NewMobile(), "pw");
        await SendCodeAsync(s, mobile);
        await SendCodeAsync(s, mobile);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await s.PostRawAsync("mobile_number", ("phone", mobile))).Status);
        // 2.5 seconds is more than the two that free one code and less than the four that would
        // free both. The next send therefore passes and the one after it is refused.
        await Task.Delay(TimeSpan.FromSeconds(2.5));
        await SendCodeAsync(s, mobile);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await s.PostRawAsync("mobile_number", ("phone", mobile))).Status);
    }

    [Fact]
    public async Task Only_wrong_passwords_count_toward_the_sign_in_limits_per_number_and_per_address()
    {
        await using var s = await StartAsync(Backends.Sqlite, new Dictionary<string, string?>
        {
            ["Kavro:RateLimits:SignInPerWindow"] = "3",
            ["Kavro:RateLimits:AddressMultiplier"] = "2",
        });
        var mobile = await s.RegisterAsync(NewMobile(), "pw");
        // An app that signs in whenever the wallet opens is never locked out.
        for (var i = 0; i < 12; i++) Assert.Equal("pw", Record(await s.PostAsync("login", ("phone", mobile), ("password", "pw")))[7]);

        // Uses up the number's three wrong tries, and with them half of the address's six.
        for (var i = 0; i < 3; i++) await s.PostAsync("login", ("phone", mobile), ("password", "guess" + i));
        // Three wrong ones: even the right password waits for the window now, and so do spending requests.
        var (status, body) = await s.PostRawAsync("login", ("phone", mobile), ("password", "pw"));
        Assert.Equal((HttpStatusCode.TooManyRequests, "0"), (status, Element1(body)));

        // Other numbers from the same address: their right passwords pass; three more wrong ones spend the address.
        var other = await s.RegisterAsync(NewMobile(), "pw2");
        for (var i = 0; i < 5; i++) Assert.Equal("pw2", Record(await s.PostAsync("login", ("phone", other), ("password", "pw2")))[7]);
        // A new number for each wrong try keeps every number below its own limit, so only the
        // address fills up: 3 + 3 = 6.
        for (var i = 0; i < 3; i++) await s.PostAsync("login", ("phone", NewMobile()), ("password", "x"));
        // This number has no wrong password against it, so the refusal can only come from the
        // address.
        var (third, _) = await s.PostRawAsync("login", ("phone", other), ("password", "pw2"));
        Assert.Equal(HttpStatusCode.TooManyRequests, third);
    }
}
