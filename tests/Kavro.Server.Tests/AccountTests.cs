namespace Kavro.Server.Tests;

public class AccountTests(ServerPool pool) : IClassFixture<ServerPool>
{
    [Theory, Backends]
    public async Task Registration_then_sign_in_returns_the_nine_field_record(string backend)
    {
        var s = await pool.Get(backend);
        var mobile = KavroTestServer.NewMobile();
        await s.RegisterAsync(mobile, "s3cret pass", "Asha");

        var record = KavroTestServer.Record(await s.PostAsync("login", ("phone", mobile), ("password", "s3cret pass")));
        Assert.Equal(["USER" + mobile, "Asha", mobile, "", "RF" + mobile, "0", "0", "s3cret pass", "0"], record);
    }

    [Theory, Backends]
    public async Task Sign_in_is_refused_for_a_wrong_password_or_an_unknown_number(string backend)
    {
        var s = await pool.Get(backend);
        var mobile = await s.RegisterAsync(KavroTestServer.NewMobile(), "right-one");
        Assert.Equal("0", KavroTestServer.Element1(await s.PostAsync("login", ("phone", mobile), ("password", "wrong-one"))));
        Assert.Equal("0", KavroTestServer.Element1(await s.PostAsync("login", ("phone", KavroTestServer.NewMobile()), ("password", "right-one"))));
    }

    [Theory, Backends]
    public async Task A_taken_number_answers_0_and_keeps_the_first_password(string backend)
    {
        var s = await pool.Get(backend);
        var mobile = await s.RegisterAsync(KavroTestServer.NewMobile(), "first");
        var again = await s.PostAsync("user_insert", ("user_id", "USER" + mobile), ("username", "Other"), ("phone", mobile),
            ("password", "second"), ("referral_id", "RF" + mobile));
        Assert.Equal("0", KavroTestServer.Element1(again, ':'));
        Assert.Equal("Asha", KavroTestServer.Record(await s.PostAsync("login", ("phone", mobile), ("password", "first")))[1]);
    }
}
