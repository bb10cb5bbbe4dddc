/*
 * Takes the program from its command line to an exit code. Run parses the arguments, answers help
 * and version requests at once, and otherwise hands the options to the handler of the command
 * word, whose return value becomes the exit code. Window and Drive both boot the same game, one in
 * a window and one headless under a line protocol; other commands are passed to classes of their
 * own. A wrong command line ends with a message on standard error and 2, a known startup failure
 * with a message and 1.
 */
using System.Reflection;

namespace Tumblo.App
{
    public static class Cli
    {
        /// <summary>
        /// Printed as is by help. The closing quotes set the left margin, which the compiler strips
        /// from each line, so text moved left of them no longer compiles. The command words are
        /// typed here by hand and are not tied to the switch in Run.
        /// </summary>
        public const string Usage = """
            Tumblo: drop the pieces, break every glass.

            usage: tumblo [COMMAND] [--data-dir DIR] [--seed N] [--levels DIR]

              (no command)                 play in a window (needs a display)
              drive                        the game headless, one command per line on standard input
              check-levels [N...] [--serial]
                                           replay every level's solution headless and report
              remind ID TYPE TITLE TEXT [--data-dir DIR]
                                           show a play reminder (the session scheduler runs it)
              screenshot --scene NAME --out FILE.png
                                           render one screen to a PNG (needs a display)
              bench [--json] [FIGURE...]   performance figures (only those whose title or key is named)
              --levels DIR                 read the level files from DIR instead of content/levels
                                           (the game, drive and check-levels)
              --version                    print the version
              --help                       this text

            Data lives in $XDG_DATA_HOME/tumblo (default ~/.local/share/tumblo); --data-dir or
            TUMBLO_DATA_DIR choose another folder. Settings: content/settings.json, overridden by
            $XDG_CONFIG_HOME/tumblo/settings.json.
            """;

        /// <summary>
        /// Cuts what follows a plus sign: 1.4.0+abc123 gives 1.4.0. Without the attribute the whole
        /// chain is null and 0.0.0 is used.
        /// </summary>
        public static string Version =>
            typeof(Cli).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.0.0";

        public static int Main(string[] args) => Run(args);

        public static int Run(string[] args)
        {
            Options options;
            try { options = Options.Parse(args); }
            catch (UsageException e)
            {
                Console.Error.WriteLine(e.Message);
                Console.Error.WriteLine("Run 'tumblo --help' for the commands.");
                return 2;
            }
            // Checked before the dispatch, so 'drive --help' prints the text and starts no game.
            if (options.Flags.Contains("--help") || options.Command == "help") { Console.WriteLine(Usage); return 0; }
            if (options.Flags.Contains("--version") || options.Command == "version") { Console.WriteLine($"tumblo {Version}"); return 0; }

            // The levels folder is resolved inside this block, in the switch or in a handler it
            // calls, so a LevelsFolderException ends as a message. Exception types not caught
            // below leave Run.
            try
            {
                // The match is exact and case-sensitive. An empty command means that no bare word
                // was given. check-levels receives the flags after its arguments because Parse has
                // put --serial among the flags.
                return options.Command switch
                {
                    "" => Window(options),
                    "drive" => Drive(options),
                    "bench" => BenchCommand.Run(options.Json, options.Arguments),
                    "check-levels" => CheckLevels.CheckLevelsCommand.Run([.. options.Arguments, .. options.Flags], LevelsFolder.Resolve(options.LevelsDir)),
                    "startup-probe" => BenchCommand.StartupProbe(options.DataDir),
                    "home-probe" => ShellBench.HomeProbe(options.DataDir),
                    "rss-probe" => ShellBench.RssProbe(options.DataDir),
                    "window-ready-probe" => Bench.WindowProbe.Ready(options.DataDir),
                    "window-rss-probe" => Bench.WindowProbe.Rss(options.DataDir),
                    "blast-probe" => BenchCommand.BlastProbe(),
                    GarbageBench.Probe => GarbageBench.RunProbe(options.DataDir, options.Flags.Contains("--window")),
                    "screenshot" => Shots.ScreenshotCommand.Run(options),
                    "remind" => Reminders.RemindCommand.Run(options),
                    _ => Unknown(options.Command),
                };
            }
            catch (DataFolderInUseException e)
            {
                Console.Error.WriteLine(e.Message);
                return 1;
            }
            catch (StartupException e)
            {
                Console.Error.WriteLine(e.Message);
                return 1;
            }
            catch (LevelsFolderException e)
            {
                Console.Error.WriteLine(e.Message);
                return 1;
            }
        }

        static int Unknown(string command)
        {
            Console.Error.WriteLine($"Unknown command '{command}'. Run 'tumblo --help' for the commands.");
            return 2;
        }

        /// <summary>Whether a desktop is there to open a window on.</summary>
        public static bool HasDisplay => Engine.Platform.GameWindow.HasDisplay;

        public const string NoDisplayMessage =
            "Tumblo needs a display to open its window, and none was found (DISPLAY and WAYLAND_DISPLAY are unset).\n" +
            "Run it from a desktop session, or under a virtual display: xvfb-run -a tumblo\n" +
            "To play without a window, use: tumblo drive   (see tumblo --help)";

        static int Window(Options options)
        {
            if (!HasDisplay)
            {
                Console.Error.WriteLine(NoDisplayMessage);
                return 1;
            }
            // Records the reminder in static state before the game boots; without --notification
            // it does nothing.
            Reminders.RemindCommand.NoteOpenedThrough(options);
            // Resolved here and not in the callback, so an unusable folder stops the command
            // before the window host runs.
            var levels = LevelsFolder.Resolve(options.LevelsDir);
            return WindowHost.Run(claimed => Boot.Start(options.DataDir, options.Seed, headless: false, levelsFolder: levels, claimed: claimed));
        }

        static int Drive(Options options)
        {
            Log.ToStandardError = false; // standard error stays free for the caller; the log file keeps the lines
            Reminders.RemindCommand.NoteOpenedThrough(options);
            // Disposed when the session returns, whether by the quit command, by the game's own
            // quit request or at the end of input.
            using var boot = Boot.Start(options.DataDir, options.Seed, headless: true, levelsFolder: LevelsFolder.Resolve(options.LevelsDir));
            new DriveSession(boot.Engine, boot.Store).Run(Console.In, Console.Out);
            return 0;
        }
    }
}
