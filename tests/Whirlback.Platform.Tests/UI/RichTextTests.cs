/*
 * Pins down how RichText splits marked-up text into runs, each with its text or sprite, colour and
 * size scale. Parse is checked run by run, and StripTags by the plain text that remains.
 */
using Whirlback.Platform.Mathematics;
using Whirlback.Platform.UI;

namespace Whirlback.Platform.Tests.UI;

public class RichTextTests
{
    [Fact]
    public void ASpriteTag_BecomesAnInlineSprite_BeforeTheText()
    {
        var runs = RichText.Parse("<sprite=0> 25+");
        Assert.Equal(2, runs.Count);
        Assert.Equal(0, runs[0].Sprite);
        Assert.Equal(" 25+", runs[1].Text);
        Assert.False(runs[1].IsSprite);
    }

    [Fact]
    public void ColourAndSizeTags_Nest_AndCloseBackToTheOuterValue()
    {
        var runs = RichText.Parse("a<color=#FF0000>b<color=#0000FF>c</color>d</color><size=150%>e</size>f");
        Assert.Equal(["a", "b", "c", "d", "e", "f"], runs.Select(r => r.Text));
        // Null means no colour tag is open. Closing blue brings back red for "d", and closing red
        // brings back null for "e".
        Assert.Equal([null, Color.Red, Color.Blue, Color.Red, null, null], runs.Select(r => r.Color));
        Assert.Equal(1.5f, runs[4].SizeScale);
        Assert.Equal(1f, runs[5].SizeScale);
    }

    /// <summary>
    /// Only recognised tags vanish, as the bold pair does; loose angle brackets, unknown names and
    /// a sprite tag without a number remain as text.
    /// </summary>
    [Theory]
    [InlineData("5 < 6 > 4", "5 < 6 > 4")]
    [InlineData("<unknown>x", "<unknown>x")]
    [InlineData("<b>bold</b>", "bold")]
    [InlineData("line\nnext", "line\nnext")]
    [InlineData("<sprite=x>", "<sprite=x>")]
    public void Text_ThatIsNotMarkup_StaysAsWritten(string text, string plain) => Assert.Equal(plain, RichText.StripTags(text));

    [Fact]
    public void WithRichTextOff_TagsAreText()
    {
        var runs = RichText.Parse("<sprite=0>", rich: false);
        Assert.Equal("<sprite=0>", Assert.Single(runs).Text);
    }
}
