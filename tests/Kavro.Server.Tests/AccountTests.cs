/*
 * Posts to the account endpoints for registration, sign-in and profile changes, and checks the
 * text they answer. Backends runs each test once per storage backend, and ServerPool hands out the
 * server for that backend. Servers are shared between tests, so accounts remain and a test takes
 * fresh numbers from NewMobile. Record splits a sign-in answer into its fields, while Element1
 * picks out the single code of a short answer. WithAsync goes past the endpoints to the database
 * or a service, to set up or inspect what they do not show.
 */
using Kavro.Server.Accounts;
using Kavro.Server.Infrastructure;
using Microsoft.EntityFrameworkCore;
using static Kavro.Server.Tests.Infrastructure.KavroTestServer;

namespace Kavro.Server.Tests;

/// <summary>
/// The codes differ by endpoint. Sign-in answers 0 when refused; user_insert answers 2 for a new
/// account, 0 for a taken number and 1 for a bad form; update_user answers 1 when saved and 0 when
/// refused. The last two need ':' passed to Element1.
/// </summary>
public class AccountTests(ServerPool pool) : IClassFixture<ServerPool>
{
    [Theory, Backends]
    public async Task Registration_then_sign_in_returns_the_nine_field_record(string backend)
    {
        var s = await pool.Get(backend);
        var mobile = NewMobile();
        await s.RegisterAsync(mobile, "s3cret pass", "Asha");

        var record = Record(await s.PostAsync("login", ("phone", mobile), ("password", "s3cret pass")));
        // The order is fixed: user id, name, mobile, e-mail, referral id, bonus coin, special
        // coin, password, win coin. Clients read by position, so a moved field breaks them.
        Assert.Equal(["USER" + mobile, "Asha", mobile, "", "RF" + mobile, "0", "0", "s3cret pass", "0"], record);
    }

    [Theory, Backends]
    public async Task The_record_carries_the_stored_balances_and_only_a_slow_salted_hash_is_kept(string backend)
    {
        var s = await pool.Get(backend);
        var mobile = await s.RegisterAsync(NewMobile(), "hunter22");
        // Written straight to the table, so the record must come from storage. Three different
        // amounts would show up two swapped fields: 25 lands at index 5, 100 at 6 and 40 at 8.
        await s.WithAsync<KavroDb, int>(db => db.Users.Where(u => u.Mobile == mobile).ExecuteUpdateAsync(x => x
            .SetProperty(u => u.BonusCoin, 25).SetProperty(u => u.SpecialCoin, 100).SetProperty(u => u.WinCoin, 40)));

        var record = Record(await s.PostAsync("login", ("phone", mobile), ("password", "hunter22")));
        Assert.Equal(("25", "100", "hunter22", "40"), (record[5], record[6], record[7], record[8]));

        var hashes = await s.WithAsync<KavroDb, List<string>>(db => db.Users.Where(u => u.Mobile == mobile)
            .Select(u => u.PasswordHash).ToListAsync());
        // Also proves that the number has just one row.
        var hash = Assert.Single(hashes);
        Assert.DoesNotContain("hunter22", hash);
        // The same password registered again gets a different salt.
        var other = await s.RegisterAsync(NewMobile(), "hunter22");
        var otherHash = await s.WithAsync<KavroDb, string>(db => db.Users.Where(u => u.Mobile == other).Select(u => u.PasswordHash).SingleAsync());
        Assert.NotEqual(hash, otherHash);
    }

    [Theory, Backends]
    public async Task Sign_in_is_refused_for_a_wrong_password_an_unknown_number_or_a_blocked_account(string backend)
    {
        var s = await pool.Get(backend);
        var mobile = await s.RegisterAsync(NewMobile(), "right-one");
        Assert.Equal("0", Element1(await s.PostAsync("login", ("phone", mobile), ("password", "wrong-one"))));
        Assert.Equal("0", Element1(await s.PostAsync("login", ("phone", NewMobile()), ("password", "right-one"))));
        // The trailing space matters: the password is compared as sent, not trimmed.
        Assert.Equal("0", Element1(await s.PostAsync("login", ("phone", mobile), ("password", "right-one "))));

        // The password below is the right one, so only the block can explain the refusal.
        await s.WithAsync<AccountService, bool>(a => a.SetBlockedAsync(mobile, true));
        Assert.Equal("0", Element1(await s.PostAsync("login", ("phone", mobile), ("password", "right-one"))));
    }

    [Theory, Backends]
    public async Task A_taken_number_answers_0_and_keeps_the_first_account(string backend)
    {
        var s = await pool.Get(backend);
        var mobile = await s.RegisterAsync(NewMobile(), "first");
        // The ids fit the number and the form is valid, which leaves the taken number as the
        // reason for the 0.
        var again = await s.PostAsync("user_insert", ("user_id", "USER" + mobile), ("username", "Other"), ("phone", mobile),
            ("password", "second"), ("referral_id", "RF" + mobile));
        Assert.Equal("0", Element1(again, ':'));
        // Asha is the name RegisterAsync gives when none is passed; the second attempt must change
        // neither the name nor the password.
        Assert.Equal("Asha", Record(await s.PostAsync("login", ("phone", mobile), ("password", "first")))[1]);
        Assert.Equal("0", Element1(await s.PostAsync("login", ("phone", mobile), ("password", "second"))));
    }

    [Theory, Backends]
    public async Task Concurrent_registrations_of_one_number_make_one_account(string backend)
    {
        var s = await pool.Get(backend);
        var mobile = NewMobile();
        // All six posts are started before any is awaited, so they can pass a check for a free
        // number together. One must still win with 2 and the rest get a plain 0, not an error.
        var answers = await Task.WhenAll(Enumerable.Range(0, 6).Select(i => s.PostAsync("user_insert",
            ("user_id", "USER" + mobile), ("username", "P" + i), ("phone", mobile), ("password", "pw" + i), ("referral_id", "RF" + mobile))));
        Assert.Single(answers, a => Element1(a, ':') == "2");
        Assert.All(answers.Where(a => Element1(a, ':') != "2"), a => Assert.Equal("0", Element1(a, ':')));
    }

    /// <summary>
    /// The numbers can be fixed, unlike elsewhere, because each row is refused and so leaves no
    /// account behind for the next run. Most rows break a single rule, with the ids otherwise
    /// matching the number.
    /// </summary>
    public static IEnumerable<object[]> BadRegistrations()
    {
        // user_id, referral_id, phone, name, password
        yield return ["USER1111111111", "RF9000000001", "9000000001", "Asha", "pw"];   // id of another number
        yield return ["USER9000000002", "RF1111111111", "9000000002", "Asha", "pw"];   // referral of another number
        yield return ["USER98765abc10", "RF98765abc10", "98765abc10", "Asha", "pw"];   // not digits
        yield return ["USER12345", "RF12345", "12345", "Asha", "pw"];                  // too short
        // A country prefix is refused even when both ids repeat it.
        yield return ["USER+919000000003", "RF+919000000003", "+919000000003", "Asha", "pw"];
        yield return ["USER9000000004", "RF9000000004", "9000000004", "A|sha", "pw"];  // separator in the name
        // A name of spaces only counts as missing.
        yield return ["USER9000000005", "RF9000000005", "9000000005", "   ", "pw"];
        yield return ["USER9000000006", "RF9000000006", "9000000006", "Asha", "p*w"];  // the record echoes it
        // At 61 characters the name is too long.
        yield return ["USER9000000007", "RF9000000007", "9000000007", new string('n', 61), "pw"];
    }

    /// <summary>
    /// Each row is run on each backend: the backend comes first, then the row's five values in the
    /// order the rows list them.
    /// </summary>
    [Theory, Backends(nameof(BadRegistrations))]
    public async Task Registration_refuses_ids_the_number_does_not_imply_and_bad_forms(string backend, string userId, string referral, string phone, string name, string password)
    {
        var s = await pool.Get(backend);
        var body = await s.PostAsync("user_insert", ("user_id", userId), ("username", name), ("phone", phone), ("password", password), ("referral_id", referral));
        Assert.Equal("1", Element1(body, ':'));
        // The refusal must also leave nothing that could sign in.
        Assert.Equal("0", Element1(await s.PostAsync("login", ("phone", phone), ("password", password))));
    }

    [Theory, Backends]
    public async Task Update_user_checks_the_password_and_enables_e_mail_sign_in(string backend)
    {
        var s = await pool.Get(backend);
        var mobile = await s.RegisterAsync(NewMobile(), "pw-1");
        // Having the number in the address keeps it unique on a server shared with other tests.
        var email = $"asha.{mobile}@example.com";

        var refused = await s.PostAsync("update_user", ("username", "Hacker"), ("email", email), ("phone", mobile), ("password", "not-it"));
        Assert.Equal("0", Element1(refused, ':'));
        // The name is still Asha, so the refused update wrote nothing.
        Assert.Equal("Asha", Record(await s.PostAsync("login", ("phone", mobile), ("password", "pw-1")))[1]);

        var saved = await s.PostAsync("update_user", ("username", "Asha K"), ("email", email), ("phone", mobile), ("password", "pw-1"));
        Assert.Equal("1", Element1(saved, ':'));

        // The e-mail travels in the "phone" field. Sent in capitals it still finds the account,
        // and the record gives it back as it was saved.
        var byEmail = Record(await s.PostAsync("login_with_email", ("phone", email.ToUpperInvariant()), ("password", "pw-1")));
        Assert.Equal(["USER" + mobile, "Asha K", mobile, email], byEmail[..4]);
        Assert.Equal("0", Element1(await s.PostAsync("login_with_email", ("phone", email), ("password", "pw-2"))));

        // Another account cannot take the same address.
        var other = await s.RegisterAsync(NewMobile(), "pw-3");
        Assert.Equal("0", Element1(await s.PostAsync("update_user", ("username", "B"), ("email", email), ("phone", other), ("password", "pw-3")), ':'));

        // An empty address clears it, and frees it for the other account.
        Assert.Equal("1", Element1(await s.PostAsync("update_user", ("username", "Asha K"), ("email", ""), ("phone", mobile), ("password", "pw-1")), ':'));
        Assert.Equal("", Record(await s.PostAsync("login", ("phone", mobile), ("password", "pw-1")))[3]);
        Assert.Equal("0", Element1(await s.PostAsync("login_with_email", ("phone", email), ("password", "pw-1"))));
        // The same request was answered 0 above; it succeeds now only because the first account
        // let the address go.
        Assert.Equal("1", Element1(await s.PostAsync("update_user", ("username", "B"), ("email", email), ("phone", other), ("password", "pw-3")), ':'));
    }

    [Theory, Backends]
    public async Task Email_None_is_stored_as_sent_but_never_signs_in(string backend)
    {
        var s = await pool.Get(backend);
        var a = await s.RegisterAsync(NewMobile(), "pw");
        var b = await s.RegisterAsync(NewMobile(), "pw");
        // Both accounts save the same text and both get 1, so the rule that an address belongs to
        // one account does not apply to it.
        foreach (var m in new[] { a, b })
            Assert.Equal("1", Element1(await s.PostAsync("update_user", ("username", "Asha"), ("email", "Email (None)"), ("phone", m), ("password", "pw")), ':'));
        Assert.Equal("Email (None)", Record(await s.PostAsync("login", ("phone", a), ("password", "pw")))[3]);
        // Two accounts hold this text with the same password, so a sign-in by it could not tell
        // which one is meant.
        Assert.Equal("0", Element1(await s.PostAsync("login_with_email", ("phone", "Email (None)"), ("password", "pw"))));
        Assert.Equal("0", Element1(await s.PostAsync("login_with_email", ("phone", "email"), ("password", "pw"))));
    }
}
