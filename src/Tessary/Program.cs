/*
 * Declares the game's command-line options and turns what was typed into one run, whose result
 * becomes the process exit code. Control goes from root.Parse through the error check to
 * parsed.Invoke, which runs the action given to SetAction. That action works in order: menu
 * installation, posting a link, language, window size and server address, then either a bot run or
 * Launcher.Run. Input that fails a check is reported as a message on standard error with exit code
 * 2, before anything is launched.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Tessary;
using Tessary.Engine;
using Tessary.Engine.Raylib;

var dataDir = new Option<DirectoryInfo?>("--data-dir") { Description = $"Folder for saved games and settings (default: {DataFolder.Default}, from XDG_DATA_HOME)." };
var headless = new Option<bool>("--headless") { Description = "Run without a window." };
var frames = new Option<int?>("--frames") { Description = "Run this many frames, then quit as a user would.", CustomParser = WholeNumber("--frames") };
var scene = new Option<string>("--scene") { Description = "Scene to open first.", DefaultValueFactory = _ => GameScenes.MainMenu };
var size = new Option<string?>("--size") { Description = "Window size in pixels, WxH (default 540x960)." };
var screenshot = new Option<FileInfo?>("--screenshot") { Description = "Write the window's image to this PNG after the last frame (frame N of --frames, or the frame drawn when the run is asked to stop)." };
var events = new Option<bool>("--events") { Description = "Print a line \"event: ...\" when the first frame is shown (ready), a scene loads and a popup opens or closes, for scripts driving the game." };
var stats = new Option<bool>("--stats") { Description = "On exit, print frame count and work time per frame (median, 99th percentile, maximum)." };
var popup = new Option<string?>("--popup") { Description = $"Open a popup over the first scene with sample content, to look at it: {string.Join(", ", PopupPreview.Names)}." };
var uncapped = new Option<bool>("--uncapped") { Description = "Run without vertical sync and the 60 frames-per-second cap, for measurements." };
var autoplay = new Option<bool>("--autoplay") { Description = "With --headless: a bot plays whole games and prints a line per game and a total." };
var games = new Option<int?>("--games") { Description = "With --autoplay: how many games (default 1).", CustomParser = WholeNumber("--games") };
var seed = new Option<int?>("--seed") { Description = "With --autoplay: repeat the same pieces and choices (normal play is never seeded).", CustomParser = WholeNumber("--seed", signed: true) };
var install = new Option<bool>("--install") { Description = "Put this build in the desktop's application menu and make it open tessary:// links (Linux), then exit." };
var uninstall = new Option<bool>("--uninstall") { Description = "Take the menu entry and the link handler out again, then exit." };
var byKeys = new Option<bool>("--keys") { Description = "With --autoplay: the bot plays by the keyboard alone, never the pointer." };

var skipTutorial = new Option<bool>("--skip-tutorial") { Description = "Start as a player who has finished the tutorial (recorded in the player record), so the first game is a normal one." };
// The dollar sign before the second brace is literal text, so the help shows the variable's name
// with a $ in front.
var server = new Option<string?>("--server") { Description = $"The game's server, an http(s) URL (http only to this machine), or \"{ServerSettings.OfflineWord}\" for no online services; default: ${ServerSettings.ServerVariable}, else {ServerSettings.DefaultServerUrl}." };
// Without a value too: the desktop entry passes the link as %u, which is left out when the game is started from the menu.
var openUrl = new Option<string?>("--open-url") { Description = "Hand a tessary:// link to the game: to the one already running on the same data folder, else to this one.", Arity = ArgumentArity.ZeroOrOne };
var language = new Option<string?>("--language") { Description = "Language of the game's texts, by name (German) or locale (de); default: the system's." };

// The parser knows only the options listed here, so a new one must be added to this list as well
// as read in the action.
var root = new RootCommand("Tessary, a 3D block-stacking puzzle.") { dataDir, headless, frames, scene, size, screenshot, events, stats, uncapped, popup, language, server, skipTutorial, openUrl, autoplay, games, seed, byKeys, install, uninstall };
root.SetAction(parse =>
{
    // These two come first and return at once, so the other options have no effect beside them. If
    // both are given, installing wins.
    if (parse.GetValue(install)) return DesktopInstall.Install(Console.Out, Console.Error);
    if (parse.GetValue(uninstall)) return DesktopInstall.Uninstall(Console.Out);
    // Left in the data folder first, so a game already running there gets it even if this start goes no further.
    if (parse.GetValue(openUrl) is { } link) DeepLinkInbox.Post(parse.GetValue(dataDir)?.FullName ?? DataFolder.Default, link);
    if (parse.GetValue(language) is { } languageName)
    {
        // The choice goes into a static override before either launcher is called, so it covers
        // bot runs and windowed runs alike.
        if (!SystemLanguages.TryParse(languageName, out var chosen))
        {
            Console.Error.WriteLine($"Unknown language '{languageName}'; name one such as English, German or French.");
            return 2;
        }
        SystemLanguages.Override = chosen;
    }
    var sizeText = parse.GetValue(size);
    var windowSize = DesktopOptions.DefaultSize;
    // Without --size the parser is not called and DefaultSize stands. With it, the out argument
    // replaces the default, and text that does not parse ends the start here.
    if (sizeText is not null && !DesktopOptions.TryParseSize(sizeText, out windowSize))
    {
        Console.Error.WriteLine($"--size needs WxH in pixels, for example 540x960, not '{sizeText}'.");
        return 2;
    }
    // A null result means the setting was refused, and the reason comes back in serverError. This
    // check precedes the autoplay branch, so a bad server address stops a bot run too, although
    // the settings are not passed to it.
    if (ServerSettings.FromEnvironment(parse.GetValue(server), Environment.GetEnvironmentVariable, out var serverError) is not { } serverSettings)
    {
        Console.Error.WriteLine(serverError);
        return 2;
    }
    // The bot run gets null when no data folder was named, whereas posting a link and the normal
    // run fall back to DataFolder.Default. A missing seed also stays null, while a missing game
    // count becomes 1.
    if (parse.GetValue(autoplay)) return Launcher.Autoplay(parse.GetValue(headless), parse.GetValue(games) ?? 1, parse.GetValue(seed), parse.GetValue(dataDir)?.FullName, parse.GetValue(byKeys));
    // The first five arguments go by position, so their order must match the LaunchOptions
    // constructor.
    var options = new LaunchOptions(
        parse.GetValue(headless),
        parse.GetValue(scene) ?? GameScenes.MainMenu,
        parse.GetValue(popup),
        parse.GetValue(skipTutorial),
        serverSettings,
        new DesktopOptions
        {
            DataPath = parse.GetValue(dataDir)?.FullName ?? DataFolder.Default,
            Size = windowSize,
            // A size asked for wins over the remembered one; a scripted run of some frames leaves it as it was.
            RestoreWindow = sizeText is null,
            SaveWindow = parse.GetValue(frames) is null,
            Frames = parse.GetValue(frames),
            ScreenshotPath = parse.GetValue(screenshot)?.FullName,
            Events = parse.GetValue(events),
            Stats = parse.GetValue(stats),
            Uncapped = parse.GetValue(uncapped),
        });
    return Launcher.Run(options);
});
var parsed = root.Parse(args);
// This has to come before Invoke, so that the action never sees values that failed to parse. Only
// the first error is printed, even if there are more.
if (parsed.Errors.Count > 0)
{
    // One plain line for the player, not the parser's wording with its type names.
    Console.Error.WriteLine($"{parsed.Errors[0].Message} See --help.");
    return 2;
}
return parsed.Invoke();

// A number option whose bad value gets a plain message (and exit code 2) instead of a parser's type names.
static Func<ArgumentResult, int?> WholeNumber(string name, bool signed = false) => result =>
{
    // An option given without a value has no token; the empty text then fails the parse below and
    // gets the same message.
    var token = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
    // NumberStyles.None takes digits alone, so "-5", "+5" and " 5" are refused for --frames and
    // --games, while 0 passes. With signed, as for --seed, "-5" is accepted.
    var style = signed ? NumberStyles.AllowLeadingSign : NumberStyles.None;
    // TryParse also fails on overflow: 2147483648 is one above the largest int and is reported
    // like any other bad text.
    if (int.TryParse(token, style, CultureInfo.InvariantCulture, out var value)) return value;
    // The error added here ends up in parsed.Errors, which stops the program before the action
    // could take the null below for an option left out.
    result.AddError($"{name} needs a whole number, not '{token}'.");
    return null;
};
