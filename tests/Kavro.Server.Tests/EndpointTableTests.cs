/*
 * Collects the string constants of ApiEndpoints by reflection and posts an empty form to each
 * one's path on a running server. Only a 404 counts as missing, since an empty form may well be
 * refused.
 */
using System.Net;
using System.Reflection;
using System.Text;
using Kavro.Protocol.Api;

namespace Kavro.Server.Tests;

/// <summary>The endpoint table the game posts to is the one the server maps.</summary>
public class EndpointTableTests(ServerPool pool) : IClassFixture<ServerPool>
{
    static readonly string[] Names = typeof(ApiEndpoints).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!).ToArray();

    [Theory, Backends]
    public async Task Every_endpoint_of_the_table_answers_and_a_name_outside_it_is_not_found(string backend)
    {
        var s = await pool.Get(backend);
        // Distinct names are counted, so two constants sharing a value fail too; adding an
        // endpoint means raising this number.
        Assert.Equal(40, Names.Distinct().Count());
        // login2 is the control: it must give 404.
        foreach (var name in Names.Append("login2"))
        {
            using var content = new StringContent("", Encoding.UTF8, "application/x-www-form-urlencoded");
            using var response = await s.Http.PostAsync(ApiPaths.Of(name), content);
            if (name == "login2") Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
            else Assert.True(response.StatusCode != HttpStatusCode.NotFound, $"{ApiPaths.Of(name)} is not served");
        }
    }
}
