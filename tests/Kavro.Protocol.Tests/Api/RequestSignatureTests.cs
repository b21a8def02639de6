/*
 * Pins the request token to known values: the Base64 text of an HMAC-SHA256 over the parts,
 * written one after another as UTF-8. The static Sign takes the key as an argument, while an
 * instance holds its key for Sign and Matches. Any change to how parts are written changes the
 * tokens, and these tests then fail.
 */
using System.Globalization;
using Kavro.Protocol.Api;

namespace Kavro.Protocol.Tests.Api;

public class RequestSignatureTests
{
    // Expected tokens computed outside .NET (Python's hmac module) over the same UTF-8 message.
    public static TheoryData<string, object[], string> Vectors => new()
    {
        { "kVr0LuD09", ["USER9876543210", 120, 35, 0], "rXRImDcboVWwAswWkfrAJqHbTkG1ruZHts+LkxkpqHs=" },
        { "abcdefghi", ["ünïcode", -5, "x"], "uX6HMY3Y/9ioyv0/AwYQR8QZgbqczs/LCQViu3uPsLk=" },
        { "Q7m-2xZp9", [], "2/aF2lWnQw3ipn+tBrKnVyjcCHhEq4nchHPfubE35BE=" },
    };

    [Theory, MemberData(nameof(Vectors))]
    public void The_token_is_base64_hmac_sha256_of_the_parts_written_one_after_another(string key, object[] parts, string token)
    {
        // Both forms run on the same vector, including the one with no parts, where the empty
        // message still has a token.
        Assert.Equal(token, RequestSignature.Sign(key, parts));
        Assert.True(new RequestSignature(key).Matches(token, parts));
    }

    [Fact]
    public void Numbers_are_written_the_same_in_every_culture()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // German writes 1.5 as "1,5", so a culture-dependent conversion would sign another
            // message. The finally block restores the culture for whatever runs next on this
            // thread.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal("okTIDOmaDIy0KO13lXtzJyB5K/yWkabKKa58+JXYtms=", RequestSignature.Sign("abcdefghi", "x", 1.5m, -7));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void A_token_matches_only_its_message_under_its_key()
    {
        var signature = new RequestSignature("Q7m-2xZp9");
        var token = signature.Sign("USER1", 40, "20");
        Assert.True(signature.Matches(token, "USER1", 40, "20"));
        // Both calls sign "USER14020": 40 then "20", or 4 then "020".
        Assert.True(signature.Matches(token, "USER1", 4, "020"));   // no separators: the same message
        Assert.False(signature.Matches(token, "USER1", 40, "21"));
        Assert.False(new RequestSignature("Q7m-2xZp8").Matches(token, "USER1", 40, "20"));
    }

    /// <summary>
    /// Each of these must give false and not an exception. The last one begins with the correct
    /// token for these very parts, so comparing only a prefix would let it through.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not base64!")]
    [InlineData("AAAA")]                                       // base64, but not 32 bytes
    [InlineData("rXRImDcboVWwAswWkfrAJqHbTkG1ruZHts+LkxkpqHs=rXRImDcboVWwAswWkfrAJqHbTkG1ruZHts+Lkxk")]
    public void Malformed_tokens_never_match(string? token) =>
        Assert.False(new RequestSignature("kVr0LuD09").Matches(token, "USER9876543210", 120, 35, 0));

    [Fact]
    public void Only_the_development_key_is_marked_as_one_and_a_key_has_nine_characters()
    {
        Assert.True(new RequestSignature(SigningKey.Development).IsDevelopmentKey);
        Assert.False(new RequestSignature("Q7m-2xZp9").IsDevelopmentKey);
        // The development key is well formed too, so only IsDevelopmentKey tells it apart from
        // other keys.
        Assert.True(SigningKey.IsWellFormed(SigningKey.Development));
        Assert.False(SigningKey.IsWellFormed("short"));
        Assert.False(SigningKey.IsWellFormed(null));
    }
}
