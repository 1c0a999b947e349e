using Exhibition.Ui;

namespace Exhibition.Tests.Ui;

public sealed class ArabicShaperTests
{
    private static readonly ArabicShapingOptions Persian = new(Farsi: true, FixTextTags: true, PreserveNumbers: false);

    // Expected texts are in left-to-right drawing order, derived by hand from the joining rules.
    [Theory]
    [InlineData("سلام", "\uFEE1\uFEFC\uFEB3")] // seen initial, lam-alef final, meem isolated after the alef
    [InlineData("لا", "\uFEFB")]
    [InlineData("الله", "\uFEEA\uFEE0\uFEDF\uFE8D")] // alef never joins forward, so the first lam starts a new join
    [InlineData("مرحبا بالعالم", "\uFEE2\uFEDF\uFE8E\uFECC\uFEDF\uFE8E\uFE91 \uFE8E\uFE92\uFEA3\uFEAE\uFEE3")]
    [InlineData("پژوهش", "\uFEB6\uFEEB\uFEED\uFB8B\uFB58")] // peh initial, jeh final, waw isolated after jeh
    [InlineData("گفتگو", "\uFEEE\uFB95\uFE98\uFED4\uFB94")] // gaf initial and medial
    [InlineData("ایران", "\uFEE5\uFE8D\uFEAE\uFBFE\uFE8D")] // farsi yeh initial
    [InlineData("یک", "\uFB8F\uFBFE")] // keheh final
    [InlineData("چای", "\uFBFC\uFE8E\uFB7C")] // tcheh initial, farsi yeh isolated after alef
    [InlineData("خانۀ", "\uFBA5\uFEE7\uFE8E\uFEA7")] // heh with yeh above, final
    [InlineData("ٱلله", "\uFEEA\uFEE0\uFEDF\uFB50")] // alef wasla
    [InlineData("مدرسة", "\uFE94\uFEB3\uFEAD\uFEAA\uFEE3")] // reh isolated between two right-joiners, teh marbuta final
    [InlineData("على", "\uFEF0\uFEE0\uFECB")] // alef maksura final
    [InlineData("شيء", "\uFE80\uFEF2\uFEB7")] // hamza does not join
    [InlineData("سؤال", "\uFEDD\uFE8D\uFE86\uFEB3")]
    [InlineData("خطأ", "\uFE84\uFEC4\uFEA7")]
    public void Shapes_words_into_joined_forms_in_drawing_order(string logical, string expected) =>
        AssertVisual(expected, logical);

    [Theory]
    [InlineData("الآن", "\uFEE5\uFEF5\uFE8D")] // madda, isolated
    [InlineData("ملآن", "\uFEE5\uFEF6\uFEE3")] // madda, final
    [InlineData("لأن", "\uFEE5\uFEF7")] // hamza above, isolated
    [InlineData("الملأ", "\uFEF8\uFEE4\uFEDF\uFE8D")] // hamza above, final
    [InlineData("لإنشاء", "\uFE80\uFE8E\uFEB8\uFEE7\uFEF9")] // hamza below, isolated
    [InlineData("للإعلان", "\uFEE5\uFEFC\uFECB\uFEFA\uFEDF")] // hamza below, final; plain alef, final
    [InlineData("إسلام", "\uFEE1\uFEFC\uFEB3\uFE87")]
    [InlineData("بلا", "\uFEFC\uFE91")]
    public void Lam_and_alef_become_one_ligature(string logical, string expected) =>
        AssertVisual(expected, logical);

    [Theory]
    [InlineData("مُحَمَّد", "\uFEAA\uFEE4\u064E\u0651\uFEA4\u064E\uFEE3\u064F")] // marks do not break joining and stay after their letter
    [InlineData("بـ", "\u0640\uFE91")] // tatweel makes the letter before it join
    [InlineData("ـب", "\uFE90\u0640")]
    [InlineData("سـلام", "\uFEE1\uFEFC\u0640\uFEB3")]
    [InlineData("ل\u200Cا", "\uFE8D\uFEDD\u200C")] // a non-joiner keeps lam and alef apart; it travels with the letter before it
    public void Marks_tatweel_and_joiners_follow_the_joining_rules(string logical, string expected) =>
        AssertVisual(expected, logical);

    [Theory]
    [InlineData("Hello مرحبا 123", "\u06F1\u06F2\u06F3 \uFE8E\uFE92\uFEA3\uFEAE\uFEE3 Hello")]
    [InlineData("مرحبا Hello World", "Hello World \uFE8E\uFE92\uFEA3\uFEAE\uFEE3")]
    [InlineData("Room 12 غرفة", "\uFE94\uFED3\uFEAE\uFECF Room \u06F1\u06F2")] // a number after Latin belongs to the Latin run
    [InlineData("السعر 1,250", "\u06F1,\u06F2\u06F5\u06F0 \uFEAE\uFECC\uFEB4\uFEDF\uFE8D")] // the separator stays inside the number
    [InlineData("الخصم 25%", "%\u06F2\u06F5 \uFEE2\uFEBC\uFEA8\uFEDF\uFE8D")] // after Arabic letters the number is Arabic: the sign stays outside it
    [InlineData("تخفیف Sale 25%", "Sale \u06F2\u06F5% \uFED2\uFBFF\uFED4\uFEA8\uFE97")] // after Latin the sign belongs to the number
    [InlineData("مرحبا، كيف حالك؟", "\u061F\uFEDA\uFEDF\uFE8E\uFEA3 \uFED2\uFEF4\uFEDB \u060C\uFE8E\uFE92\uFEA3\uFEAE\uFEE3")]
    [InlineData("سلام (دنیا)", "(\uFE8E\uFBFF\uFEE7\uFEA9) \uFEE1\uFEFC\uFEB3")] // brackets are mirrored in right-to-left runs
    [InlineData("Hello!", "!Hello")] // the line reads from the right even without Arabic
    [InlineData("سلام 😀", "\uD83D\uDE00 \uFEE1\uFEFC\uFEB3")] // a surrogate pair is not split
    public void Orders_the_line_right_to_left_and_keeps_latin_and_numbers_readable(string logical, string expected) =>
        AssertVisual(expected, logical);

    [Theory]
    [InlineData("سلام\nدنیا", "\uFEE1\uFEFC\uFEB3\n\uFE8E\uFBFF\uFEE7\uFEA9")]
    [InlineData("سلام\r\nدنیا", "\uFEE1\uFEFC\uFEB3\r\n\uFE8E\uFBFF\uFEE7\uFEA9")]
    [InlineData("سل\nام", "\uFEDE\uFEB3\n\uFEE1\uFE8D")] // no joining and no ligature across a line break
    [InlineData("Hello\nمرحبا\n", "Hello\n\uFE8E\uFE92\uFEA3\uFEAE\uFEE3\n")]
    public void Reverses_each_line_and_keeps_the_line_order(string logical, string expected) =>
        AssertVisual(expected, logical);

    [Theory]
    [InlineData("<b>سلام</b> دنیا", "\uFE8E\uFBFF\uFEE7\uFEA9 <b>\uFEE1\uFEFC\uFEB3</b>")]
    [InlineData("<color=red>Ali</color>: سلام", "\uFEE1\uFEFC\uFEB3 :<color=red>Ali</color>")]
    [InlineData("<size=24>سلام 5</size>", "<size=24>\u06F5 \uFEE1\uFEFC\uFEB3</size>")] // digits inside a tag are not converted
    [InlineData("<color=#FF0000>خطأ</color>", "<color=#FF0000>\uFE84\uFEC4\uFEA7</color>")]
    [InlineData("<b>سلام <i>دنیا</i></b>", "<b><i>\uFE8E\uFBFF\uFEE7\uFEA9</i> \uFEE1\uFEFC\uFEB3</b>")] // nesting survives the reversal
    [InlineData("<color=red>س</color>لام", "\uFEE1\uFEFC<color=red>\uFEB3</color>")] // letters join across tags
    [InlineData("<color=red>سلام\nدنیا</color>", "<color=red>\uFEE1\uFEFC\uFEB3\n\uFE8E\uFBFF\uFEE7\uFEA9</color>")]
    public void Keeps_rich_text_tags_intact_around_the_same_characters(string logical, string expected) =>
        AssertVisual(expected, logical);

    [Theory]
    [InlineData("<b>سلام", "<b>\uFEE1\uFEFC\uFEB3")]
    [InlineData("سلام</b>", "\uFEE1\uFEFC\uFEB3</b>")]
    [InlineData("<b>سلام</i>", "<b>\uFEE1\uFEFC\uFEB3</i>")]
    [InlineData("<b></b>سلام</b>", "\uFEE1\uFEFC\uFEB3</b>")]
    [InlineData("<u>سلام</u>", "<u/>\uFEE1\uFEFC\uFEB3<u>")] // not a renderer tag: plain text, shown as a right-to-left reader expects
    [InlineData("سلام <b", "b> \uFEE1\uFEFC\uFEB3")]
    public void Survives_unpaired_and_unknown_tags(string logical, string expected) =>
        AssertVisual(expected, logical);

    [Theory]
    [InlineData(true, false, "\u06F1\u06F2\u06F3 \uFEE1\uFEFC\uFEB3")]
    [InlineData(false, false, "\u0661\u0662\u0663 \uFEE1\uFEFC\uFEB3")]
    [InlineData(true, true, "123 \uFEE1\uFEFC\uFEB3")]
    public void Writes_digits_as_the_options_say(bool farsi, bool preserveNumbers, string expected)
    {
        var options = new ArabicShapingOptions(farsi, FixTextTags: true, preserveNumbers);
        Assert.Equal(CodePoints.Of(expected), CodePoints.Of(new ArabicShaper().ToVisual("سلام 123", options)));
    }

    [Fact]
    public void Treats_tags_as_text_when_tag_fixing_is_off()
    {
        var options = new ArabicShapingOptions(Farsi: true, FixTextTags: false, PreserveNumbers: false);
        Assert.Equal(CodePoints.Of("<b/>\uFEE1\uFEFC\uFEB3<b>"), CodePoints.Of(new ArabicShaper().ToVisual("<b>سلام</b>", options)));
    }

    [Theory]
    [InlineData("س\uFEFBم")] // a ligature typed as one character
    [InlineData("\uFEB1\uFEDD\uFE8D\uFEE1")] // isolated forms pasted in logical order
    public void Shapes_presentation_forms_again_with_their_neighbours(string logical) =>
        AssertVisual("\uFEE1\uFEFC\uFEB3", logical);

    [Fact]
    public void Writes_each_line_from_its_right_end_before_the_lines_are_reversed()
    {
        var output = new System.Text.StringBuilder();
        new ArabicShaper().Convert("<b>سلام</b> 12\nدنیا", output, Persian);
        Assert.Equal(CodePoints.Of(">b/<\uFEB3\uFEFC\uFEE1>b< \u06F2\u06F1\n\uFEA9\uFEE7\uFBFF\uFE8E"), CodePoints.Of(output.ToString()));
    }

    [Fact]
    public void Reuses_its_buffers_without_carrying_state_between_texts()
    {
        var shaper = new ArabicShaper();
        _ = shaper.ToVisual("<b>" + new string('س', 600) + "\nabc", Persian);
        Assert.Equal(CodePoints.Of("\uFEE1\uFEFC\uFEB3"), CodePoints.Of(shaper.ToVisual("سلام", Persian)));
    }

    [Theory]
    [InlineData("سلام", true)]
    [InlineData("Hello ۱۲", true)]
    [InlineData("Hello 12", false)]
    [InlineData("\uFEE1\uFEFC\uFEB3", false)] // only presentation forms: already fixed
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Tells_which_texts_need_right_to_left_treatment(string? text, bool expected) =>
        Assert.Equal(expected, ArabicShaper.NeedsRightToLeft(text));

    private static void AssertVisual(string expected, string logical) =>
        Assert.Equal(CodePoints.Of(expected), CodePoints.Of(new ArabicShaper().ToVisual(logical, Persian)));
}
