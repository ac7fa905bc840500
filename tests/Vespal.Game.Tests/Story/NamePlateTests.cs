/*
 * The name plate picks a row by speaker and language, then shows either a drawn name or plain
 * text, with one of two lines or none. Both tests set the language, send the speaker through the
 * message window's SetText and read the plate's objects. The first swaps in a small table of rows;
 * the second keeps the scene's own rows and checks the sprite.
 */
using Vespal.Scenario;
using static Vespal.Game.Tests.Schedules;

namespace Vespal.Game.Tests;

public sealed class NamePlateTests
{
    // Rows in scene order: a Chinese-flagged row listed before the Japanese one is taken in Japanese too.
    static ChangeNameSprite.Data[] Rows() =>
    [
        new() { NameText = "蒂娃", IsChinese = true, IsDivaLine = true },
        new() { NameText = "蒂娃", IsChineseTraditional = true, IsDivaLine = true },
        new() { NameText = "ディーバ", IsDivaLine = true },
        new() { NameText = "？？？", IsDivaLine = true, IsQuestion = true },
        new() { NameText = "源さん" },
    ];

    /// <summary>
    /// The row number is an index into Rows(). In Japanese, 蒂娃 stops at row 0 although that row is
    /// flagged Chinese; in traditional Chinese, row 0 is passed over for row 1. ディーバ finds nothing
    /// in Chinese, so the plain name and the other line appear. Row 3 is a Diva row marked as a
    /// question and shows neither line.
    /// </summary>
    public static TheoryData<string, string, int, bool, bool> Cases => new()
    {
        // language, speaker, row (-1: none), Diva line, other line
        { LanguageNames.Japanese, "ディーバ", 2, true, false },
        { LanguageNames.Japanese, "蒂娃", 0, true, false },
        { LanguageNames.Chinese, "蒂娃", 0, true, false },
        { LanguageNames.ChineseTraditional, "蒂娃", 1, true, false },
        { LanguageNames.Chinese, "ディーバ", -1, false, true },
        { LanguageNames.Japanese, "？？？", 3, false, false },
        { LanguageNames.Japanese, "源さん", 4, false, true },
        { LanguageNames.Japanese, "女将", -1, false, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_first_row_for_the_speaker_and_language_gives_the_plate_and_its_line(string language, string speaker, int row, bool divaLine, bool anyLine)
    {
        using var h = new GameHarness(Of(Day("D0", "End")));
        h.Step(1);
        h.Engine.Language!.CurrentLanguage = language;
        var plate = h.Objects.Story.NamePlate;
        // Kept in a local because Assert.Same compares references, and a second call to Rows()
        // would make new objects.
        var rows = Rows();
        plate.nameData = rows;

        h.Objects.Story.Window.SetText(speaker, "…", isReadText: false);

        Assert.Same(row < 0 ? null : rows[row], plate.Find(speaker, language));
        Assert.Equal(row >= 0, plate.imageName!.Owner.ActiveSelf);
        Assert.Equal(row < 0, plate.textNameObject!.ActiveSelf);
        Assert.Equal(divaLine, plate.divaLine!.ActiveSelf);
        Assert.Equal(anyLine, plate.anyLine!.ActiveSelf);
    }

    [Theory]
    [InlineData(LanguageNames.Japanese, "ディーバ", "NamePlate_Diva_Japanese")]
    [InlineData(LanguageNames.Chinese, "蒂娃", "NamePlate_Diva_Chinese")]
    [InlineData(LanguageNames.ChineseTraditional, "蒂娃", "NamePlate_Diva_ChineseTraditional")]
    [InlineData(LanguageNames.ChineseTraditional, "小櫻", "NamePlate_Sakura_ChineseTraditional")]
    public void The_scene_gives_the_main_speakers_their_drawn_plate_in_each_language(string language, string speaker, string art)
    {
        using var h = new GameHarness(Of(Day("D0", "End")));
        h.Step(1);
        h.Engine.Language!.CurrentLanguage = language;

        h.Objects.Story.Window.SetText(speaker, "…", isReadText: false);

        Assert.EndsWith(art, h.Objects.Story.NamePlate.imageName!.Sprite!.Name);
    }
}
