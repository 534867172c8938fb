/*
 * Turns the program's arguments into an AppOptions. Each flag is an Option field; those with a
 * value carry a small rule that returns either the value or a one-line error. Parse runs the rules
 * and the checks between flags. The caller then looks at the errors: with some, Problem gives the
 * line to print; with none, Read collects the values. Read has to get a ParseResult from the same
 * instance, because values are looked up by the Option objects held in its fields.
 */
using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using Quorvane.Engine.Raylib.Rendering;
using Quorvane.Engine.Raylib.Window;
using Quorvane.Sandbox;

namespace Quorvane.App;

/// <summary>
/// The game's flags on System.CommandLine: their help, the library's <c>--help</c>, <c>--version</c> and
/// <c>[suggest]</c> completions. Each value is read by our own rule, so a bad one says what it needs in one line.
/// A new flag is one field here and one line in <see cref="Read"/>.
/// </summary>
internal sealed class AppCommandLine
{
    // No @file expansion: an argument is always what it says.
    private static readonly ParserConfiguration Parsing = new() { ResponseFileTokenReplacer = null };

    /// <summary>
    /// A nullable value type is used wherever "not given" must differ from a value; Read then keeps
    /// null or puts a default in its place.
    /// </summary>
    private readonly Option<string?> _dataDir = Valued("--data-dir", "DIR", "where progress is kept (default $XDG_DATA_HOME/quorvane)", DataDirectory);
    private readonly Option<int?> _seed = Valued("--seed", "N", "seed of the shared random source (a level build is then reproducible)", Seed);
    private readonly Option<(int Width, int Height)?> _size = Valued("--size", "WxH", "window size (default 540x960, or the size it had last time; twice that in pixels on a screen at a content scale of 2)", Size);
    private readonly Option<bool> _fullscreen = Flag("--fullscreen", "start in fullscreen (F11 or Alt+Enter switch while playing)");
    private readonly Option<int?> _fps = Valued("--fps", "N", $"cap the frame rate at N frames a second, {AppOptions.MinFps} to {AppOptions.MaxFps} (default: the monitor's)", Fps);
    private readonly Option<AntiAliasMode?> _aa = Valued("--aa", "auto|msaa|fxaa|off", "how ring and ball edges are smoothed (default auto: 4x MSAA on a hardware GL; on a software one the FXAA pass if the frame affords it)", AntiAlias);
    private readonly Option<long?> _frames = Valued("--frames", "N", "quit after N frames", Frames);
    private readonly Option<string?> _screenshot = Valued("--screenshot", "FILE", "write the last frame as PNG (with --frames)", Screenshot);
    private readonly Option<bool> _autoplay = Flag("--autoplay", "a bot plays through the same pointer input a player uses");
    private readonly Option<bool> _autoplayLose = Flag("--autoplay-lose", "the same bot, losing once per level to watch the revive video");
    private readonly Option<bool> _headless = Flag("--headless", "no window, no sound; frames of 1/60 s as fast as the CPU allows");
    /// <summary>
    /// Three outcomes travel through this one value: null for no flag, NoSource for "none", and
    /// otherwise the URL. Read splits them into RemoteSettings and NoRemoteSettings.
    /// </summary>
    private readonly Option<Uri?> _remoteSettings = Valued("--remote-settings", "URL|none", "where the remote settings come from: https://, http:// or file:// (default: the document shipped beside the game); none fetches nothing", RemoteSource);
    private readonly Option<AdSandboxSettings?> _adFill = Valued("--ad-fill", "admob=P,fb=P,ovanta=P", "how often each sandbox ad network fills a load, P from 0 to 1 (default 1)", AdFill);
    private readonly Option<double?> _adLatency = Valued("--ad-latency", "SECONDS", "how long every sandbox ad load takes (default 0.3 to 1.2 s)", AdLatency);
    private readonly Option<string?> _showcase = Valued("--showcase", "DIR", "play the moments worth a picture in a window of 1080x1920 and write them as PNGs into DIR (a fresh temporary data folder, never the player's)", Showcase);
    private readonly Option<string?> _record = Valued("--record", "FILE", "record the run into FILE: everything it depends on, to replay it bit for bit", RecordFile);
    private readonly Option<string?> _replay = Valued("--replay", "FILE", "play a recorded run again headless on a fresh temporary folder (or --data-dir) and compare it as it goes: exit 0 when it matches, 3 at the first difference, 2 for a damaged file", ReplayFile);
    private readonly Option<bool> _watch = Flag("--watch", "with --replay: play the recording in a window, at its own pace");
    /// <summary>
    /// The flag's name comes from the constant in ReminderTimer, so parser and timer share one
    /// spelling.
    /// </summary>
    private readonly Option<bool> _deliverReminder = Flag(Notifications.ReminderTimer.DeliveryFlag, "only show the pending return reminder, wait at most 5 minutes for a click on it (which starts the game) or its close, and quit (the reminder's timer runs this)");

    public AppCommandLine(string version)
    {
        // An option missing from this list is unknown to the parser, so a new field has to be
        // added here too. The root gets no action of its own: GameApp.Run takes a non-null
        // parse.Action to mean help, version or completion, and starts no game then.
        Root = new RootCommand("Quorvane: a tower of rings turns under your finger; drop the ball through the gaps.")
        {
            _dataDir, _seed, _size, _fullscreen, _fps, _aa, _frames, _screenshot, _autoplay, _autoplayLose, _headless,
            _remoteSettings, _adFill, _adLatency, _showcase, _record, _replay, _watch, _deliverReminder,
        };

        // Rules between flags live here because a value's own rule sees only its own text.
        // GetResult is null when the flag was not on the command line, so the tests ask whether a
        // flag was given, not what it holds.
        Root.Validators.Add(result =>
        {
            if (result.GetResult(_replay) is { } replay && !replay.Errors.Any() && result.GetResult(_record) is not null)
            {
                result.AddError("--replay plays a recording; it cannot record one with --record");
            }

            // A --replay with a bad value still counts as given, so "--watch --replay" without a
            // file does not also draw this complaint.
            if (result.GetResult(_watch) is not null && result.GetResult(_replay) is null)
            {
                result.AddError("--watch goes with --replay FILE");
            }

            // Only a good folder is refused so: a missing one says so first.
            if (result.GetResult(_showcase) is { } showcase && !showcase.Errors.Any() && result.GetResult(_headless) is not null)
            {
                result.AddError("--showcase needs a window; it cannot run with --headless");
            }
        });

        // The version as the game names it, not the assembly's informational version with its commit.
        foreach (var option in Root.Options)
        {
            if (option is VersionOption)
            {
                // Runs when GameApp.Run invokes the parse; only the printed text changes, the
                // option keeps its name and help.
                option.Action = new PrintLine(version);
            }
        }
    }

    public RootCommand Root { get; }

    public ParseResult Parse(IReadOnlyList<string> args) => Root.Parse(args, Parsing);

    /// <summary>The options of a parse without errors.</summary>
    public AppOptions Read(ParseResult parse)
    {
        var size = parse.GetValue(_size);
        var source = parse.GetValue(_remoteSettings);
        // Fill and latency are separate flags that meet in one settings record. The latency is
        // laid over the fill with "with", so giving both keeps both.
        var ads = parse.GetValue(_adFill) ?? new AdSandboxSettings();
        if (parse.GetValue(_adLatency) is { } latency)
        {
            ads = ads with { FixedLatency = latency };
        }

        var o = new AppOptions
        {
            DataDirectory = parse.GetValue(_dataDir),
            Seed = parse.GetValue(_seed),
            Fullscreen = parse.GetValue(_fullscreen),
            Fps = parse.GetValue(_fps),
            AntiAlias = parse.GetValue(_aa) ?? AntiAliasMode.Auto,
            Frames = parse.GetValue(_frames),
            Screenshot = parse.GetValue(_screenshot),
            Autoplay = parse.GetValue(_autoplay) || parse.GetValue(_autoplayLose),
            AutoplayLoses = parse.GetValue(_autoplayLose),
            Headless = parse.GetValue(_headless),
            RemoteSettings = source == NoSource ? null : source,
            NoRemoteSettings = source == NoSource,
            AdSettings = ads,
            Showcase = parse.GetValue(_showcase),
            Record = parse.GetValue(_record),
            Replay = parse.GetValue(_replay),
            Watch = parse.GetValue(_watch),
            DeliverReminder = parse.GetValue(_deliverReminder),
        };
        // Without --size the record's own 540 by 960 stays and SizeGiven is false, which lets
        // GameApp.RunWindow prefer the remembered window size.
        return size is { } s ? o with { Width = s.Width, Height = s.Height, SizeGiven = true } : o;
    }

    /// <summary>The one line a parse with errors is refused with.</summary>
    public static string Problem(ParseResult parse) =>
        parse.UnmatchedTokens.Count > 0
            ? $"unknown option '{parse.UnmatchedTokens[0]}' (try --help)"
            : parse.Errors[0].Message.ReplaceLineEndings(" ");

    // Stands for "none": the option's value has to say it apart from no flag at all.
    private static readonly Uri NoSource = new("about:none");

    /// <summary>
    /// Zero arity means the flag takes no following word: in "--autoplay 5" the 5 is left unmatched
    /// and Problem reports it.
    /// </summary>
    private static Option<bool> Flag(string name, string description) =>
        new(name) { Description = description, Arity = ArgumentArity.Zero };

    /// <summary>
    /// A flag with one value read by <paramref name="read"/>, which gives an error for a missing (null) or bad value.
    /// Another flag in the value's place is a missing value, and the last of a flag given twice holds, as the game
    /// has always read them.
    /// </summary>
    private static Option<T?> Valued<T>(string name, string helpName, string description, Func<string?, (T? Value, string? Error)> read) =>
        new(name)
        {
            HelpName = helpName,
            Description = description,
            Arity = ArgumentArity.ZeroOrMore,
            AllowMultipleArgumentsPerToken = false,
            CustomParser = result =>
            {
                // ZeroOrMore lets both a missing and a repeated value get this far instead of
                // being refused by the library. For "--seed 1 --seed 2" the tokens are 1 and 2,
                // and the last, 2, is read; an earlier bad value is never looked at.
                var text = result.Tokens.Count == 0 ? null : result.Tokens[^1].Value;
                // Only a double dash marks another flag: "--data-dir --oops" is read as a missing
                // folder, while "--seed -5" keeps its minus sign.
                var (value, error) = read(text is not null && text.StartsWith("--", StringComparison.Ordinal) ? null : text);
                if (error is not null)
                {
                    result.AddError(error);
                }

                return value;
            },
        };

    /// <summary>
    /// A folder that does not exist yet passes, since DataFolders.Create makes it later. The path
    /// is returned as typed; DataFolders.Resolve makes it absolute.
    /// </summary>
    private static (string?, string?) DataDirectory(string? dir) =>
        string.IsNullOrWhiteSpace(dir) ? (null, "--data-dir needs a folder")
        : File.Exists(dir) ? (null, $"--data-dir names a file, not a folder: {dir}")
        : (dir, null);

    private static (AntiAliasMode?, string?) AntiAlias(string? text) =>
        AntiAliasChoice.TryParse(text, out var mode) ? (mode, null) : (null, "--aa needs auto, msaa, fxaa or off");

    /// <summary>
    /// A file that already exists passes; only a folder of that name is refused.
    /// </summary>
    private static (string?, string?) RecordFile(string? file) =>
        string.IsNullOrWhiteSpace(file) ? (null, "--record needs a file name")
        : Directory.Exists(file) ? (null, $"--record names a folder, not a file: {file}")
        : (file, null);

    /// <summary>
    /// Checks only that a name was given, not that the file exists.
    /// </summary>
    private static (string?, string?) ReplayFile(string? file) =>
        string.IsNullOrWhiteSpace(file) ? (null, "--replay needs a recording") : (file, null);

    private static (string?, string?) Showcase(string? dir) =>
        string.IsNullOrWhiteSpace(dir) ? (null, "--showcase needs a folder")
        : File.Exists(dir) ? (null, $"--showcase names a file, not a folder: {dir}")
        : (dir, null);

    private static (string?, string?) Screenshot(string? file) =>
        string.IsNullOrWhiteSpace(file) ? (null, "--screenshot needs a file name") : (file, null);

    /// <summary>
    /// A leading sign and surrounding spaces are accepted; "1.5" or anything beyond the range of an
    /// int is refused, as is null.
    /// </summary>
    private static (int?, string?) Seed(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed) ? (seed, null) : (null, "--seed needs a whole number");

    /// <summary>
    /// NumberStyles.None takes digits only, so "-5" and "+5" do not parse; "0" parses and is then
    /// stopped by the lower bound.
    /// </summary>
    private static (long?, string?) Frames(string? text) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) && frames >= 1
            ? (frames, null)
            : (null, "--frames needs a positive whole number");

    /// <summary>
    /// The bounds in the message are written out by hand, so they have to change together with
    /// InRange.
    /// </summary>
    private static ((int, int)?, string?) Size(string? text) =>
        DesktopOptions.TryParseSize(text, out var w, out var h) && InRange(w) && InRange(h)
            ? ((w, h), null)
            : (null, "--size needs WIDTHxHEIGHT, each between 200 and 8192 (for example 540x960)");

    /// <summary>
    /// Both ends count: 20 and 240 pass, 19 and 241 do not. The message is built from the same
    /// constants as the test.
    /// </summary>
    private static (int?, string?) Fps(string? text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var fps) && fps is >= AppOptions.MinFps and <= AppOptions.MaxFps
            ? (fps, null)
            : (null, $"--fps needs a whole number from {AppOptions.MinFps} to {AppOptions.MaxFps}");

    private static (Uri?, string?) RemoteSource(string? text)
    {
        // The match is exact: "None" goes on to the URL test and fails there, as it is not an
        // absolute URL.
        if (string.Equals(text, "none", StringComparison.Ordinal))
        {
            return (NoSource, null);
        }

        // The scheme test also keeps NoSource apart from user input: typing "about:none" is
        // refused, so that value can only come from the word "none".
        return Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" or "file"
            ? (uri, null)
            : (null, "--remote-settings needs an https://, http:// or file:// URL, or none");
    }

    /// <summary>
    /// The parser's error text is appended to the flag's name, so it has to read on from there as
    /// one sentence.
    /// </summary>
    private static (AdSandboxSettings?, string?) AdFill(string? text) =>
        AdSandboxSettings.TryParseFill(text, new AdSandboxSettings(), out var filled, out var error) ? (filled, null) : (null, "--ad-fill " + error);

    private static (double?, string?) AdLatency(string? text) =>
        AdSandboxSettings.TryParseLatency(text, out var seconds, out var error) ? (seconds, null) : (null, "--ad-latency " + error);

    /// <summary>
    /// Both ends are included, and Size applies it to width and height separately: 200x8192 passes,
    /// 199x960 does not.
    /// </summary>
    private static bool InRange(int pixels) => pixels is >= 200 and <= 8192;

    private sealed class PrintLine(string text) : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            // Writes to the invocation's configured output, so a caller that redirects it gets the
            // version there.
            parseResult.InvocationConfiguration.Output.WriteLine(text);
            // Becomes the process result, as GameApp.Run returns what Invoke gives.
            return 0;
        }
    }
}
