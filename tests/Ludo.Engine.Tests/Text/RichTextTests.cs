/*
 * Checks how tagged text is split into runs and reduced to plain text.
 */
using Ludo.Engine.Text;

namespace Ludo.Engine.Tests.Text;

public class RichTextTests
{
    [Fact]
    public void Size_and_sprite_tags_become_runs_and_anything_else_stays_text()
    {
        // The 50% is taken from the base size of 20, giving 10. Unknown or malformed tags join the
        // surrounding text.
        var runs = RichText.Parse("a<size=100><sprite=3></size>b<size=50%>c</size><b>d</b><size=x>e", 20);
        Assert.Equal(
            [new RichRun("a", 20, null), new RichRun("", 100, "3"), new RichRun("b", 20, null), new RichRun("c", 10, null),
             new RichRun("<b>d</b><size=x>e", 20, null)], runs);
        Assert.Equal("hi!", RichText.Plain("<size=9>hi</size><sprite=smile>", "!"));
        Assert.Equal("1 < 2 > 0", RichText.Plain("1 < 2 > 0"));
    }
}
