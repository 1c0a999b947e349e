/*
 * Checks the letter table that shaping relies on: the forms of each entry, the joining type of any
 * character, and that no required letter is missing. The form test takes its cases from
 * ArabicLetters.All itself, so a new entry is tested without further work, while the coverage test
 * holds its own list and notices a letter that was left out.
 */
using Exhibition.Ui;

namespace Exhibition.Tests.Ui;

public sealed class ArabicLettersTests
{
    public static TheoryData<char> Letters() => [.. ArabicLetters.All.Select(l => l.Letter)];

    // The presentation-form blocks lay each letter's forms out in a row: isolated, final, then initial
    // and medial for letters that join on both sides. A slip in the hand-written table breaks the row.
    [Theory]
    [MemberData(nameof(Letters))]
    public void Forms_of_a_letter_follow_each_other_in_the_form_blocks(char letter)
    {
        Assert.True(ArabicLetters.TryGet(letter, out var entry));
        // A letter may have no presentation forms, such as U+063B. It must then be dual-joining
        // with a zero final form, and there is no row to check.
        if (entry.Isolated == '\0')
        {
            Assert.Equal(ArabicJoiningType.DualJoining, entry.Joining);
            Assert.Equal('\0', entry.Final);
            return;
        }

        Assert.True(entry.Isolated is (>= '\uFB50' and <= '\uFBFF') or (>= '\uFE80' and <= '\uFEFC'));
        switch (entry.Joining)
        {
            // Forms a letter does not have are stored as zero characters, here all but the
            // isolated one.
            case ArabicJoiningType.NonJoining:
                Assert.Equal("\0\0\0", new string([entry.Final, entry.Initial, entry.Medial]));
                break;
            // Alef, for example, has U+FE8D isolated and U+FE8E final, and no form that joins to
            // the following letter.
            case ArabicJoiningType.RightJoining:
                Assert.Equal(entry.Isolated + 1, entry.Final);
                Assert.Equal("\0\0", new string([entry.Initial, entry.Medial]));
                break;
            // Has to stand before the general dual-joining case, which would otherwise take this
            // letter and expect four forms in a row.
            case ArabicJoiningType.DualJoining when letter == '\u0649':
                // Alef maksura's initial and medial shapes come from a different block.
                Assert.Equal(entry.Isolated + 1, entry.Final);
                Assert.Equal(entry.Initial + 1, entry.Medial);
                break;
            // Seen, for example, runs from U+FEB1 isolated through U+FEB2 final and U+FEB3 initial
            // to U+FEB4 medial.
            case ArabicJoiningType.DualJoining:
                Assert.Equal(new[] { entry.Isolated + 1, entry.Isolated + 2, entry.Isolated + 3 }, new int[] { entry.Final, entry.Initial, entry.Medial });
                break;
            // Join-causing and transparent characters are known to JoiningTypeOf but must not
            // appear as letters in the table.
            default:
                Assert.Fail("A letter cannot be " + entry.Joining);
                break;
        }
    }

    /// <summary>
    /// Includes marks, tatweel and the zero-width joiners; characters outside the script, such as a
    /// Latin letter or a space, count as non-joining.
    /// </summary>
    [Theory]
    [InlineData('\u0644', ArabicJoiningType.DualJoining)]
    [InlineData('\u0627', ArabicJoiningType.RightJoining)]
    [InlineData('\u0698', ArabicJoiningType.RightJoining)]
    [InlineData('\u0621', ArabicJoiningType.NonJoining)]
    [InlineData('\u0640', ArabicJoiningType.JoinCausing)]
    [InlineData('\u0651', ArabicJoiningType.Transparent)]
    [InlineData('\u0670', ArabicJoiningType.Transparent)]
    [InlineData('\u200D', ArabicJoiningType.JoinCausing)]
    [InlineData('\u200C', ArabicJoiningType.NonJoining)]
    [InlineData('a', ArabicJoiningType.NonJoining)]
    [InlineData(' ', ArabicJoiningType.NonJoining)]
    public void Gives_the_joining_type_of_any_character(char c, ArabicJoiningType expected) =>
        Assert.Equal(expected, ArabicLetters.JoiningTypeOf(c));

    [Fact]
    public void Covers_the_arabic_letters_and_the_persian_ones()
    {
        // U+0621 to U+064A are 42 code points; without tatweel (U+0640), which is no letter, 41
        // remain, and eight further letters are added.
        var required = Enumerable.Range(0x0621, 0x064A - 0x0621 + 1).Where(c => c != 0x0640)
            .Concat([0x0671, 0x067E, 0x0686, 0x0698, 0x06A9, 0x06AF, 0x06CC, 0x06C0]);
        // Collects the missing letters as hexadecimal codes, so a failure names them all at once.
        var missing = required.Where(c => !ArabicLetters.TryGet((char)c, out _)).Select(c => c.ToString("X4"));
        Assert.Empty(missing);
    }
}
