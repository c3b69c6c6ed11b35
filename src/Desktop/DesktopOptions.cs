/*
 * Turns the command-line arguments into the settings that Program acts on before and while the
 * game starts. TryParse walks the arguments once from left to right, and the private helpers fetch
 * and check the value of an option that takes one. Window, sound and screenshot settings go
 * straight into Host, while the rest stay here for Program to apply to the runtime or the choice
 * of scene. The first bad argument ends the walk with a message, and an option given twice keeps
 * its last value.
 */
using System;
using System.Globalization;
using Nimbrel.Engine.MonoGame;

namespace NimbrelGame.Desktop;

/// <summary>
/// The executable's command line. The game itself needs none; these options serve tests, screenshots and
/// measurements.
/// </summary>
internal sealed class DesktopOptions
{
    public const string Usage =
        """
        Usage: Nimbrel [options]
          --demo                   open the demo scene of the drawing primitives
          --showcase               open the showcase: the player among rivals in every kill state, with effects
          --scene <name>           open this scene instead of the main menu (MainMenu, GameScene)
          --model-level <n>        start the first run's model at version n (1 to the top), to look at later versions
          --boss <id>              open the arena with this boss at once, the player unhurt (e.g. CHR_BOSS_010)
          --boss-rush              open a boss rush, the player unhurt and each card taken by itself; logs the
                                   managed heap after a full collection whenever a boss dies
          --open <screen>          open the arena at once on one screen: gameover, features, crowd (rivals held near
                                   the cap, the player unhurt), pause, shop, or settings (from the main menu)
          --screenshot <path>      save a PNG of the window at <path>, then quit
          --after <seconds>        when to take that screenshot (default 3)
          --quit-after <seconds>   quit after this many seconds
          --stats                  log the frame rate and memory every 5 seconds and at exit
          --fullscreen             start in borderless fullscreen (F11 or Alt+Enter toggles)
          --window <width>x<height> initial window size (default 1280x720)
          --mute                   do not open the sound device
          --fps <n>                frame-rate cap (default 60; 0 runs uncapped)
          --no-vsync               do not wait for the display's vertical blank
          --help                   show this text
        """;

    /// <summary>
    /// Counts only when no scene, screen or boss option picks the first scene, and Showcase wins
    /// over it.
    /// </summary>
    public bool Demo { get; private set; }

    public bool Showcase { get; private set; }

    /// <summary>
    /// Acted on only after the whole line has parsed, so a bad argument after --help still ends in
    /// an error.
    /// </summary>
    public bool ShowHelp { get; private set; }

    /// <summary>A boss to bring into the arena at once; opens the arena when no scene is named.</summary>
    public string? Boss { get; private set; }

    /// <summary>Plays a boss rush with the player unhurt, logging the heap per boss.</summary>
    public bool BossRush { get; private set; }

    /// <summary>A screen to open at once, when asked for.</summary>
    public StartScreen? Screen { get; private set; }

    /// <summary>The scene to open first, when asked for by name.</summary>
    public string? Scene { get; private set; }

    /// <summary>The model version the first run starts at, when asked for.</summary>
    public int? ModelLevel { get; private set; }

    /// <summary>
    /// Filled in place during parsing and then handed to the window host, so an option left out
    /// keeps the default that HostOptions sets.
    /// </summary>
    public HostOptions Host { get; } = new();

    /// <summary>Frame-rate cap asked for on the command line, if any.</summary>
    public int? TargetFrameRate { get; private set; }

    /// <summary>
    /// Kept apart from Host because Program applies it to the runtime's quality settings, as a sync
    /// count of 0.
    /// </summary>
    public bool NoVSync { get; private set; }

    /// <summary>Reads <paramref name="args"/>; false with a message naming the first bad argument.</summary>
    public static bool TryParse(string[] args, out DesktopOptions options, out string error)
    {
        // Both out values are set before the loop, so each early return has them. After a failure,
        // options holds whatever was read before the bad argument.
        options = new DesktopOptions();
        error = string.Empty;
        for (var i = 0; i < args.Length; i++)
        {
            // Keeps the option's own name: TryValue moves i on to the value, yet the error must
            // still name the option.
            var arg = args[i];
            switch (arg)
            {
                case "--demo":
                    options.Demo = true;
                    break;
                case "--showcase":
                    options.Showcase = true;
                    break;
                case "--scene":
                    // An empty value, such as a quoted empty string from the shell, is refused
                    // like a missing one. Whether the scene exists is checked in Program, once the
                    // scenes are registered.
                    if (!TryValue(args, ref i, out var scene) || scene.Length == 0) return Fail(arg, "needs a scene name", out error);
                    options.Scene = scene;
                    break;
                case "--model-level":
                    // NumberStyles.None takes digits alone, so "+5", "-1" and " 5" all fail. The
                    // 99 is only an outer bound: StartFirstRunAt lowers the level to the number of
                    // versions the game has.
                    if (!TryValue(args, ref i, out var levelText) || !int.TryParse(levelText, NumberStyles.None, CultureInfo.InvariantCulture, out var level)
                        || level < 1 || level > 99)
                        return Fail(arg, "needs a version number from 1", out error);
                    options.ModelLevel = level;
                    break;
                case "--boss":
                    if (!TryValue(args, ref i, out var boss) || boss.Length == 0) return Fail(arg, "needs a boss id", out error);
                    options.Boss = boss;
                    break;
                case "--boss-rush":
                    options.BossRush = true;
                    break;
                case "--open":
                    if (!TryValue(args, ref i, out var screenText) || !TryScreen(screenText, out var screen))
                        return Fail(arg, "needs one of gameover, features, crowd, pause, shop, settings", out error);
                    options.Screen = screen;
                    break;
                case "--help" or "-h":
                    options.ShowHelp = true;
                    break;
                case "--stats":
                    options.Host.ReportFrameRate = true;
                    break;
                case "--fullscreen":
                    options.Host.Fullscreen = true;
                    break;
                case "--mute":
                    options.Host.Sound = false;
                    break;
                case "--no-vsync":
                    options.NoVSync = true;
                    break;
                case "--fps":
                    // No lower check is needed, since a minus sign already fails under
                    // NumberStyles.None. Zero passes and leaves the frame rate uncapped.
                    if (!TryValue(args, ref i, out var fpsText) || !int.TryParse(fpsText, NumberStyles.None, CultureInfo.InvariantCulture, out var fps) || fps > 1000)
                        return Fail(arg, "needs a whole number from 0 to 1000", out error);
                    options.TargetFrameRate = fps;
                    break;
                case "--screenshot":
                    if (!TryValue(args, ref i, out var path) || path.Length == 0) return Fail(arg, "needs a file path", out error);
                    options.Host.ScreenshotPath = path;
                    break;
                case "--after":
                    if (!TrySeconds(args, ref i, out var after)) return Fail(arg, "needs a number of seconds", out error);
                    options.Host.ScreenshotAfterSeconds = after;
                    break;
                case "--quit-after":
                    // Zero is refused here, though --after accepts it.
                    if (!TrySeconds(args, ref i, out var quit) || quit <= 0f) return Fail(arg, "needs a positive number of seconds", out error);
                    options.Host.QuitAfterSeconds = quit;
                    break;
                case "--window":
                    if (!TryValue(args, ref i, out var size) || !TrySize(size, out var w, out var h)) return Fail(arg, "needs a size such as 1280x720", out error);
                    options.Host.WindowWidth = w;
                    options.Host.WindowHeight = h;
                    break;
                default:
                    // A stray value lands here too: "--fps 60 90" reports that 90 is not an
                    // option.
                    return Fail(arg, "is not an option", out error);
            }
        }

        return true;
    }

    /// <summary>
    /// Takes the argument after the option and leaves i on it, so the loop's own increment then
    /// reaches the next option. At the end of the line it returns false and i stays put. The value
    /// is taken as it stands, even when it begins with dashes.
    /// </summary>
    private static bool TryValue(string[] args, ref int i, out string value)
    {
        value = string.Empty;
        if (i + 1 >= args.Length) return false;
        value = args[++i];
        return true;
    }

    /// <summary>
    /// Matches a screen by name in any letter case. The comma test matters because Enum.TryParse
    /// combines listed names by their bits: "Features,Crowd" would give 1 | 2 = 3, which is Pause,
    /// and IsDefined would let it through.
    /// </summary>
    private static bool TryScreen(string text, out StartScreen screen)
    {
        // The checks below can stop before Enum.TryParse assigns the result, so it needs a value
        // first; callers use it only on true.
        screen = default;
        // Names only: Enum.TryParse would also take numbers.
        return text.Length > 0 && !char.IsAsciiDigit(text[0]) && !text.Contains(',') && Enum.TryParse(text, ignoreCase: true, out screen)
            && Enum.IsDefined(screen);
    }

    /// <summary>
    /// Reads seconds with a dot as the decimal sign whatever the system's language, so "0.5" and
    /// "1e1" (10) both work. The finite test turns away NaN and infinity, which float.TryParse
    /// accepts as text.
    /// </summary>
    private static bool TrySeconds(string[] args, ref int i, out float seconds)
    {
        seconds = 0f;
        return TryValue(args, ref i, out var text)
            && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds)
            && float.IsFinite(seconds) && seconds >= 0f;
    }

    /// <summary>
    /// Splits at the first x of either case: "1280x720" has it at index 4, giving "1280" and "720".
    /// A missing x gives -1 and a leading one 0, and both fail the first test. A second x stays in
    /// the height text and fails as a number. The limits are inclusive, 320 to 16384 wide and 180
    /// to 16384 high.
    /// </summary>
    private static bool TrySize(string text, out int width, out int height)
    {
        width = height = 0;
        var x = text.IndexOf('x', StringComparison.OrdinalIgnoreCase);
        return x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 320 and <= 16384 && height is >= 180 and <= 16384;
    }

    /// <summary>
    /// Returns false every time, so a case can set the message and leave in one statement. For
    /// --fps the text reads "--fps needs a whole number from 0 to 1000."
    /// </summary>
    private static bool Fail(string arg, string reason, out string error)
    {
        error = $"{arg} {reason}.";
        return false;
    }
}
