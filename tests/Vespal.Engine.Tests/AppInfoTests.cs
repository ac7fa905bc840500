/*
 * Covers how the host environment becomes application settings: the language from a locale name,
 * the data, state and log paths, and the content folder. Lookups take a function in place of the
 * real environment variables, so tests pass a dictionary or a function that knows nothing and do
 * not depend on the machine. The content folder test builds a real temporary tree, because that
 * search looks at the disk.
 */
namespace Vespal.Engine.Tests;

public class AppInfoTests
{
    /// <summary>
    /// Encoding and modifier suffixes do not matter, and both "_" and "-" separate the parts. For
    /// Chinese the script outranks the region, so zh-Hant-CN is traditional, and bare zh counts as
    /// simplified.
    /// </summary>
    [Theory]
    [InlineData("ja_JP.UTF-8", SystemLanguages.Japanese)]
    [InlineData("ja", SystemLanguages.Japanese)]
    [InlineData("zh_TW.UTF-8", SystemLanguages.ChineseTraditional)]
    [InlineData("zh_HK", SystemLanguages.ChineseTraditional)]
    [InlineData("zh-Hant", SystemLanguages.ChineseTraditional)]
    [InlineData("zh-Hant-CN", SystemLanguages.ChineseTraditional)]
    [InlineData("zh_CN.UTF-8", SystemLanguages.ChineseSimplified)]
    [InlineData("zh_SG", SystemLanguages.ChineseSimplified)]
    [InlineData("zh-Hans", SystemLanguages.ChineseSimplified)]
    [InlineData("zh", SystemLanguages.ChineseSimplified)]
    [InlineData("en_US.UTF-8", "English")]
    [InlineData("fr_FR@euro", "French")]
    [InlineData("C", SystemLanguages.Unknown)]
    [InlineData("C.UTF-8", SystemLanguages.Unknown)]
    [InlineData("", SystemLanguages.Unknown)]
    [InlineData("qqq_ZZ", SystemLanguages.Unknown)]
    public void Device_language_comes_from_the_locale(string locale, string expected) =>
        Assert.Equal(expected, SystemLanguages.FromLocale(locale));

    [Fact]
    public void The_locale_follows_posix_precedence()
    {
        var env = new Dictionary<string, string> { ["LANG"] = "en_US.UTF-8", ["LC_MESSAGES"] = "ja_JP.UTF-8" };
        Assert.Equal("ja_JP.UTF-8", AppInfo.ReadLocale(k => env.GetValueOrDefault(k)));
        // LC_ALL now outranks LC_MESSAGES, which outranked LANG above.
        env["LC_ALL"] = "zh_TW.UTF-8";
        Assert.Equal("zh_TW.UTF-8", AppInfo.ReadLocale(k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void Paths_follow_xdg_with_overrides()
    {
        var env = new Dictionary<string, string> { ["HOME"] = "/home/p" };
        string? Get(string k) => env.GetValueOrDefault(k);
        Assert.Equal("/home/p/.local/share/vespal", AppPaths.DataDirectory(env: Get));
        Assert.Equal("/home/p/.local/state/vespal", AppPaths.StateDirectory(Get));
        Assert.Equal("/home/p/.local/state/vespal/vespal.log", AppPaths.LogFilePath(Get));
        // A relative XDG path is ignored, so the data directory stays under HOME until an absolute
        // one is set below.
        env["XDG_DATA_HOME"] = "relative/ignored";
        env["XDG_STATE_HOME"] = "/xdg/state";
        Assert.Equal("/home/p/.local/share/vespal", AppPaths.DataDirectory(env: Get));
        Assert.Equal("/xdg/state/vespal", AppPaths.StateDirectory(Get));
        env["XDG_DATA_HOME"] = "/xdg/data";
        Assert.Equal("/xdg/data/vespal", AppPaths.DataDirectory(env: Get));
        // This variable beats XDG_DATA_HOME and is used as it stands, with no "vespal" folder
        // added. The explicit argument on the last line beats both.
        env["VESPAL_DATA_DIR"] = "/custom";
        Assert.Equal("/custom", AppPaths.DataDirectory(env: Get));
        Assert.Equal("/cli", AppPaths.DataDirectory("/cli", Get));
    }

    [Fact]
    public void Content_root_is_found_beside_the_binaries_in_the_repository_or_from_the_variable()
    {
        var root = Directory.CreateTempSubdirectory("vespal-content-").FullName;
        try
        {
            // The search starts two levels below the root, so finding the root's content folder
            // means walking up through src.
            var bin = Directory.CreateDirectory(Path.Combine(root, "src", "bin")).FullName;
            string? NoEnv(string _) => null;
            Assert.Null(AppPaths.FindContentRoot(bin, NoEnv));

            Directory.CreateDirectory(Path.Combine(root, "content"));
            Assert.Null(AppPaths.FindContentRoot(bin, NoEnv)); // no repository marker: not taken
            File.WriteAllText(Path.Combine(root, "Vespal.slnx"), "");
            Assert.Equal(Path.Combine(root, "content"), AppPaths.FindContentRoot(bin, NoEnv));

            // A content folder right beside the binaries needs no marker and wins over the one
            // found further up. The variable in turn wins over both, even for a path this test
            // never creates.
            Directory.CreateDirectory(Path.Combine(bin, "content"));
            Assert.Equal(Path.Combine(bin, "content"), AppPaths.FindContentRoot(bin, NoEnv));
            Assert.Equal("/elsewhere", AppPaths.FindContentRoot(bin, k => k == "VESPAL_CONTENT_DIR" ? "/elsewhere" : null));

            var app = new AppInfo { ContentRoot = "/c", Locale = "zh_HK" };
            Assert.Equal("/c/streaming", app.StreamingAssetsPath);
            Assert.Equal(SystemLanguages.ChineseTraditional, app.SystemLanguage);
            Assert.False(app.IsMobilePlatform);
            Assert.False(app.IsEditor);
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
