/*
 * Checks how a font is picked for a language, against a machine that exists in memory alone.
 * FakeEnvironment holds files, variables and fontconfig answers as tables, so a test fills the
 * ones it needs, builds a FontLocator through Locator and compares the path and face index that
 * come back. Two tests put a FontProvider on top of the locator, to see what callers get when
 * nothing is found and when a worker and the main thread ask together. The last test covers the
 * path-and-index notation that the variable and the fontconfig answers are written in.
 */
using Vespal.Engine.Text;

namespace Vespal.Engine.Tests.Text;

public class FontLocatorTests
{
    /// <summary>A machine described by tables: files with their faces, variables, and fontconfig's answers.</summary>
    sealed class FakeEnvironment : IFontEnvironment
    {
        public Dictionary<string, string> Variables { get; } = [];
        /// <summary>path → faces (family name, whether it has CJK characters).</summary>
        public Dictionary<string, (string Family, bool Cjk)[]> Files { get; } = [];
        /// <summary>
        /// Pattern → answer, written as path:index. A pattern that is not listed gives null, so
        /// fontconfig is silent unless a test gives it something to say.
        /// </summary>
        public Dictionary<string, string> Fontconfig { get; } = [];
        /// <summary>
        /// Patterns in the order they were answered, repeats included, so a test can see that a
        /// query was made or that none was made twice.
        /// </summary>
        public List<string> Asked { get; } = [];

        public string? GetEnvironmentVariable(string name) => Variables.GetValueOrDefault(name);
        public bool FileExists(string path) => Files.ContainsKey(path);
        /// <summary>
        /// Compares the direct parent folder, so files in subfolders are not listed.
        /// </summary>
        public IReadOnlyList<string> GetFiles(string directory) =>
            Files.Keys.Where(f => Path.GetDirectoryName(f) == directory).ToList();
        public TimeSpan MatchDelay { get; init; }
        public string? MatchFontconfig(string pattern)
        {
            Thread.Sleep(MatchDelay);
            Asked.Add(pattern);
            return Fontconfig.GetValueOrDefault(pattern);
        }
        public FontFaceInfo? Inspect(FontLocation location)
        {
            // Null covers a file that is not in the table as well as a face index past the end: a
            // file with one face has index 0 alone.
            if (!Files.TryGetValue(location.Path, out var faces) || location.FaceIndex >= faces.Length) return null;
            var (family, cjk) = faces[location.FaceIndex];
            // A face without CJK still reports ASCII, which lets a test offer a font that is fine
            // for Latin text and must be refused for Chinese.
            return new FontFaceInfo(faces.Length, family, cp => cjk || cp < 0x80);
        }
    }

    const string Noto = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";
    const string NotoBold = "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc";
    /// <summary>
    /// The position in this array is the face index the tests expect: Japanese 0, Simplified
    /// Chinese 2, Traditional Chinese 3. Reordering it breaks them.
    /// </summary>
    static readonly (string, bool)[] NotoFaces = [("Noto Sans CJK JP", true), ("Noto Sans CJK KR", true), ("Noto Sans CJK SC", true), ("Noto Sans CJK TC", true)];

    /// <summary>
    /// Gives every source an answer with a path of its own, so the path that comes back tells which
    /// source won.
    /// </summary>
    static FakeEnvironment Everything()
    {
        var env = new FakeEnvironment();
        env.Files["/home/me/my.ttf"] = [("Mine", true)];
        env.Variables["VESPAL_FONT"] = "/opt/env.ttc:1";
        env.Files["/opt/env.ttc"] = [("Env A", true), ("Env B", true)];
        env.Files["/game/content/fonts/Extra.otf"] = [("Extra", true)];
        env.Fontconfig["sans:lang=ja"] = "/fc/ja.ttc:4";
        env.Files["/fc/ja.ttc"] = [.. Enumerable.Repeat(("FC", true), 5)];
        env.Files[Noto] = NotoFaces;
        return env;
    }

    /// <summary>
    /// Passing null takes away the first source. The content folder is fixed and counts as empty
    /// until a test puts files under it.
    /// </summary>
    static FontLocator Locator(FakeEnvironment env, string? setting = "/home/me/my.ttf") =>
        new(new FontLocatorOptions { Setting = setting, ContentFontsDirectory = "/game/content/fonts" }, env);

    [Fact]
    public void The_sources_are_tried_in_order_setting_variable_content_fontconfig_system()
    {
        // One environment serves all five checks. Each check after the first drops the source that
        // won before, so the next in line has to answer.
        var env = Everything();
        Assert.Equal(new FontLocation("/home/me/my.ttf"), Locator(env).Locate(FontLanguage.Japanese));
        Assert.Equal(new FontLocation("/opt/env.ttc", 1), Locator(env, setting: null).Locate(FontLanguage.Japanese));
        env.Variables.Clear();
        Assert.Equal(new FontLocation("/game/content/fonts/Extra.otf"), Locator(env, null).Locate(FontLanguage.Japanese));
        env.Files.Remove("/game/content/fonts/Extra.otf");
        Assert.Equal(new FontLocation("/fc/ja.ttc", 4), Locator(env, null).Locate(FontLanguage.Japanese));
        env.Fontconfig.Clear();
        Assert.Equal(new FontLocation(Noto, 0), Locator(env, null).Locate(FontLanguage.Japanese));
    }

    [Theory]
    [InlineData(FontLanguage.Japanese, "sans:lang=ja", 0)]
    [InlineData(FontLanguage.ChineseSimplified, "sans:lang=zh-cn", 2)]
    [InlineData(FontLanguage.ChineseTraditional, "sans:lang=zh-tw", 3)]
    public void Fontconfig_is_asked_per_language_and_gives_file_and_face(FontLanguage language, string pattern, int face)
    {
        var env = new FakeEnvironment();
        env.Files[Noto] = NotoFaces;
        env.Fontconfig[pattern] = $"{Noto}:{face}";
        Assert.Equal(new FontLocation(Noto, face), Locator(env, null).Locate(language));
        // The Noto file would also be found as a system font, with the same face, so the location
        // alone does not prove that fontconfig was consulted. The recorded pattern does.
        Assert.Contains(pattern, env.Asked);
    }

    [Fact]
    public void A_fontconfig_answer_without_CJK_characters_is_passed_over()
    {
        // Without a CJK font, fontconfig still answers with its best Latin match.
        var env = new FakeEnvironment();
        env.Files["/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"] = [("DejaVu Sans", false)];
        env.Fontconfig["sans:lang=zh-cn"] = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf:0";
        env.Files[Noto] = NotoFaces;
        // Index 2 is the SC face, reached because the search goes on to the system fonts after the
        // refusal.
        Assert.Equal(new FontLocation(Noto, 2), Locator(env, null).Locate(FontLanguage.ChineseSimplified));
    }

    [Fact]
    public void In_the_content_folder_a_collection_gives_the_face_named_for_the_language()
    {
        var env = new FakeEnvironment();
        // Fontconfig has no answer here, so the index has to come from matching the family names
        // inside the collection.
        env.Files["/game/content/fonts/NotoSansCJK-Regular.ttc"] = NotoFaces;
        var locator = Locator(env, null);
        Assert.Equal(3, locator.Locate(FontLanguage.ChineseTraditional)!.Value.FaceIndex);
        Assert.Equal(2, locator.Locate(FontLanguage.ChineseSimplified)!.Value.FaceIndex);
        Assert.Equal(0, locator.Locate(FontLanguage.Japanese)!.Value.FaceIndex);
    }

    [Fact]
    public void In_the_content_folder_a_file_named_for_the_language_comes_first()
    {
        var env = new FakeEnvironment();
        // By name order alone this file would win for Traditional Chinese too, so the TC in the
        // other names has to outweigh it.
        env.Files["/game/content/fonts/A-Serif-JP.otf"] = [("A Serif", true)];
        env.Files["/game/content/fonts/B-Serif-TC.otf"] = [("B Serif", true)];
        env.Files["/game/content/fonts/B-Serif-TC-Bold.otf"] = [("B Serif Bold", true)];
        env.Files["/game/content/fonts/readme.txt"] = [("not a font", true)];
        var locator = Locator(env, null);
        var tc = locator.Locate(FontLanguage.ChineseTraditional)!.Value;
        Assert.Equal("/game/content/fonts/B-Serif-TC.otf", tc.Path);
        Assert.Equal("/game/content/fonts/B-Serif-TC-Bold.otf", locator.LocateBold(FontLanguage.ChineseTraditional, tc)!.Value.Path);
        Assert.Equal("/game/content/fonts/A-Serif-JP.otf", locator.Locate(FontLanguage.Japanese)!.Value.Path);
    }

    [Fact]
    public void A_setting_naming_a_missing_file_warns_and_the_search_goes_on()
    {
        var env = new FakeEnvironment();
        env.Files[Noto] = NotoFaces;
        // Capturing has to start before Locate runs, or the warning is missed.
        using var log = Log.Capture();
        Assert.Equal(new FontLocation(Noto, 3), Locator(env, "/nowhere/font.ttf").Locate(FontLanguage.ChineseTraditional));
        Assert.True(log.Contains(LogLevel.Warning, "/nowhere/font.ttf"));
    }

    [Fact]
    public void The_bold_face_comes_from_the_bold_file_and_is_absent_when_fontconfig_offers_the_regular_one()
    {
        var env = new FakeEnvironment();
        env.Files[Noto] = NotoFaces;
        env.Files[NotoBold] = NotoFaces;
        var locator = Locator(env, null);
        var regular = locator.Locate(FontLanguage.Japanese)!.Value;
        Assert.Equal(new FontLocation(NotoBold, 0), locator.LocateBold(FontLanguage.Japanese, regular));

        // With the bold file gone, the bold query answers with the very face already in use as the
        // regular one. Accepting it would pass the regular weight off as bold, so null is
        // expected.
        env.Files.Remove(NotoBold);
        env.Fontconfig["sans:lang=ja:weight=bold"] = $"{Noto}:0";
        Assert.Null(locator.LocateBold(FontLanguage.Japanese, regular));
    }

    [Fact]
    public void With_no_font_anywhere_an_error_names_the_package_and_the_font_draws_boxes()
    {
        var env = new FakeEnvironment();
        using var log = Log.Capture();
        var provider = new FontProvider(Locator(env, null), new FontLoader());

        var font = provider.GetFont(FontLanguage.Japanese);

        Assert.Empty(font.Faces);
        Assert.False(font.HasGlyph('あ'));
        Assert.True(log.Contains(LogLevel.Error, "fonts-noto-cjk"));
        Assert.True(log.Contains(LogLevel.Error, "Japanese"));
        // The font without faces is kept like any other: a second request gives the same object.
        Assert.Same(font, provider.GetFont(FontLanguage.Japanese));
    }

    [Fact]
    public async Task Fonts_preloaded_on_a_worker_are_the_ones_the_main_thread_gets_each_looked_up_once()
    {
        // A slow font list, so the main thread asks while the worker is still looking.
        var env = new FakeEnvironment { MatchDelay = TimeSpan.FromMilliseconds(20) };
        using var log = Log.Capture();
        var provider = new FontProvider(Locator(env, null), new FontLoader());

        var preload = provider.PreloadAsync();
        // The reverse order keeps the main thread from simply following a worker that goes through
        // the languages in declared order.
        var languages = Enum.GetValues<FontLanguage>().Reverse().ToList();
        var asked = languages.Select(provider.GetFont).ToList();
        // A preload that never ends fails the test after 30 seconds instead of hanging it.
        await preload.WaitAsync(TimeSpan.FromSeconds(30));

        // One font per language, whoever made it.
        Assert.Equal(asked, languages.Select(provider.GetFont));
        Assert.Equal(3, asked.Distinct().Count());
        // A pattern asked twice would make the two counts differ, a sign that both threads had
        // looked up the same language.
        Assert.Equal(env.Asked.Count, env.Asked.Distinct().Count());
    }

    /// <summary>
    /// A colon separates the index when a number follows it at the end; in /a:b/c.ttf it belongs to
    /// the folder name. Without an index the face is 0. Outer spaces are trimmed, inner ones stay.
    /// </summary>
    [Theory]
    [InlineData("/a/b.ttc:2", "/a/b.ttc", 2)]
    [InlineData("/a/b.ttf", "/a/b.ttf", 0)]
    [InlineData(" /a/b c.otf ", "/a/b c.otf", 0)]
    [InlineData("/a:b/c.ttf", "/a:b/c.ttf", 0)]
    public void A_location_reads_as_path_and_optional_face_index(string text, string path, int index)
    {
        Assert.True(FontLocation.TryParse(text, out var location));
        Assert.Equal(new FontLocation(path, index), location);
    }
}
