/*
 * Covers two groups of services around the engine: loading resources by name, and the application
 * services for language, opening addresses and quitting. The loader tests hold
 * FolderResourceLoader and MemoryResourceLoader to the same naming rules, with real files in a
 * temporary folder where needed. The application tests pass a callback that records the process
 * start information, so no browser is launched, and run FakeApplicationServices beside the desktop
 * version to keep their answers equal.
 */
using System.Diagnostics;
using Mowlark.Engine;
using Mowlark.Engine.Platform;
using Mowlark.Engine.Resources;

namespace Mowlark.Engine.Tests;

public class ResourceLoaderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// folder and Dispose removes it afterwards.
    /// </summary>
    readonly TempFolder dir = new();

    public void Dispose() => dir.Dispose();

    [Fact]
    public void Loads_by_name_with_or_without_extension()
    {
        string content = Path.Combine(dir.Path, "content");
        Directory.CreateDirectory(Path.Combine(content, "layouts"));
        File.WriteAllBytes(Path.Combine(content, "data3_1.bytes"), [1, 2, 3]);
        // The first three bytes are the UTF-8 byte order mark. LoadText has to drop it, since the
        // expected text is just the two braces.
        File.WriteAllBytes(Path.Combine(content, "layouts", "day0.json"), [0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}']);
        File.WriteAllText(Path.Combine(dir.Path, "secret.txt"), "outside");
        var loader = new FolderResourceLoader(content);

        Assert.Equal(new byte[] { 1, 2, 3 }, loader.Load("data3_1"));
        Assert.Equal(new byte[] { 1, 2, 3 }, loader.Load("data3_1.bytes"));
        Assert.Equal("{}", loader.LoadText("layouts/day0"));
        // A well-formed name with no matching file gives null; exceptions are kept for malformed
        // names.
        Assert.Null(loader.Load("dataB3_1"));
        Assert.Null(loader.LoadText("layouts/missing"));
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("../secret.txt")]
    [InlineData("layouts/../../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("layouts\\day0")]
    [InlineData("layouts//day0")]
    [InlineData("")]
    [InlineData("a\0b")]
    public void Names_leaving_the_content_folder_are_rejected(string name)
    {
        // The content folder is not created here, so the exception has to come from the name
        // itself and not from a file lookup.
        var folder = new FolderResourceLoader(Path.Combine(dir.Path, "content"));
        var memory = new MemoryResourceLoader().AddText("x", "y");
        Assert.Throws<ArgumentException>(() => folder.Load(name));
        Assert.Throws<ArgumentException>(() => memory.Load(name));
        // Adding follows the same rule as loading, so a name that could never be loaded cannot be
        // stored either.
        Assert.Throws<ArgumentException>(() => memory.AddText(name, "z"));
    }

    [Fact]
    public void Memory_loader_finds_names_without_extension()
    {
        var m = new MemoryResourceLoader().Add("data0_0.bytes", [9]).AddText("texts/notice", "ok");
        Assert.Equal(new byte[] { 9 }, m.Load("data0_0"));
        Assert.Equal("ok", m.LoadText("texts/notice"));
        Assert.Null(m.Load("data0_1"));
    }
}

public class ApplicationServicesTests
{
    /// <summary>
    /// Region, encoding and modifier don't affect most languages, so ja_JP.UTF-8 and ja give the
    /// same result. Chinese is the exception: CN selects simplified, while Hant or TW selects
    /// traditional. Names without a known language give Unknown instead of an error.
    /// </summary>
    [Theory]
    [InlineData("ja-JP", SystemLanguage.Japanese)]
    [InlineData("ja_JP.UTF-8", SystemLanguage.Japanese)]
    [InlineData("ja", SystemLanguage.Japanese)]
    [InlineData("en-US", SystemLanguage.English)]
    [InlineData("en_GB.UTF-8@euro", SystemLanguage.English)]
    [InlineData("de-DE", SystemLanguage.German)]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hant-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_TW.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("nb-NO", SystemLanguage.Norwegian)]
    [InlineData("C", SystemLanguage.Unknown)]
    [InlineData("POSIX", SystemLanguage.Unknown)]
    [InlineData("", SystemLanguage.Unknown)]
    [InlineData("xx-YY", SystemLanguage.Unknown)]
    public void Language_from_culture_or_locale_name(string name, SystemLanguage expected) =>
        Assert.Equal(expected, ApplicationInfo.LanguageFromName(name));

    [Fact]
    public void Every_language_has_a_code_that_reads_back_as_itself()
    {
        foreach (var language in Enum.GetValues<SystemLanguage>())
        {
            string code = ApplicationInfo.IsoCode(language);
            switch (language)
            {
                case SystemLanguage.Unknown: Assert.Equal("", code); break;
                // The three Chinese values share one code, so it cannot lead back to a particular
                // one and only the code is checked.
                case SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional: Assert.Equal("zh", code); break;
                // A newly added enum value lands here, so it needs a two-letter code that
                // LanguageFromName maps back to it.
                default:
                    Assert.Equal(2, code.Length);
                    Assert.Equal(language, ApplicationInfo.LanguageFromName(code));
                    break;
            }
        }
    }

    [Theory]
    [InlineData("https://mowlark.example/rule/", true)]
    [InlineData("http://127.0.0.1:5080/privacy/", true)]
    [InlineData("HTTPS://MOWLARK.EXAMPLE/privacy/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:a@b.c", false)]
    [InlineData("/rule/", false)]
    [InlineData("--help", false)]
    [InlineData("https://user:pw@mowlark.example/", false)]
    [InlineData("", false)]
    public void Only_web_addresses_are_opened(string url, bool opens)
    {
        using var runtime = new GameRuntime();
        var started = new List<ProcessStartInfo>();
        // The callback stands where the process would be started. Returning true reports a
        // successful start, which OpenUrl passes on.
        var desktop = new DesktopApplicationServices(runtime, "/tmp/x", "1.0.12", psi => { started.Add(psi); return true; });
        var fake = new FakeApplicationServices();

        Assert.Equal(opens, desktop.OpenUrl(url));
        Assert.Equal(opens, fake.OpenUrl(url));
        // A refused address must not reach the callback at all; a false result alone would not
        // show that.
        Assert.Equal(opens ? 1 : 0, started.Count);
        Assert.Equal(opens ? 1 : 0, fake.OpenedUrls.Count);
    }

    [Fact]
    public void Url_reaches_the_opener_as_one_argument_without_a_shell()
    {
        // The expected command names exist only for macOS and other Unix-like systems, so on
        // Windows the test ends without checking anything.
        if (OperatingSystem.IsWindows()) return;
        using var runtime = new GameRuntime();
        ProcessStartInfo? seen = null;
        var desktop = new DesktopApplicationServices(runtime, "/tmp/x", "1.0.12", psi => { seen = psi; return true; });

        Assert.True(desktop.OpenUrl("https://mowlark.example/rule/?a=1&b=$(rm -rf ~);x"));
        Assert.NotNull(seen);
        Assert.False(seen!.UseShellExecute);
        Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", seen.FileName);
        // Spaces are escaped as %20, while characters such as & and ; arrive unchanged. Without a
        // shell they have no special meaning, and the whole address remains a single argument.
        Assert.Equal("https://mowlark.example/rule/?a=1&b=$(rm%20-rf%20~);x", Assert.Single(seen.ArgumentList));
    }

    [Fact]
    public void Desktop_quit_runs_the_runtime_quit()
    {
        using var runtime = new GameRuntime();
        int quits = 0;
        runtime.QuitRequestedEvent += () => quits++;
        var desktop = new DesktopApplicationServices(runtime, "/tmp/x", "1.0.12");

        desktop.Quit();
        // The second call must not raise the event again, so handlers run once however often
        // quitting is requested.
        desktop.Quit();
        Assert.True(runtime.QuitRequested);
        Assert.Equal(1, quits);
        Assert.Equal("1.0.12", desktop.Version);
    }
}
