/*
 * Plays whole account flows through Phone, which taps, types and reads controls by name, against a
 * server shared by the tests of the class. A test starts its own Phone, walks through the screens,
 * and compares popups, request counts and stored files with what should have happened; some steps
 * look straight into the server's database or its SMS sink. Calling Start again on the same Phone
 * stands for a relaunch on the same folder, which is how stored sign-ins are tested. The server's
 * data outlives a single test, so tests register different mobile numbers, and a new test needs
 * one that is not taken.
 */
using Kavro.Game;
using System.Text.Json.Nodes;
using Kavro.Game.Account;
using Kavro.Game.Platform;
using Kavro.Server.Infrastructure;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;

namespace Kavro.EndToEnd.Tests;

/// <summary>Registration, sign-in, sign-out, the profile and the help form against the real server.</summary>
public sealed class AccountFlowTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Parsed from disk again on every call, so it shows what the app has saved so far. It throws
    /// if the file is missing or its root is not an object.
    /// </summary>
    private static JsonObject Settings(Phone p) =>
        (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(p.Folder, FileSettingsStore.FileName)))!;

    /// <summary>
    /// Null when the file has no "text" section, which is different from the empty section that a
    /// sign-out leaves.
    /// </summary>
    private static JsonObject? Text(Phone p) => Settings(p)["text"] as JsonObject;

    [Fact]
    public void A_new_player_registers_signs_out_and_the_next_start_asks_to_sign_in()
    {
        using var phone = new Phone(server.Url);
        phone.Start();
        Assert.Equal("login", phone.Screen);
        Assert.Equal(0, phone.Web.Count);
        // Nobody has signed in here yet: no "Welcome back!" for a stranger.
        Assert.Equal(Messages.FirstVisit, phone.Text("subtitle"));

        phone.Tap("sign_up");
        // Whether the terms must be accepted comes from the server, so the form is used only once
        // the loading cover is gone.
        phone.Until(() => !phone.Visible("loading"), "the terms flag");
        phone.Tap("registeradd");
        Assert.Equal(Messages.AllFields, phone.Popup());
        phone.Tap("cross_pop");
        phone.Type("nametxt", "Asha");
        phone.Type("mobile", "9876543210");
        phone.Type("password", "secret77");
        // Differs from the password in its last digit only, so the mismatch is the one thing wrong
        // with the form.
        phone.Type("confirm_password", "secret78");
        phone.Tap("registeradd");
        Assert.Equal(Messages.PasswordNotMatch, phone.Popup());
        phone.Tap("cross_pop");
        // A number the server cannot take is named as such, not sent to fail as "try again later".
        var asked = phone.Web.Count;
        phone.Type("mobile", "987654321");
        phone.Tap("registeradd");
        Assert.Equal(Messages.MobileForm, phone.Popup());
        // Nine digits instead of ten: the unchanged request count proves the number was refused on
        // the phone and not by the server.
        Assert.Equal(asked, phone.Web.Count);
        phone.Tap("cross_pop");
        phone.Type("mobile", "9876543210");

        // The server asks for the terms: the form waits on the panel and sends nothing before accept.
        phone.Type("confirm_password", "secret77");
        // The form is now valid, so from here only the terms panel can hold the request back.
        var sent = phone.Web.Count;
        phone.Tap("registeradd");
        Assert.True(phone.Visible("tc"));
        // Lets the app run on for a while, so that a request sent behind the panel would show up
        // in the count.
        phone.Host.Advance(1);
        Assert.Equal(sent, phone.Web.Count);
        phone.Tap("accept");
        phone.Go("reffer_entry");
        // Both identifiers are the mobile number with a prefix, which is why other tests can
        // predict them from the number they register.
        Assert.Equal("USER9876543210", phone.App.Session().PlayerId);
        Assert.Equal("RF9876543210", phone.App.Session().ReferId);

        // The referral step is tried three ways: with no code, with a code that belongs to nobody,
        // and skipped. Only skipping leads on, and with nothing credited.
        phone.Tap("done");
        Assert.Equal(Messages.EnterReferral, phone.Popup());
        phone.Tap("cross_pop");
        phone.Type("code", "RF1111111111");
        phone.Tap("done");
        Assert.Equal(Messages.ReferralInvalid, phone.Popup());
        phone.Tap("cross_pop");
        phone.Tap("skip");
        phone.Go("prize_open");
        Assert.Equal("Asha", phone.Text("name"));
        Assert.Equal("0", phone.Text("coin"));
        Assert.Equal("0", phone.Text("bonus"));

        // The password is in protected storage only.
        var text = Text(phone)!;
        Assert.Equal("yes", (string?)text["login"]);
        Assert.Null(text["password"]);
        // Searches the raw file as well, since the password could have been saved under another
        // key or in another section.
        Assert.DoesNotContain("secret77", File.ReadAllText(Path.Combine(phone.Folder, FileSettingsStore.FileName)));
        Assert.Contains("secret77", File.ReadAllText(Path.Combine(phone.Folder, FileSecretStore.FileName)));
        // Unix file modes cannot be read on Windows. Elsewhere the mode must be exactly read and
        // write for the owner, with nothing for group or others.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(phone.Folder, FileSecretStore.FileName)));
        // The keys win1 to win5 hold numbers as strings. They must be five different values from 1
        // to 10, for example 2, 3, 5, 8 and 9; their order is not checked.
        var schedule = Enumerable.Range(1, 5).Select(i => int.Parse((string)text["win" + i]!)).ToArray();
        Assert.Equal(5, schedule.Distinct().Count());
        Assert.All(schedule, w => Assert.InRange(w, 1, 10));
        Assert.Equal("10", (string?)text["match"]);

        phone.Tap("menu_btn");
        phone.Tap("log_out");
        Assert.Equal("first_page", phone.Screen);
        // The section must still be there but hold nothing, while the secrets file below must be
        // gone altogether.
        Assert.Empty(Text(phone)!);
        Assert.False(File.Exists(Path.Combine(phone.Folder, FileSecretStore.FileName)));

        phone.Start();
        Assert.Equal("login", phone.Screen);
        // The count starts afresh with Start: the requests made before the sign-out are not in it.
        Assert.Equal(0, phone.Web.Count);
        // Signed out, but someone has signed in on this machine before.
        Assert.Equal(Messages.WelcomeBack, phone.Text("subtitle"));
        // A number the server cannot hold is named at once, without a request.
        phone.Type("mobile", "987654321");
        phone.Type("password", "secret77");
        phone.Tap("loginadd");
        Assert.Equal(Messages.MobileForm, phone.Popup());
        phone.Tap("cross_pop");
        Assert.Equal(0, phone.Web.Count);
        phone.Type("mobile", "9876543210");
        phone.Type("password", "wrong-one");
        phone.Tap("loginadd");
        // The number is registered and only the password is wrong, so this refusal comes from the
        // server, unlike the one above.
        Assert.Equal(Messages.CheckMobile, phone.Popup());
        phone.Tap("cross_pop");
        phone.SignIn("9876543210", "secret77");
        // A sign-in by hand leaves the terms to the lobby's check.
        phone.Until(() => phone.Visible("tc"), "the terms panel on the lobby");
        phone.Tap("accept");
        // The acceptance is kept in the settings, which is why the panel stays away after the next
        // start.
        Assert.Equal("1", phone.App.Get<ISettingsStore>().GetString("tc"));

        // The stored credentials sign the player in, so this start passes the login screen by.
        phone.Start();
        Assert.Equal("prize_open", phone.Screen);
        Assert.False(phone.Visible("tc"));
        Assert.Equal("Asha", phone.App.Session().PlayerName);
    }

    [Fact]
    public void Stored_credentials_the_server_refuses_show_Login_Failed_and_leave_nothing_stored()
    {
        using var phone = new Phone(server.Url);
        phone.Start();
        // Registering also stores the credentials, which the next start will try.
        phone.Register("Ravi", "9000000001", "first-pass");
        // The password changes elsewhere (a reset on another machine): the stored one is refused.
        RunReset(server, "9000000001", "second-pass");

        phone.Start();
        // The app stays on its opening screen while the popup is up and moves to the entry page
        // only when it is closed. What was stored is already gone by then.
        Assert.Equal("start", phone.Screen);
        Assert.Equal(Messages.LoginFailed, phone.Popup());
        Assert.Empty(Text(phone)!);
        Assert.False(File.Exists(Path.Combine(phone.Folder, FileSecretStore.FileName)));
        phone.Tap("cross_pop");
        Assert.Equal("first_page", phone.Screen);

        // With nothing left to try, this start asks for a sign-in instead of failing a second
        // time.
        phone.Start();
        Assert.Equal("login", phone.Screen);
    }

    /// <summary>The reset as another machine would make it: code, check, new password.</summary>
    private static void RunReset(ServerFixture server, string mobile, string password)
    {
        // A separate Phone makes the change, so the first one keeps its old password and learns of
        // the reset only when the server refuses it.
        using var other = new Phone(server.Url);
        other.Start("reset_password");
        other.Type("mobile", mobile);
        other.Tap("submit");
        other.Until(() => other.Visible("otp_in"), "the code entry");
        // The code is read only after the entry has appeared, because until then the server may
        // not have sent the SMS.
        other.Type("otp_input", Code(server, mobile));
        other.Tap("done");
        other.Until(() => other.Visible("new_p"), "the password entry");
        other.Type("new_password", password);
        other.Type("confirm_password", password);
        other.Tap("chng_btn");
        other.Until(() => other.Visible("confirm"), "the success panel");
    }

    /// <summary>The code in the newest SMS of the server's own sink.</summary>
    public static string Code(ServerFixture server, string mobile)
    {
        var sms = server.Server.Sms.LastTo(mobile) ?? throw new InvalidOperationException($"no SMS to {mobile}");
        // Takes the first run of digits in the message: "Code 482913 is yours" gives 482913. The
        // text must not have another number before the code; without digits the result is empty.
        return new string(sms.Text.SkipWhile(c => !char.IsAsciiDigit(c)).TakeWhile(char.IsAsciiDigit).ToArray());
    }

    [Fact]
    public void The_reset_refuses_a_wrong_code_takes_the_right_one_and_the_new_password_signs_in()
    {
        using var phone = new Phone(server.Url);
        phone.Start();
        phone.Register("Meena", "9000000002", "old-pass-1");
        phone.Tap("menu_btn");
        phone.Tap("log_out");
        phone.Start();
        phone.Tap("otp");
        Assert.Equal("reset_password", phone.Screen);

        // Three submits in turn: no number, a number nobody has registered, and then the real one.
        // The sink must stay empty for the unknown number.
        phone.Tap("submit");
        Assert.Equal(Messages.EnterMobile, phone.Popup());
        phone.Tap("cross_pop");
        phone.Type("mobile", "9000000999");
        phone.Tap("submit");
        Assert.Equal(Messages.MobileNotFound, phone.Popup());
        phone.Tap("cross_pop");
        Assert.Null(server.Server.Sms.LastTo("9000000999"));

        phone.Type("mobile", "9000000002");
        phone.Tap("submit");
        phone.Until(() => phone.Visible("otp_in"), "the code entry");
        Assert.False(phone.Visible("submit"));
        // The code went to this number: it cannot be edited under the code step.
        Assert.Throws<Kavro.Engine.HostException>(() => phone.Type("mobile", "9000000003"));
        var code = Code(server, "9000000002");
        // Six digits without a leading zero, so the code keeps its length if it is ever handled as
        // a number.
        Assert.Matches("^[1-9][0-9]{5}$", code);

        // Picks a wrong code that is sure to differ, even when the real one happens to be 111111.
        var wrong = code == "111111" ? "222222" : "111111";
        phone.Type("otp_input", wrong);
        phone.Tap("done");
        phone.Until(() => phone.Visible("invalid_otp"), "the wrong-code note");
        Assert.False(phone.Visible("new_p"));
        // A leading blank never matches; it is not even sent.
        phone.Type("otp_input", " " + code[..5]);
        // The field drops the blank: for 482913 the input " 48291" leaves "48291", one digit
        // short. Typing also clears the note about the wrong code.
        Assert.Equal(code[..5], phone.Text("otp_input"));
        Assert.False(phone.Visible("invalid_otp"));

        phone.Type("otp_input", code);
        phone.Tap("done");
        phone.Until(() => phone.Visible("new_p"), "the password entry");
        Assert.False(phone.Visible("mobile_g"));
        Assert.False(phone.Visible("invalid_otp"));
        // Only the first of the two password fields is filled, then the second differs, then they
        // agree; the success panel may follow only the last.
        phone.Type("new_password", "new-pass-2");
        phone.Tap("chng_btn");
        Assert.Equal(Messages.EnterNewPassword, phone.Popup());
        phone.Tap("cross_pop");
        phone.Type("confirm_password", "new-pass-3");
        phone.Tap("chng_btn");
        Assert.Equal(Messages.PasswordNotMatch, phone.Popup());
        phone.Tap("cross_pop");
        phone.Type("confirm_password", "new-pass-2");
        phone.Tap("chng_btn");
        phone.Until(() => phone.Visible("confirm"), "the success panel");
        phone.Tap("close");
        Assert.Equal("login", phone.Screen);

        // The old password is tried first, since a reset that merely added a second valid password
        // would pass the sign-in below.
        phone.Type("mobile", "9000000002");
        phone.Type("password", "old-pass-1");
        phone.Tap("loginadd");
        Assert.Equal(Messages.CheckMobile, phone.Popup());
        phone.Tap("cross_pop");
        phone.SignIn("9000000002", "new-pass-2");
    }

    /// <summary>The name and e-mail columns of a player's row in the server's database.</summary>
    private (string Name, string Email) UserRow(string mobile)
    {
        // A new scope gives a fresh context, so the row comes from the database as stored. Single
        // throws when no player, or more than one, has the number.
        using var scope = server.Server.Services.CreateScope();
        var user = scope.ServiceProvider.GetRequiredService<KavroDb>().Users.AsNoTracking().Single(u => u.Mobile == mobile);
        return (user.Name, user.Email);
    }

    [Fact]
    public void The_profile_edit_is_saved_and_the_new_e_mail_signs_in()
    {
        using var phone = new Phone(server.Url);
        phone.Start();
        phone.Register("Kiran", "9000000003", "kiran-pass");
        phone.Tap("player");
        Assert.Equal("user", phone.Screen);
        Assert.Equal("USER9000000003", phone.Text("id"));
        Assert.Equal("9000000003", phone.Text("number"));
        Assert.Equal("RF9000000003", phone.Text("code"));
        Assert.Equal("", phone.Text("email"));
        // The name is locked until the edit button is tapped, and the host refuses to type into a
        // locked field.
        Assert.Throws<Kavro.Engine.HostException>(() => phone.Type("nameim", "x"));

        phone.Tap("edit");
        phone.Type("nameim", "");
        phone.Tap("save");
        Assert.Equal(Messages.AllFields, phone.Popup());
        phone.Tap("cross_pop");
        phone.Type("nameim", "Kiran K");
        // An address without an @ sign is refused, while an empty one is accepted below: the
        // e-mail is optional, the name is not.
        phone.Type("email", "kiran at example");
        phone.Tap("save");
        Assert.Equal(Messages.EmailForm, phone.Popup());
        phone.Tap("cross_pop");
        phone.Type("email", "");
        phone.Tap("save");
        phone.Go("prize_open");
        Assert.Equal("Kiran K", phone.Text("name"));
        // Saved without an address: the field's "Email (None)" is what it shows, never a value.
        Assert.Equal("", phone.App.Get<ISettingsStore>().GetString("email"));
        // The empty address is checked on both sides, in the phone's settings and in the server's
        // row, so that the placeholder text has reached neither.
        Assert.Equal(("Kiran K", ""), UserRow("9000000003"));
        phone.Tap("player");
        Assert.Equal("", phone.Text("email"));
        Assert.Equal(Messages.EmailNone, phone.Host.Node<Kavro.Engine.InputField>("email").Placeholder);
        phone.Tap("back");
        phone.Go("prize_open");

        phone.Tap("player");
        phone.Type("email", "kiran@example.com");
        phone.Tap("save");
        phone.Go("prize_open");

        phone.Tap("menu_btn");
        phone.Tap("log_out");
        phone.Start();
        phone.Tap("login_with_email");
        Assert.Equal("email_login", phone.Screen);
        // On this screen the control called "mobile" takes the e-mail address. The bare word
        // "email" counts as an unfilled field, so the form complains without sending a request.
        phone.Type("mobile", "email");
        phone.Type("password", "kiran-pass");
        phone.Tap("loginemail");
        Assert.Equal(Messages.AllFields, phone.Popup());
        Assert.Equal(0, phone.Web.Count);
        phone.Tap("cross_pop");
        phone.Type("mobile", "kiran@example.com");
        phone.Type("password", "nope");
        phone.Tap("loginemail");
        Assert.Equal(Messages.CheckEmail, phone.Popup());
        phone.Tap("cross_pop");
        // The address stays in the form after a refusal, so only the password is typed again.
        phone.Type("password", "kiran-pass");
        phone.Tap("loginemail");
        phone.Go("prize_open");
        Assert.Equal("Kiran K", phone.App.Session().PlayerName);
        Assert.Equal("kiran@example.com", phone.App.Session().Email);
    }

    private IReadOnlyList<(string Origin, string Message)> HelpMessages()
    {
        using var scope = server.Server.Services.CreateScope();
        // An expression tree cannot build tuple literals, so the query selects an anonymous type
        // and the tuples are made in memory. ToList runs the query before the scope, and the
        // context with it, is disposed.
        return scope.ServiceProvider.GetRequiredService<KavroDb>().HelpMessages.AsNoTracking()
            .Select(m => new { m.Origin, m.Message }).AsEnumerable().Select(m => (m.Origin, m.Message)).ToList();
    }

    [Fact]
    public void The_help_form_reports_where_it_was_opened_and_returns_there()
    {
        using var phone = new Phone(server.Url);
        phone.Start();
        phone.Tap("login_help");
        phone.Go("help_login");
        Assert.False(phone.Visible("msgg"));
        // The form checks its fields in order, first the contact and then the message, and stays
        // open after either complaint.
        phone.Tap("Submit");
        Assert.Equal(Messages.EnterMobileOrEmail, phone.Popup());
        phone.Tap("cross_pop");
        Assert.Equal("help_login", phone.Screen);
        phone.Type("mobile", "9000000004");
        phone.Tap("Submit");
        Assert.Equal(Messages.SelectMessage, phone.Popup());
        phone.Tap("cross_pop");
        // Before sign-in the form asks the server for the presets itself.
        Assert.Equal("I cannot sign in to my account", phone.Text("f1"));
        phone.Tap("issue1");
        Assert.Equal("I cannot sign in to my account", phone.Text("msg"));
        phone.Tap("issue6");
        Assert.True(phone.Visible("msgg"));
        // The ticks count from 0 and the issues from 1, so tik5 belongs to issue6, the choice that
        // opens the player's own text.
        Assert.True(phone.Visible("tik5"));
        Assert.False(phone.Visible("tik0"));
        phone.Type("msg", "I cannot find the sign-up button");
        phone.Tap("Submit");
        Assert.Equal(Messages.MessageSent, phone.Popup());
        phone.Tap("cross_pop");
        // Opened before sign-in, the form returns to the entry page, and its row in the database
        // carries the origin "login".
        Assert.Equal("first_page", phone.Screen);
        Assert.Contains(("login", "I cannot find the sign-up button"), HelpMessages());

        phone.Tap("sign_in");
        phone.Register("Tia", "9000000004", "tia-pass-1");
        // After sign-in the presets are held in the session, and the form opened from the help
        // page shows those.
        Assert.Equal("I cannot sign in to my account", phone.App.Session().HelpPreset1);
        phone.Tap("menu_btn");
        phone.Tap("help");
        Assert.Equal("help", phone.Screen);
        phone.Tap("help_btn");
        Assert.Equal("help_login", phone.Screen);
        Assert.Equal(phone.App.Session().HelpPreset3, phone.Text("f3"));
        phone.Tap("issue2");
        phone.Tap("issue6");
        // Going from a preset to the player's own text keeps the preset as the starting text;
        // choosing another preset closes the text box again and replaces the message.
        Assert.Equal(phone.App.Session().HelpPreset2, phone.Text("msg"));
        phone.Tap("issue3");
        Assert.False(phone.Visible("msgg"));
        Assert.Equal(phone.App.Session().HelpPreset3, phone.Text("msg"));
        // An e-mail address alone is enough as the contact; the earlier message was sent with only
        // a mobile number.
        phone.Type("email", "tia@example.com");
        phone.Tap("Submit");
        Assert.Equal(Messages.MessageSent, phone.Popup());
        phone.Tap("cross_pop");
        Assert.Equal("prize_open", phone.Screen);
        Assert.Contains(("help", phone.App.Session().HelpPreset3), HelpMessages());
        // Leaving without sending goes straight back to the lobby, not to the help page in
        // between.
        phone.Tap("bar_help");
        phone.Tap("help_btn");
        phone.Tap("back");
        Assert.Equal("prize_open", phone.Screen);
    }

    [Fact]
    public void A_damaged_settings_file_starts_cleanly_and_is_replaced()
    {
        using var phone = new Phone(server.Url);
        // The JSON breaks off in the middle of a number. It is written before Start, so the app
        // meets it on its first read.
        File.WriteAllText(Path.Combine(phone.Folder, FileSettingsStore.FileName), "{\"text\": {\"login\": \"yes\", \"mobile\": 98");
        phone.Start();
        // Although the text contains "login": "yes", nothing is taken from a file that cannot be
        // parsed in full: the app behaves as on a first visit and sends no request.
        Assert.Equal("login", phone.Screen);
        Assert.Equal(0, phone.Web.Count);
        phone.Tap("sign_up");
        phone.Register("Bhavya", "9000000005", "bhavya-pass");
        // Reading the value parses the whole file, so this also shows that the broken text was
        // replaced and not added to. The start below then signs in from it.
        Assert.Equal("yes", (string?)Text(phone)!["login"]);
        phone.Start();
        Assert.Equal("prize_open", phone.Screen);
    }
}
