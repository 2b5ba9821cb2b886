/*
 * Turns the host's command-line arguments into a HostOptions, or into a text and an exit code when
 * the start should not go on. Static option objects describe the switches and also serve as lookup
 * keys: GameStart asks for options.Get(HostCommandLine.Server), for example. Two arrays group them
 * for the help listing and feed Build, which makes the one RootCommand that Parse runs. The custom
 * parsers report a bad value by adding an error to the result, and Parse turns the first error
 * into a one-line message. Static fields initialise from top to bottom, so the options must stand
 * above the arrays, and the arrays above Root.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Numerics;

namespace Desktop;

/// <summary>
/// Every option of the desktop host, declared once with its help text. A player's options come first in "--help";
/// the tester options (scripted runs, screens opened for a look, measurements) follow under their own heading. An
/// unknown option or a value that does not parse stops the start with one line and <see cref="UsageError"/>.
/// </summary>
public static class HostCommandLine
{
    /// <summary>
    /// --print-home also exits with 2 when the home screen never came, so a script has to tell the
    /// two cases apart by the printed line.
    /// </summary>
    public const int UsageError = 2;

    // A player's options.
    public static readonly Option<Uri?> Server = new("--server")
    {
        Description = "Keep sign-in, cloud backup and mail on this game server (default: in-process on this machine; also ROGUE_HORIZON_SERVER)",
        HelpName = "URL",
        CustomParser = ParseServer,
    };

    public static readonly Option<bool> Developer = new("--developer")
    {
        Description = "Turn on the developer setting: the tester tools can then be switched on in the settings screen",
    };

    // What a run starts with, in place of the splash.
    public static readonly Option<bool> Battle = new("--battle") { Description = "Start straight into a battle" };

    /// <summary>
    /// The default stands in for an absent option too, so the value "journey" alone does not show
    /// that the option was given; a reader has to check its presence.
    /// </summary>
    public static readonly Option<string> Journey = new("--journey")
    {
        Description = "Play the player's whole path with scripted input, writing a screenshot of each screen into FOLDER",
        HelpName = "FOLDER",
        Arity = ArgumentArity.ZeroOrOne,
        DefaultValueFactory = _ => "journey",
    };

    /// <summary>
    /// Nullable, so that null (not given) stays distinct from --stress 0, which the parser accepts.
    /// </summary>
    public static readonly Option<int?> Stress = new("--stress")
    {
        Description = "Measure a battle kept at N live enemies round a hero who cannot die (with --demo: N extra demo enemies)",
        HelpName = "N",
        CustomParser = r => Number(r, 0),
    };

    /// <summary>
    /// The match is exact and case-sensitive: "push" passes, "Push" stops the start with an error.
    /// </summary>
    public static readonly Option<string?> CloudSync = new("--cloud-sync")
    {
        Description = "Sign in (password in ROGUE_HORIZON_PASSWORD) once home is reached, push the backup or restore it, then quit",
        HelpName = "push|restore",
        CustomParser = r => OneOf(r, "push", "restore"),
    };

    /// <summary>
    /// HomeReportOption carries this out: it taps the start itself and gives up after 60 seconds of
    /// unscaled time.
    /// </summary>
    public static readonly Option<bool> PrintHome = new("--print-home")
    {
        Description = "Start as a player does; once the home screen shows, print the gold it shows and quit",
    };

    public static readonly Option<bool> Gallery = new("--gallery") { Description = "Show the widget gallery" };
    public static readonly Option<bool> Demo = new("--demo") { Description = "Show the rendering demo" };

    // The smoke run and the host's own switches.
    public static readonly Option<string?> Smoke = new("--smoke")
    {
        Description = "Play a few seconds, write a screenshot to PNG and exit (non-zero on a logged error); a fresh temporary profile",
        HelpName = "PNG",
    };

    /// <summary>
    /// Two limits apply: a negative or unreadable value is an error, while 0 to 0.5 is raised to
    /// 0.5, so --seconds 0.2 plays for 0.5. The "?? 0f" only fills the non-null type after a failed
    /// parse; the recorded error stops the start anyway.
    /// </summary>
    public static readonly Option<float> Seconds = new("--seconds")
    {
        Description = "Seconds a smoke run plays before its screenshot, or a stress run measures (at least 0.5)",
        HelpName = "S",
        DefaultValueFactory = _ => 4f,
        CustomParser = r => MathF.Max(0.5f, Number(r, 0f) ?? 0f),
    };

    /// <summary>
    /// GameStart.Start then skips the driver that leaves the splash, together with the ShellTester
    /// and LabTester starts beside it.
    /// </summary>
    public static readonly Option<bool> Splash = new("--splash") { Description = "Keep a smoke run on the splash instead of going home" };
    public static readonly Option<string?> Atlas = new("--atlas") { Description = "Write the sprite atlas to PNG and exit", HelpName = "PNG" };
    public static readonly Option<bool> Fps = new("--fps") { Description = "Show the battle's frame-rate counter" };
    public static readonly Option<bool> Alloc = new("--alloc") { Description = "With --stress: list the types a measured frame allocates" };
    public static readonly Option<bool> Raster = new("--raster") { Description = "With --stress: now and then draw a frame again without each of its parts, and print what each costs the rasteriser" };

    // A battle set up for a look.
    public static readonly Option<bool> AutoPlay = new("--autoplay")
    {
        Description = "Let a scripted player fight the battle (the default of a battle smoke run)",
    };

    public static readonly Option<bool> NoAutoPlay = new("--no-autoplay") { Description = "No scripted player in a battle smoke run" };

    /// <summary>
    /// Strictly above zero: --battle-time 0 is refused, whereas --spawn-hold 0 is accepted.
    /// </summary>
    public static readonly Option<float?> BattleTime = new("--battle-time")
    {
        Description = "Fast-forward the battle clock to S seconds before the run is shown",
        HelpName = "S",
        CustomParser = r => Number(r, 0f, above: true),
    };

    public static readonly Option<string?> Stage = new("--stage") { Description = "The stage the battle starts on (Stage1, Stage2, Stage3)", HelpName = "ID" };
    public static readonly Option<int?> Pet = new("--pet") { Description = "The pet that comes along", HelpName = "ID", CustomParser = r => Number(r, 0) };

    public static readonly Option<Vector3?> HeroAt = new("--hero-at")
    {
        Description = "Put the landed hero at a point of the map",
        HelpName = "X,Y",
        CustomParser = ParsePoint,
    };

    public static readonly Option<bool> PetPulse = new("--pet-pulse") { Description = "The pet casts its pulse once the hero lands; the clock stops half-way" };

    /// <summary>
    /// The parser reads one token, so several weapons go into a single comma-separated argument.
    /// Without the option the list is empty, not null.
    /// </summary>
    public static readonly Option<IReadOnlyList<WeaponsOption.Grant>> Weapons = new("--weapons")
    {
        Description = "Give the battle hero these weapons at these levels (a level past the highest: evolved)",
        HelpName = "ID:LEVEL,...",
        DefaultValueFactory = _ => [],
        CustomParser = ParseGrants,
    };

    public static readonly Option<string?> Spawn = new("--spawn")
    {
        Description = "Place this EnemiesData row beside the landed hero and use its skill at once",
        HelpName = "ENEMY",
    };

    public static readonly Option<float?> SpawnHold = new("--spawn-hold")
    {
        Description = "With --spawn: stop the game clock S seconds into the skill",
        HelpName = "S",
        CustomParser = r => Number(r, 0f),
    };

    /// <summary>
    /// The fallback 0 is reached only after Number has recorded an error, so a bad value never
    /// quietly picks the first skill.
    /// </summary>
    public static readonly Option<int> SpawnSkill = new("--spawn-skill")
    {
        Description = "With --spawn: use the enemy's K-th skill (from 0)",
        HelpName = "K",
        CustomParser = r => Number(r, 0) ?? 0,
    };

    /// <summary>
    /// The help text and the check read the same Screens list, so a name added there is both listed
    /// and accepted.
    /// </summary>
    public static readonly Option<string?> Screen = new("--screen")
    {
        Description = "With --battle: open this battle screen after a few seconds: " + string.Join(", ", BattleUiTester.Screens),
        HelpName = "NAME",
        CustomParser = r => OneOf(r, BattleUiTester.Screens),
    };

    // Home screens set up for a look, and the services.
    public static readonly Option<string?> Shell = new("--shell")
    {
        Description = "With --smoke: show a message box, toasts or the loading screen on the home screen: " + string.Join(", ", ShellTester.Modes),
        HelpName = "NAME",
        CustomParser = r => OneOf(r, ShellTester.Modes),
    };

    /// <summary>
    /// With no page named there may be no token, and OneOf reads the first token without checking,
    /// so the count is tested before it. Pages must hold at least one name, since its first entry
    /// is the default.
    /// </summary>
    public static readonly Option<string> Lab = new("--lab")
    {
        Description = "With --smoke: a profile past the lab's unlock, then this lab page: " + string.Join(", ", LabTester.Pages) + " (the first when none is named)",
        HelpName = "PAGE",
        Arity = ArgumentArity.ZeroOrOne,
        DefaultValueFactory = _ => LabTester.Pages[0],
        CustomParser = r => r.Tokens.Count == 0 ? LabTester.Pages[0] : OneOf(r, LabTester.Pages),
    };

    public static readonly Option<bool> Video = new("--video") { Description = "Play a rewarded video a second after the home screen opens" };
    public static readonly Option<string?> Account = new("--account") { Description = "With --cloud-sync: the account to sign in to", HelpName = "NAME" };

    /// <summary>
    /// The literal 0L makes Number work on long, so amounts above 2,147,483,647 still parse.
    /// </summary>
    public static readonly Option<long?> Gold = new("--gold")
    {
        Description = "With --cloud-sync push: set the gold to N before pushing",
        HelpName = "N",
        CustomParser = r => Number(r, 0L),
    };

    public static readonly Option<string[]> DevCommand = new("--dev-command")
    {
        Description = "With the developer setting: write mails or gift codes as the game starts (may be repeated)",
        HelpName = "LINE",
        DefaultValueFactory = _ => [],
    };

    private static readonly Option[] PlayerOptions = [Server, Developer];

    /// <summary>
    /// An option missing from both arrays is never added to the root: it would be rejected as
    /// unknown and left out of the help. The order here is the order of the listing.
    /// </summary>
    private static readonly Option[] TesterOptions =
    [
        Battle, Journey, Stress, CloudSync, PrintHome, Gallery, Demo,
        Smoke, Seconds, Splash, Atlas, Fps, Alloc, Raster,
        AutoPlay, NoAutoPlay, BattleTime, Stage, Pet, HeroAt, PetPulse, Weapons, Spawn, SpawnHold, SpawnSkill, Screen,
        Shell, Lab, Video, Account, Gold, DevCommand,
    ];

    private static readonly HelpOption HelpOption = new("--help", "-h") { Description = "List the options and exit" };

    /// <summary>
    /// Must stay below the option arrays and HelpOption: Build reads them while the class
    /// initialises, and they would still be null if this field came first.
    /// </summary>
    private static readonly RootCommand Root = Build();

    /// <summary>What the command line asks: the options to start with, or the text to print and the code to exit with.</summary>
    public readonly record struct Outcome(HostOptions? Options, string Text, int ExitCode);

    public static Outcome Parse(IReadOnlyList<string> args)
    {
        var result = Root.Parse(args);
        // Help is tested before the errors, so a help result prints the listing and exits with 0
        // even if the parse also recorded errors.
        if (result.Action is HelpAction) return new Outcome(null, Help(), 0);
        // Only the first error is shown, flattened to one line. Its final full stop is cut because
        // the sentence goes on: "--stress: 'x' is not a whole number of at least 0; --help lists
        // the options".
        if (result.Errors.Count > 0)
            return new Outcome(null, $"{result.Errors[0].Message.ReplaceLineEndings(" ").TrimEnd('.')}; --help lists the options", UsageError);
        return new Outcome(new HostOptions(result), "", 0);
    }

    private static RootCommand Build()
    {
        var root = new RootCommand(Description);
        // The built-in help answers to five spellings and the version option prints the assembly's build number: one
        // help option of two names instead, and no version.
        root.Options.Clear();
        // Comes after the clear, which would otherwise remove this option as well.
        root.Add(HelpOption);
        foreach (var option in PlayerOptions.Concat(TesterOptions)) root.Add(option);
        return root;
    }

    private const string Description = "Rogue Horizon, a 2D action roguelike. With no option the game starts as a player plays it.";
    private const int HelpWidth = 110;

    /// <summary>The listing of "--help": the player's options, then the tester options under their own heading.</summary>
    public static string Help()
    {
        Option[] forPlayers = [.. PlayerOptions, HelpOption];
        // The column where descriptions start. The longest label, "--cloud-sync push|restore", has
        // 25 characters, which gives column 29 and leaves 81 of the 110 for the text.
        int column = forPlayers.Concat(TesterOptions).Max(o => Label(o).Length) + 4;
        var text = new System.Text.StringBuilder();
        text.AppendLine(Description).AppendLine();
        text.AppendLine("Usage: ./play [options]   (or: dotnet run --project src/Desktop -c Release -- [options])");
        Section("Options:", forPlayers);
        Section("Tester options:", TesterOptions);
        return text.ToString();

        void Section(string heading, Option[] options)
        {
            text.AppendLine().AppendLine(heading);
            foreach (var option in options)
            {
                // Two spaces plus the label padded to column - 2 end exactly at the column, with
                // at least two spaces after the longest label.
                string indent = "  " + Label(option).PadRight(column - 2);
                foreach (var line in Wrap(option.Description ?? "", HelpWidth - column))
                {
                    text.Append(indent).AppendLine(line);
                    // Continuation lines get blanks in place of the label, so the label appears
                    // once.
                    indent = new string(' ', column);
                }
            }
        }
    }

    private static string Label(Option option)
    {
        // Shortest name first, which gives "-h, --help".
        string names = string.Join(", ", option.Aliases.Append(option.Name).OrderBy(n => n.Length));
        string value = option.HelpName ?? "VALUE";
        // A bool option may take an optional true or false, so its arity alone would show a value;
        // the type test hides it. Otherwise brackets mark a value that can be left out: "--journey
        // [FOLDER]" against "--stress N".
        return option.Arity.MaximumNumberOfValues == 0 || option.ValueType == typeof(bool) ? names
            : option.Arity.MinimumNumberOfValues == 0 ? $"{names} [{value}]"
            : $"{names} {value}";
    }

    private static IEnumerable<string> Wrap(string text, int width)
    {
        var line = new System.Text.StringBuilder();
        foreach (var word in text.Split(' '))
        {
            // The 1 counts the joining space: at width 81, a line of 77 takes a three-letter word
            // and a line of 78 does not. A word wider than the whole width gets its own line,
            // uncut.
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                yield return line.ToString();
                line.Clear();
            }
            if (line.Length > 0) line.Append(' ');
            line.Append(word);
        }
        // Runs for an empty text too and yields one empty line, so an option without a description
        // still has its label printed.
        yield return line.ToString();
    }

    /// <summary>A number of at least <paramref name="least"/> (above it when <paramref name="above"/>), or an error naming the option.</summary>
    private static T? Number<T>(ArgumentResult r, T least, bool above = false) where T : struct, INumber<T>
    {
        string text = r.Tokens[0].Value;
        // T follows from the type of the limit passed in: 0 gives int, 0L long and 0f float.
        // Integer style refuses "1.5"; the invariant culture makes the decimal sign a dot on any
        // system.
        var style = typeof(T) == typeof(float) ? NumberStyles.Float : NumberStyles.Integer;
        // NaN already fails the comparison; the finite test is there for infinity, which would
        // pass any lower limit.
        if (T.TryParse(text, style, CultureInfo.InvariantCulture, out T value) && (above ? value > least : value >= least)
            && (value is not float f || float.IsFinite(f)))
            return value;
        r.AddError($"{OptionName(r)}: '{text}' is not a {(typeof(T) == typeof(float) ? "number" : "whole number")} {(above ? "above" : "of at least")} {least}");
        return null;
    }

    private static string? OneOf(ArgumentResult r, params string[] values)
    {
        string text = r.Tokens[0].Value;
        if (values.Contains(text)) return text;
        r.AddError($"{OptionName(r)}: '{text}' is not one of {string.Join(", ", values)}");
        return null;
    }

    /// <summary>
    /// An option's argument has the option's result as its parent; the name includes its dashes, so
    /// messages begin with "--stress".
    /// </summary>
    private static string OptionName(ArgumentResult r) => (r.Parent as OptionResult)?.Option.Name ?? "";

    private static Uri? ParseServer(ArgumentResult r)
    {
        string text = r.Tokens[0].Value;
        // A relative text fails the absolute parse, and another scheme such as ftp fails the
        // second test. A bad value here stops the start, while a bad environment variable in
        // GameStart is only logged and the embedded store is used.
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https") return uri;
        r.AddError($"{OptionName(r)}: '{text}' is not an http or https address");
        return null;
    }

    private static Vector3? ParsePoint(ArgumentResult r)
    {
        string text = r.Tokens[0].Value;
        var parts = text.Split(',');
        // Exactly two parts, so the comma can only separate and decimals need a dot: "3,-2.5"
        // gives (3, -2.5, 0), and "1,5,2" is refused.
        if (parts.Length == 2
            && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
            && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y))
            return new Vector3(x, y, 0f);
        r.AddError($"{OptionName(r)}: '{text}' is not X,Y");
        return null;
    }

    private static IReadOnlyList<WeaponsOption.Grant> ParseGrants(ArgumentResult r)
    {
        var grants = WeaponsOption.Parse(r.Tokens[0].Value, out string? error);
        // The list is returned even beside an error, but Parse then hands out no options, so it is
        // not used.
        if (error is not null) r.AddError(error);
        return grants;
    }
}
