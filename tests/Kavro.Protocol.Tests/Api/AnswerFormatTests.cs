/*
 * Checks the text format of server answers from both ends: ApiAnswer reads what AnswerText writes.
 * A star answer carries its record after the first '*', with fields split by '|', and a colon
 * answer carries a status after the ':'. Hand-written bodies test the reader alone; the last test
 * feeds it the writer's output, so the two cannot drift apart.
 */
using Kavro.Protocol.Api;

namespace Kavro.Protocol.Tests.Api;

public class AnswerFormatTests
{
    [Theory]
    [InlineData("kavro*4|Asha|9876543210||RF9876543210|25|100|pw|40", true, "4", "Asha")]
    [InlineData("anything at all*0", false, "", "")]
    [InlineData("no separator", false, "", "")]
    [InlineData("x*y*z", true, "y", "")]
    [InlineData("0*5|six", true, "5", "six")]                  // element [0] never counts, even "0"
    public void Answers_split_on_the_separator_and_element_0_never_counts(string body, bool record, string first, string second)
    {
        var a = ApiAnswer.Star(body);
        Assert.Equal(record, a.IsRecord);
        if (!record) return;
        var r = a.Record();
        Assert.Equal(first, r[0]);
        // An empty expected value means the row makes no claim about a second field, as with
        // "x*y*z", whose record is just "y".
        if (second != "") Assert.Equal(second, r[1]);
    }

    [Theory]
    [InlineData("kavro:2", "2", false)]
    [InlineData("kavro:0", "0", true)]
    [InlineData("whatever:1", "1", false)]
    [InlineData("kavro*1", "", false)]                          // a ':' endpoint answering with '*' has no status
    public void Status_answers_split_on_the_colon(string body, string status, bool refused)
    {
        var a = ApiAnswer.Colon(body);
        Assert.Equal((status, refused), (a.Outcome, a.IsRefused));
    }

    [Fact]
    public void What_the_server_writes_is_what_the_app_reads()
    {
        var record = ApiAnswer.Star(AnswerText.Record("USER1", "Asha *star* | bar\r\nnext", "", null, "40"));
        // Each '*', '|', CR and LF in a field becomes one space, so "\r\n" leaves two, and null is
        // written as an empty field.
        Assert.Equal(["USER1", "Asha  star    bar  next", "", "", "40"], record.Record());

        var list = ApiAnswer.Star(AnswerText.Rows([["1", "first"], ["2", "a|b"]]));
        Assert.Equal([["1", "first"], ["2", "a b"]], list.Rows().ToArray());

        // An empty list is written as a refusal, yet Rows on it gives no rows rather than failing.
        Assert.Equal(AnswerText.StarRefused, AnswerText.Rows([]));
        Assert.True(ApiAnswer.Star(AnswerText.Rows([])).IsRefused);
        Assert.Empty(ApiAnswer.Star(AnswerText.Rows([])).Rows());

        Assert.Equal("kavro:2", AnswerText.Status("2"));
        Assert.Equal("2", ApiAnswer.Colon(AnswerText.Status("2")).Outcome);
    }
}
