/*
 * Checks how mixed Persian and Latin text is split into runs and ordered for drawing. The same
 * cases go through the ICU path and the built-in fallback, so both must agree on them; a last test
 * covers splitting into lines.
 */
using Engine.MonoGame.Text;

namespace Engine.MonoGame.Tests.Text;

public class BidiLayoutTests
{
    // Expected visual runs, left to right, as (text of run, isRtl).
    public static TheoryData<string, (string, bool)[]> Cases => new()
    {
        { "250سکه", [("سکه", true), ("250", false)] },
        { "انجام(2 بار رایگان)", [(" بار رایگان)", true), ("2", false), ("انجام(", true)] },
        { "سلام Ali خوش آمدی", [(" خوش آمدی", true), ("Ali", false), ("سلام ", true)] },
        { "سکه 25 Ali", [("Ali", false), (" ", true), ("25", false), ("سکه ", true)] },
        { "Ali 25", [("Ali 25", false)] },
        { "قیمت 2.5 درصد", [(" درصد", true), ("2.5", false), ("قیمت ", true)] },
        { "اطلاعات حساب شما  ثبت شد", [("اطلاعات حساب شما  ثبت شد", true)] },
        { "می\u200cروم (۳ دست)", [(" دست)", true), ("۳", false), ("می\u200cروم (", true)] },
    };

    [Fact]
    public void IcuLoadsOnThisMachine()
    {
        Assert.True(BidiLayout.IsIcuAvailable);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void IcuGivesVisualRunsLeftToRight(string text, (string, bool)[] expected)
    {
        var runs = BidiLayout.GetRuns(text, 0, text.Length);
        // Runs hold positions in the logical text, while their order in the list is the visual
        // one; turning them into substrings checks both.
        Assert.Equal(expected, runs.Select(r => (text.Substring(r.Start, r.Length), r.IsRtl)).ToArray());
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void FallbackMatchesIcuOnCommonText(string text, (string, bool)[] expected)
    {
        var runs = BidiLayout.FallbackRuns(text, 0);
        Assert.Equal(expected, runs.Select(r => (text.Substring(r.Start, r.Length), r.IsRtl)).ToArray());
    }

    [Fact]
    public void EachLineIsItsOwnParagraphWithIndicesIntoTheWholeText()
    {
        const string text = "Ali 25\r\nسلام 7\n\nسکه";
        // The pair \r\n is one break, so the second line starts at index 8. The empty line is
        // kept, with no runs, and each line picks its own direction.
        var lines = BidiLayout.GetLines(text);

        Assert.Equal(["Ali 25", "سلام 7", "", "سکه"], lines.Select(l => text.Substring(l.Start, l.Length)));
        Assert.Equal([(0, 6, false)], lines[0].Runs.Select(r => (r.Start, r.Length, r.IsRtl)));
        Assert.Equal(["7", "سلام "], lines[1].Runs.Select(r => text.Substring(r.Start, r.Length)));
        Assert.Empty(lines[2].Runs);
    }
}
