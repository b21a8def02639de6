/*
 * Pins the checks on a mobile number and an e-mail address as plain functions of the text, with no
 * form or server needed.
 */
using Kavro.Game.Account;

namespace Kavro.Game.Tests.Account;

/// <summary>What the forms take before they ask the server.</summary>
public sealed class FormRuleTests
{
    /// <summary>
    /// Lengths 9, 10, 15 and 16 test both ends of the range; the blank case has ten digits and
    /// fails only for its blank.
    /// </summary>
    [Theory]
    [InlineData("987654321", false)]
    [InlineData("9876543210", true)]
    [InlineData("987654321012345", true)]
    [InlineData("9876543210123456", false)]
    [InlineData("98765 43210", false)]
    [InlineData("", false)]
    public void A_mobile_number_is_10_to_15_digits(string number, bool fits) => Assert.Equal(fits, MobileNumber.Fits(number));

    /// <summary>
    /// "k@x" passes, so the part after the at sign needs no dot.
    /// </summary>
    [Theory]
    [InlineData("kiran@example.com", true)]
    [InlineData("k@x", true)]
    [InlineData("kiran", false)]
    [InlineData("@example.com", false)]
    [InlineData("kiran@", false)]
    [InlineData("kiran@@example.com", false)]
    [InlineData("kiran @example.com", false)]
    public void An_e_mail_address_needs_one_at_between_text_and_no_blanks(string mail, bool looks) => Assert.Equal(looks, ProfileForm.LooksLikeEmail(mail));
}
