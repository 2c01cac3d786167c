/*
 * Checks the desktop platform layer: log and analytics files, the system language name, text asset
 * loading and opening URLs. Tests work in a `TempDir` and pass their own writers for standard
 * output and error, so refusals and failures can be read back as text. The language test calls the
 * static `LanguageName` with a culture and a variable lookup instead of creating a platform. The
 * tables of theory data hold the accepted and refused inputs.
 */
using System.Globalization;
using System.Text.Json;

namespace Pebblequay.Engine.Tests.Platform;

public sealed class DesktopPlatformTests
{
    [Fact]
    public void LogGoesToTheConsoleAndIsAppendedToTheLogFileAndAnalyticsAreJsonLines()
    {
        using var dir = new TempDir();
        var (stdout, stderr) = (new StringWriter(), new StringWriter());
        // Taken before and after the writing, to bracket the event times without knowing them
        // exactly.
        var before = DateTime.UtcNow;
        // Disposed before the second instance opens the same folder and before the files are read.
        using (var platform = new DesktopPlatform(dir.path, stdout: stdout, stderr: stderr))
        {
            platform.Log(LogLevel.Info, "hello");
            platform.Log(LogLevel.Warning, "careful");
            platform.Log(LogLevel.Error, "broken");
            platform.AnalyticsEvent("initialize", "");
            platform.AnalyticsEvent("progression start", "Map1");
            platform.AnalyticsEvent("progression complete", "Map1");
            platform.AnalyticsEvent("design", "said \"hi\"\nover two lines");
        }
        // A second instance on the same folder must add to the log, not start it anew; "second
        // run" is expected as the fourth line.
        using (var again = new DesktopPlatform(dir.path, stdout: TextWriter.Null, stderr: TextWriter.Null))
            again.Log(LogLevel.Info, "second run");
        var after = DateTime.UtcNow;

        Assert.Equal("[Info] hello", stdout.ToString().Trim());
        // Warnings and errors go to the error stream, and information to the output stream alone.
        Assert.Equal(new[] { "[Warning] careful", "[Error] broken" }, stderr.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        var logged = File.ReadAllLines(dir.File(DesktopPlatform.LogFileName));
        // A file line is a time, a space and the message. Cutting after the first space leaves the
        // text as shown on the console, and the part before it must parse as a round-trip time.
        Assert.Equal(new[] { "[Info] hello", "[Warning] careful", "[Error] broken", "[Info] second run" }, logged.Select(l => l[(l.IndexOf(' ') + 1)..]));
        Assert.All(logged, l => Assert.True(DateTime.TryParse(l[..l.IndexOf(' ')], CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out _), l));

        // Each line is parsed on its own, so the line break in the last event has to be escaped;
        // written raw, it would split the record and fail to parse.
        var events = File.ReadAllLines(dir.File(DesktopPlatform.AnalyticsFileName)).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(new[] { ("initialize", ""), ("progression start", "Map1"), ("progression complete", "Map1"), ("design", "said \"hi\"\nover two lines") },
            events.Select(e => (e.GetProperty("kind").GetString()!, e.GetProperty("text").GetString()!)));
        Assert.All(events, e =>
        {
            var time = e.GetProperty("time").GetDateTime();
            // The kind is UTC only if the text ends in Z; a numeric offset would come back as
            // local time.
            Assert.Equal(DateTimeKind.Utc, time.Kind);
            Assert.InRange(time, before, after);
        });
    }

    public static readonly TheoryData<string, string, string> Languages = new()
    {
        { "ru-RU", "", "Russian" },
        { "uk-UA", "", "Ukrainian" },
        { "be-BY", "", "Belarusian" },
        { "zh-CN", "", "ChineseSimplified" },
        { "zh-Hans", "", "ChineseSimplified" },
        { "zh-TW", "", "ChineseTraditional" },
        { "zh-HK", "", "ChineseTraditional" },
        { "zh", "", "Chinese" },
        { "en-GB", "", "English" },
        { "pt-BR", "", "Portuguese" },
        { "ru-RU", "LANG=zh_CN.UTF-8", "Russian" }, // a real culture wins over the variables
        { "", "LANG=ru_RU.UTF-8", "Russian" },
        { "", "LANG=en_US.UTF-8;LC_MESSAGES=uk_UA.UTF-8", "Ukrainian" },
        { "", "LANG=en_US.UTF-8;LC_MESSAGES=uk_UA;LC_ALL=zh_TW.UTF-8", "ChineseTraditional" },
        { "", "LANG=be_BY@latin", "Belarusian" },
        { "", "LANG=C", "English" },
        { "", "", "English" },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void SystemLanguageIsAPlainEnglishNameFromTheCultureOrTheLocaleVariables(string culture, string environment, string expected)
    {
        // "LANG=en_US.UTF-8;LC_MESSAGES=uk_UA.UTF-8" becomes two entries, and an empty text an
        // empty dictionary. Its lookup is passed in place of the process environment, so the
        // machine's own locale has no effect, and an absent name yields null.
        var variables = environment.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(v => v.Split('=')).ToDictionary(v => v[0], v => v[1]);
        var ui = culture.Length == 0 ? CultureInfo.InvariantCulture : CultureInfo.GetCultureInfo(culture);
        Assert.Equal(expected, DesktopPlatform.LanguageName(ui, variables.GetValueOrDefault));
    }

    /// <summary>
    /// Path, expected text, whether a refusal is logged. A missing file and a refused path both
    /// give null, so the third column tells them apart. Backslashes count as separators, and a
    /// drive prefix is refused on Unix too.
    /// </summary>
    public static readonly TheoryData<string, string?, bool> AssetPaths = new()
    {
        { "lang/en.txt", "Hello", false },
        { "lang\\en.txt", "Hello", false },
        { "./lang/en.txt", "Hello", false },
        { "lang/missing.txt", null, false },
        { "../secret.txt", null, true },
        { "lang/../../secret.txt", null, true },
        { "lang\\..\\..\\secret.txt", null, true },
        { "/etc/hostname", null, true },
        { "", null, true },
        { "C:secret.txt", null, true },
    };

    [Theory]
    [MemberData(nameof(AssetPaths))]
    public void TextAssetsAreReadByRelativePathAndNeverFromOutsideTheAssetsFolder(string path, string? text, bool refused)
    {
        using var dir = new TempDir();
        var assets = Directory.CreateDirectory(dir.File("assets")).FullName;
        Directory.CreateDirectory(Path.Combine(assets, "lang"));
        File.WriteAllText(Path.Combine(assets, "lang", "en.txt"), "Hello");
        // Really exists just outside the assets folder, so a path that got out would return
        // "secret" rather than the null of a missing file.
        File.WriteAllText(dir.File("secret.txt"), "secret");
        var stderr = new StringWriter();
        using var platform = new DesktopPlatform(dir.File("data"), assets, TextWriter.Null, stderr);

        Assert.Equal(text, platform.LoadTextAsset(path));
        Assert.Equal(refused, stderr.ToString().Contains("Refused to load the asset"));
    }

    [Fact]
    public void TheAbsolutePathOfAFileInsideTheAssetsFolderIsStillRefused()
    {
        using var dir = new TempDir();
        var assets = Directory.CreateDirectory(dir.File("assets")).FullName;
        File.WriteAllText(Path.Combine(assets, "a.txt"), "A");
        using var platform = new DesktopPlatform(dir.File("data"), assets, TextWriter.Null, TextWriter.Null);
        // Shows that the file is there and readable, so the null below comes from the absolute
        // form of the path.
        Assert.Equal("A", platform.LoadTextAsset("a.txt"));
        Assert.Null(platform.LoadTextAsset(Path.Combine(assets, "a.txt")));
    }

    /// <summary>
    /// Address and whether it may be opened. Accepted rows use http, https or mailto, even with
    /// spaces or shell characters; other schemes, options, plain paths, line breaks and empty text
    /// are refused.
    /// </summary>
    public static readonly TheoryData<string, bool> Urls = new()
    {
        { "https://example.org/game?id=1&ref=$(touch pwned);`id`|x", true },
        { "mailto:team@example.org?subject=Hello there", true },
        { "http://example.org/a b", true },
        { "file:///etc/passwd", false },
        { "javascript:alert(1)", false },
        { "--help", false },
        { "/usr/bin/xterm", false },
        { "https://example.org/\nsecond", false },
        { "", false },
    };

    [UnixTheory]
    [MemberData(nameof(Urls))]
    public void UrlsGoToTheOpenerAsOneArgumentAndOnlyWebAndMailAddressesAreOpened(string url, bool opened)
    {
        using var dir = new TempDir();
        var argsFile = dir.File("args");
        var opener = dir.File("opener.sh");
        File.WriteAllText(opener, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\"; done > '{argsFile}'\n");
        // The script cannot be started without the execute bit; the call itself is not supported
        // on Windows.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var stderr = new StringWriter();
        using var platform = new DesktopPlatform(dir.File("data"), stdout: TextWriter.Null, stderr: stderr) { urlOpener = opener };

        using (var p = platform.StartUrlOpener(url))
        {
            Assert.Equal(opened, p is not null);
            // The arguments file is complete only once the script has ended.
            if (p is not null) Assert.True(p.WaitForExit(Probe.Patience));
        }

        if (opened)
        {
            Assert.Equal(new[] { url }, File.ReadAllLines(argsFile));
            // Had a shell evaluated the first URL, its `touch` would have left this file in the
            // working directory.
            Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, "pwned")));
        }
        else
        {
            Assert.False(File.Exists(argsFile));
            Assert.Contains("Refused to open", stderr.ToString());
        }
    }

    [Fact]
    public void AMissingUrlOpenerIsLoggedNotThrown()
    {
        using var dir = new TempDir();
        var stderr = new StringWriter();
        using var platform = new DesktopPlatform(dir.path, stdout: TextWriter.Null, stderr: stderr) { urlOpener = dir.File("no-such-opener") };
        // The address is an accepted one, so the failure comes from starting the opener. Returning
        // normally is half of the check, since an exception would fail the test.
        platform.OpenUrl("https://example.org/");
        Assert.Contains("could not open https://example.org/", stderr.ToString());
    }
}
