/*
 * Checks how command line arguments become an AppOptions value, or null with a one-line error, and
 * how AppServices picks the source of the remote settings from those options. Option tests call
 * AppOptions.Parse directly. The help, version and completion tests go through AppCommandLine by
 * way of Invoke, because their result is printed text and an exit code. The tests share no state,
 * so they can run in any order.
 */
using System.CommandLine;
using Quorvane.App;
using Quorvane.Content;
using Quorvane.Engine.Raylib.Rendering;

namespace Quorvane.Tests.App;

public sealed class AppOptionsTests
{
    [Fact]
    public void Every_flag_is_read()
    {
        var o = AppOptions.Parse(
            new[] { "--data-dir", "/tmp/q", "--seed", "42", "--size", "720x1280", "--fullscreen", "--fps", "30", "--frames", "600", "--screenshot", "out.png", "--autoplay", "--headless" },
            out var error);

        Assert.Null(error);
        // The options are compared as a whole by value, so a flag that also changed a property not
        // listed here would fail. SizeGiven is set by --size along with the two dimensions. Flags
        // not passed here, such as --showcase and --aa, have tests of their own below.
        Assert.Equal(
            new AppOptions { DataDirectory = "/tmp/q", Seed = 42, Width = 720, Height = 1280, SizeGiven = true, Fullscreen = true, Fps = 30, Frames = 600, Screenshot = "out.png", Autoplay = true, Headless = true },
            o);
    }

    [Fact]
    public void The_showcase_takes_its_folder_and_keeps_to_itself()
    {
        var o = AppOptions.Parse(new[] { "--showcase", "docs/screenshots", "--seed", "3" }, out var error)!;
        Assert.Null(error);
        Assert.Equal("docs/screenshots", o.Showcase);
        // Both a showcase and a headless run stay off the desktop, while a plain start reaches it.
        Assert.False(o.ReachesDesktop);
        Assert.True(AppOptions.Parse(Array.Empty<string>(), out _)!.ReachesDesktop);
        Assert.False(AppOptions.Parse(new[] { "--headless" }, out _)!.ReachesDesktop);
    }

    /// <summary>
    /// Each row is a complete command line, which xunit gathers into the params array. The rows
    /// cover missing values, values of the wrong form or out of range, and flags that exclude each
    /// other, with --showcase and --headless tried in both orders. A flag is not taken as the value
    /// of the one before it, as in --screenshot --headless, and MSAA in capitals is refused
    /// although msaa is accepted.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "ten")]
    [InlineData("--seed", "1.5")]
    [InlineData("--size", "540")]
    [InlineData("--size", "10x10")]
    [InlineData("--fps")]
    [InlineData("--fps", "19")]
    [InlineData("--fps", "241")]
    [InlineData("--fps", "sixty")]
    [InlineData("--data-dir")]
    [InlineData("--screenshot", "--headless")]
    [InlineData("--showcase")]
    [InlineData("--showcase", "--headless")]
    [InlineData("--showcase", "pictures", "--headless")]
    [InlineData("--headless", "--showcase", "pictures")]
    [InlineData("--remote-settings")]
    [InlineData("--remote-settings", "ftp://example.org/s.json")]
    [InlineData("--remote-settings", "settings.json")]
    [InlineData("--ad-fill", "admob=2")]
    [InlineData("--ad-fill", "other=0.5")]
    [InlineData("--ad-latency", "-1")]
    [InlineData("--seed", "1", "2")]
    [InlineData("--fullscreen", "true")]
    [InlineData("--seed", "1", "--version")]
    [InlineData("--watch")]
    [InlineData("--replay")]
    [InlineData("--record", "--headless")]
    [InlineData("--replay", "a.qvrun", "--record", "b.qvrun")]
    [InlineData("--aa")]
    [InlineData("--aa", "MSAA")]
    [InlineData("--aa", "8x")]
    [InlineData("--aa", "--headless")]
    public void A_bad_argument_gives_one_line(params string[] args)
    {
        // Failure is a null result plus a message. The message must not be blank and must hold no
        // line break, so that it prints as one line.
        Assert.Null(AppOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrWhiteSpace(error));
        Assert.DoesNotContain('\n', error);
    }

    /// <summary>
    /// With no --aa the mode is Auto, the same as naming auto, and in the last row the later msaa
    /// replaces off.
    /// </summary>
    [Theory]
    [InlineData(new string[0], AntiAliasMode.Auto)]
    [InlineData(new[] { "--aa", "auto" }, AntiAliasMode.Auto)]
    [InlineData(new[] { "--aa", "msaa" }, AntiAliasMode.Msaa)]
    [InlineData(new[] { "--aa", "fxaa" }, AntiAliasMode.Fxaa)]
    [InlineData(new[] { "--aa", "off" }, AntiAliasMode.Off)]
    [InlineData(new[] { "--aa", "off", "--aa", "msaa" }, AntiAliasMode.Msaa)]
    public void The_anti_aliasing_is_the_renderers_choice_unless_named(string[] args, AntiAliasMode expected)
    {
        Assert.Equal(expected, AppOptions.Parse(args, out _)!.AntiAlias);
    }

    [Fact]
    public void The_remote_settings_come_from_the_shipped_document_a_given_url_or_nowhere()
    {
        var shipped = AppServices.RemoteSource(AppOptions.Parse(Array.Empty<string>(), out _)!);
        // The shipped document is looked up beside the running program, not in the current
        // directory, so the game finds it wherever it is started from.
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "remote-settings.json"), shipped!.LocalPath);
        Assert.True(File.Exists(shipped.LocalPath));

        var given = AppOptions.Parse(new[] { "--remote-settings", "https://cdn.example.org/q.json" }, out _)!;
        Assert.Equal(new Uri("https://cdn.example.org/q.json"), AppServices.RemoteSource(given));
        // A null source is how "none" is passed on, unlike leaving the flag out, which selects the
        // shipped document.
        Assert.Null(AppServices.RemoteSource(AppOptions.Parse(new[] { "--remote-settings", "none" }, out _)!));
    }

    [Fact]
    public void The_sandbox_networks_take_fill_and_latency_from_the_command_line()
    {
        var o = AppOptions.Parse(new[] { "--ad-fill", "admob=0,ovanta=0.5", "--ad-latency", "2" }, out var error)!;
        Assert.Null(error);
        Assert.Equal(0, o.AdSettings.AdmobFill);
        // Fb is not named in --ad-fill, so it keeps a fill of 1 while the other two take the
        // values given.
        Assert.Equal(1, o.AdSettings.FbFill);
        Assert.Equal(0.5, o.AdSettings.OvantaFill);
        Assert.Equal(2, o.AdSettings.FixedLatency);
    }

    [Fact]
    public void The_last_of_a_flag_given_twice_holds()
    {
        // A repeated flag is no error. The later seed replaces the earlier one, a later address
        // replaces "none", and --headless given twice is the same as once.
        var o = AppOptions.Parse(["--seed", "1", "--fps", "30", "--seed", "2", "--remote-settings", "none", "--remote-settings", "file:///tmp/s.json", "--headless", "--headless"], out var error);

        Assert.Null(error);
        Assert.Equal(new AppOptions { Seed = 2, Fps = 30, RemoteSettings = new Uri("file:///tmp/s.json"), Headless = true }, o);
    }

    [Fact]
    public void An_argument_naming_a_file_is_never_read_as_more_arguments()
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, "--headless");
            Assert.Null(AppOptions.Parse(["@" + file], out var error));
            Assert.Equal($"unknown option '@{file}' (try --help)", error);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void The_help_names_every_flag_with_its_value(string flag)
    {
        var (code, text) = Invoke(flag);

        Assert.Equal(0, code);
        // The list is kept by hand, so a new flag is covered only once it is added here. Flag and
        // value placeholder are matched as one string, which also checks the name shown for the
        // value.
        foreach (var shown in (string[])["--data-dir <DIR>", "--seed <N>", "--size <WxH>", "--fullscreen", "--fps <N>", "--frames <N>", "--screenshot <FILE>", "--autoplay", "--autoplay-lose", "--headless", "--remote-settings <URL|none>", "--ad-fill <admob=P,fb=P,ovanta=P>", "--ad-latency <SECONDS>", "--deliver-reminder", "--version", "--help"])
        {
            Assert.Contains(shown, text);
        }
    }

    [Fact]
    public void The_version_is_the_games_own_on_one_line() => Assert.Equal((0, AppSettings.Version + Environment.NewLine), Invoke("--version"));

    [Theory]
    [InlineData("--auto", "--autoplay\n--autoplay-lose\n")]
    [InlineData("--ad-", "--ad-fill\n--ad-latency\n")]
    public void The_shell_is_offered_the_flags_that_complete_a_word(string word, string offered)
    {
        // The suggest directive takes the cursor position, here the end of the word: --auto gives
        // [suggest:6].
        var (code, text) = Invoke($"[suggest:{word.Length}]", word);

        Assert.Equal(0, code);
        // Line endings are evened out because the output uses those of the platform, while the
        // expected text has \n.
        Assert.Equal(offered, text.ReplaceLineEndings("\n"));
    }

    /// <summary>
    /// Runs the command line inside the test process and returns its exit code and printed text.
    /// Arguments must parse without errors, which is asserted first. Output goes to a writer of
    /// this call's own instead of the shared console, so tests running side by side do not mix
    /// their text.
    /// </summary>
    private static (int Code, string Output) Invoke(params string[] args)
    {
        var parse = new AppCommandLine(AppSettings.Version).Parse(args);
        Assert.Empty(parse.Errors);
        using var output = new StringWriter();
        var code = parse.Invoke(new InvocationConfiguration { Output = output });
        return (code, output.ToString());
    }
}
