using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Engine.AppLifecycle;
using Engine.UI;
using Game;
using Game.Progress;
using Game.UI;
using Kickslide.App;

namespace Kickslide.Verbs;

/// <summary>
/// --headless --script FILE [--data-dir DIR] [--seed N] [--content DIR]: runs the whole game without a
/// window on virtual time at 60 frames per second, following the script's lines, writes every signal
/// of the game scene's bus to stdout as one JSON line, and a summary line at the end.
/// </summary>
public static class ScriptVerb
{
    public const float FrameRate = 60f;

    /// <summary>
    /// The longest one wait line may be: an hour of game time, a few seconds of the machine's. A
    /// longer wait would keep the run busy for minutes or for ever, which no script means.
    /// </summary>
    public const double MaxWaitSeconds = 3600;

    private static readonly JsonSerializerOptions Compact = new() { WriteIndented = false };

    public sealed record Options(string Script, string? DataDir, int? Seed, string? Content, bool SkipSplash, bool Timings);

    public static int Run(Options o, VerbIo io)
    {
        var path = o.Script;
        string text;
        try
        {
            text = BoundedFile.ReadText(path, BoundedFile.SmallFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new VerbException($"cannot read {Game.Boards.Excerpt.Of(path, 120)}: {Game.Boards.Excerpt.Message(e.Message)}");
        }

        var commands = Parse(path, text);
        if (ContentCheck.RefusalToStart(new ContentStore(ContentStore.Locate(o.Content))) is { } refusal) throw new VerbException(refusal, exitCode: 1);
        var options = new GameAppOptions
        {
            ContentDir = o.Content,
            DataDir = o.DataDir,
            Seed = o.Seed ?? 0,
            SkipSplash = o.SkipSplash,
        };
        return Execute(path, commands, options, io.Out, io.Err, o.Timings);
    }

    internal sealed record Command(int Line, string Verb, string Argument);

    /// <summary>
    /// Reads a script; <paramref name="withShots"/> also allows "shot NAME" (write the picture of
    /// this moment), which only a run in a window can honour.
    /// </summary>
    internal static List<Command> Parse(string path, string text, bool withShots = false)
    {
        var commands = new List<Command>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            var n = i + 1;
            string Fail(string message) => throw new VerbException($"{path}:{n}: {message}");
            var verb = words[0];
            int argCount;
            switch (verb)
            {
                case "wait" or "swipe" or "click" or "focus" or "key" or "copy":
                    argCount = 1;
                    break;
                case "pause" or "resume" or "quit" or "ready":
                    argCount = 0;
                    break;
                case "shot" when withShots:
                    argCount = 1;
                    break;
                default:
                    throw new VerbException($"{path}:{n}: unknown command \"{Excerpt(verb)}\" (wait, swipe, click, key, copy, focus, pause, resume, ready, quit{(withShots ? ", shot" : "")})");
            }
            if (words.Length != argCount + 1)
                Fail(argCount == 0 ? $"{verb} takes no argument" : $"{verb} takes one argument");
            var arg = argCount == 1 ? words[1] : "";
            switch (verb)
            {
                // NaN compares false with everything, so the range is tested as "inside", not "not outside".
                case "wait" when !(double.TryParse(arg, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0 && s <= MaxWaitSeconds):
                    Fail($"wait needs a number of seconds from 0 to {MaxWaitSeconds.ToString(CultureInfo.InvariantCulture)}, not \"{Excerpt(arg)}\"");
                    break;
                case "swipe" when arg is not ("U" or "D" or "L" or "R"):
                    Fail($"swipe needs U, D, L or R, not \"{Excerpt(arg)}\"");
                    break;
                case "key" when ParseKey(arg) is null:
                    Fail($"key needs a key name such as Escape, Enter, Space, Tab, Left or Shift+Tab, not \"{Excerpt(arg)}\"");
                    break;
                case "focus" when arg is not ("lost" or "gained"):
                    Fail($"focus needs lost or gained, not \"{Excerpt(arg)}\"");
                    break;
                // A shot's name becomes a file name: letters, digits, '-' and '_' only, never a path.
                case "shot" when arg.Length == 0 || !arg.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_'):
                    Fail($"shot needs a name of letters, digits, '-' and '_', not \"{Excerpt(arg)}\"");
                    break;
            }
            commands.Add(new Command(n, verb, arg));
        }
        return commands;
    }

    private static string Excerpt(string word) => Game.Boards.Excerpt.Of(word, 40);

    private static readonly Dictionary<string, Engine.Input.Key> KeyAliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Esc"] = Engine.Input.Key.Escape,
        ["Return"] = Engine.Input.Key.Enter,
        ["Shift"] = Engine.Input.Key.LeftShift,
        ["Ctrl"] = Engine.Input.Key.LeftControl,
        ["Control"] = Engine.Input.Key.LeftControl,
    };

    /// <summary>
    /// A key line's argument: a key's name (any case: "Escape", "enter", "Left", "Z", "1"), after
    /// modifiers held with it ("Shift+Tab", "Ctrl+Z"); null when it names no key.
    /// </summary>
    internal static (Engine.Input.Key Key, Engine.Input.Key[] Modifiers)? ParseKey(string text)
    {
        var parts = text.Split('+');
        var keys = new Engine.Input.Key[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            var name = parts[i];
            if (name.Length == 1 && char.IsAsciiDigit(name[0]) && name[0] != '0') name = "Digit" + name;
            if (KeyAliases.TryGetValue(name, out var alias)) keys[i] = alias;
            // Names only: a number would parse as any value of the enum.
            else if (name.Length > 0 && char.IsAsciiLetter(name[0]) && Enum.TryParse<Engine.Input.Key>(name, ignoreCase: true, out var key)) keys[i] = key;
            else return null;
        }
        return (keys[^1], keys[..^1]);
    }

    private static int Execute(string path, List<Command> commands, GameAppOptions options, TextWriter stdout, TextWriter stderr, bool timings) =>
        Execute(path, commands, options, stdout, stderr, timings, new HeadlessDriver(1f / FrameRate), shot: null);

    /// <summary>
    /// Runs <paramref name="commands"/> on <paramref name="driver"/>'s virtual time; a "shot" line
    /// calls <paramref name="shot"/> with its name between two frames.
    /// </summary>
    internal static int Execute(string path, List<Command> commands, GameAppOptions options, TextWriter stdout, TextWriter stderr, bool timings,
        HeadlessDriver driver, Action<string>? shot)
    {
        var interactive = false;
        var splashGone = options.SkipSplash;
        var traced = new GameAppOptions
        {
            ContentDir = options.ContentDir,
            DataDir = options.DataDir,
            Seed = options.Seed,
            SkipSplash = options.SkipSplash,
            SignalTrace = signal =>
            {
                var line = new JsonObject { ["t"] = Math.Round(driver.Seconds, 2) };
                stdout.WriteLine(SignalJson.Describe(signal, line).ToJsonString(Compact));
            },
        };
        // A scripted run has focus from its start: the first "focus lost" is a real change.
        var lifecycle = new AppLifecycleSource(startsFocused: true);
        var platform = GameApp.DefaultPlatform(traced, lifecycle);
        if (platform.Preferences is Engine.Prefs.FilePreferences { SecondInstance: true } prefs)
            stderr.WriteLine($"kickslide: another Kickslide is running on the data folder {Path.GetDirectoryName(prefs.FilePath)}: this run plays without saving.");
        var app = GameBuilder.Shipped(platform).WithSignalTrace(traced.SignalTrace)
            .StartGame(driver.World, traced.SkipSplash);
        // A scripted swipe is a stroke into the game's one touch source, as a key press is.
        var swipes = app.Project.Resolve<Engine.Input.GameTouchSource>();
        // Scripted keys are the world's keyboard, read by everything that reads the window's.
        var keyboard = new Engine.Input.ScriptedKeyboard();
        driver.World.Input.Keyboard = keyboard;
        KeyShortcuts.Install(driver.World);
        try
        {
            foreach (var c in commands)
            {
                switch (c.Verb)
                {
                    case "wait":
                        var frames = (long)Math.Round(double.Parse(c.Argument, CultureInfo.InvariantCulture) * FrameRate);
                        for (long i = 0; i < frames && !driver.World.QuitRequested; i++)
                        {
                            driver.RunFrame();
                            if (!timings) continue;
                            if (!interactive && app.IsInteractive)
                            {
                                interactive = true;
                                ReportTimings(stderr, driver, "first interactive frame");
                            }
                            if (!splashGone && driver.World.GetScene(SplashSceneBuilder.SCENE) is null)
                            {
                                splashGone = true;
                                ReportTimings(stderr, driver, "splash gone");
                            }
                        }
                        break;
                    case "swipe":
                        var dir = c.Argument switch
                        {
                            "U" => new Vec2(0, 1),
                            "D" => new Vec2(0, -1),
                            "L" => new Vec2(-1, 0),
                            _ => new Vec2(1, 0),
                        };
                        swipes.StrokeToward(dir);
                        break;
                    case "click":
                        Click(driver.World, c.Argument, path, c.Line);
                        break;
                    case "key":
                        // Pressed for one frame, as a tap of the key: that frame runs here.
                        var (key, modifiers) = ParseKey(c.Argument)!.Value;
                        keyboard.Press(key, modifiers);
                        driver.RunFrame();
                        keyboard.ReleaseAll();
                        break;
                    case "copy":
                        // Text put on the clipboard as another program would, for a paste to find.
                        driver.World.Input.Clipboard.Text = c.Argument;
                        break;
                    case "focus":
                        driver.World.Invoke(() => lifecycle.SetFocus(c.Argument == "gained"));
                        break;
                    case "pause":
                        driver.World.Invoke(() => lifecycle.SetPaused(true));
                        break;
                    case "resume":
                        driver.World.Invoke(() => lifecycle.SetPaused(false));
                        break;
                    case "shot":
                        shot?.Invoke(c.Argument);
                        break;
                    case "ready":
                        // As a player waits for the board to come to rest before the next swipe:
                        // at most a minute, then the script goes on as it stands. A swipe just sent
                        // is taken on the next frame: that frame runs first.
                        driver.RunFrame();
                        for (var i = 0; i < 60 * FrameRate; i++)
                        {
                            var game = app.GameScene?.ResolveOptional<GameController>();
                            if (game is { IsPaused: false, IsInTurn: false }) break;
                            driver.RunFrame();
                        }
                        break;
                    case "quit":
                        goto done;
                }
                // The pause menu's quit ends the run as it closes the window.
                if (driver.World.QuitRequested) goto done;
            }
            done:
            stdout.WriteLine(Summary(app).ToJsonString(Compact));
            return 0;
        }
        catch (VerbException e)
        {
            stderr.WriteLine($"kickslide: {e.Message}");
            return e.ExitCode;
        }
        finally
        {
            app.Dispose();
            stdout.Flush();
        }
    }

    /// <summary>
    /// --timings: when the game scene first takes a swipe and when the splash is gone, how long the
    /// process has run (wall clock) and how much virtual time has passed, with the memory in use.
    /// </summary>
    private static void ReportTimings(TextWriter stderr, HeadlessDriver driver, string what)
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        var wall = (DateTime.Now - self.StartTime).TotalMilliseconds;
        var ci = CultureInfo.InvariantCulture;
        stderr.WriteLine(string.Format(ci,
            "timings: {5}: frame {0} at {1:0.000} s virtual, {2:0} ms since process start; working set {3:0.0} MiB, managed heap {4:0.0} MiB",
            driver.Frames, driver.Seconds, wall, self.WorkingSet64 / 1048576.0, GC.GetTotalMemory(false) / 1048576.0, what));
    }

    /// <summary>
    /// Clicks the active button whose scene object has <paramref name="name"/>, through its click
    /// listeners, as a press of the pointer would; a missing or inactive button is an error, and so
    /// is one that another canvas covers (an ad card takes every press while it is up).
    /// </summary>
    internal static void Click(World world, string name, string path, int line)
    {
        var button = world.Scenes.ToList()
            .SelectMany(s => s.FindComponents<Button>(b => b.GameObject.Name == name && b.IsInteractable))
            .FirstOrDefault();
        if (button is not null && CoveredBy(world, button) is { } cover)
            throw new VerbException($"{path}:{line}: click {name}: \"{name}\" is covered by \"{cover}\"");
        var clicked = false;
        if (button is not null) world.Invoke(() => clicked = button.Click());
        if (!clicked) throw new VerbException($"{path}:{line}: click {name}: no active button named \"{name}\"");
    }

    /// <summary>
    /// The name of what a press on the middle of the button would land on instead, when that lies on
    /// another canvas drawn above the button's; null when the press would reach the button's own canvas.
    /// </summary>
    private static string? CoveredBy(World world, Button button)
    {
        var events = UiEventSystem.Find(world);
        var rect = button.GameObject.GetComponent<RectTransform>();
        if (events is null || rect is null) return null;
        // Lay the canvases out first: the button may have been shown since the last drawn frame.
        events.CollectAll(new List<UiDrawItem>());
        if (events.Raycast(rect.Rect.Center) is not { } hit) return null;
        if (hit.Selectable == button) return null;
        var own = CanvasOf(button.GameObject);
        var other = CanvasOf(hit.Graphic.GameObject);
        return other is null || other == own ? null : other.GameObject.Name;
    }

    private static Canvas? CanvasOf(SceneObject? o)
    {
        for (; o is not null; o = o.Parent)
            if (o.GetComponent<Canvas>() is { } canvas) return canvas;
        return null;
    }

    private static JsonObject Summary(GameApp app)
    {
        var state = app.GameState;
        var ui = app.GameScene?.ResolveOptional<IUiController>() as UiController;
        // Every window of the interface by its type (the pause menu and any window added later
        // included), the panels and cards that open over play, and the button the focus is on.
        var windows = new JsonObject
        {
            ["VictoryWindow"] = false,
            ["FailWindow"] = false,
        };
        foreach (var w in ui?.Windows ?? Array.Empty<IWindow>())
            windows[w.GetType().Name] = (windows[w.GetType().Name]?.GetValue<bool>() ?? false) || w.IsActive;
        windows["SettingsPanel"] = IsUp(app, "SettingsPanel");
        windows["AdCard"] = IsUp(app, Platform.Ads.AdCardView.CARD_OBJECT);
        var focus = UiFocus.Find(app.World);
        focus?.Refresh();
        return new JsonObject
        {
            ["summary"] = new JsonObject
            {
                ["league"] = state.CurrentLeague,
                ["level"] = state.CurrentLevel,
                ["stage"] = state.CurrentStage,
                ["levelEndless"] = state.CurrentLevelEndless,
                ["isFreePlay"] = state.IsFreePlay == 1,
                ["windows"] = windows,
                ["focused"] = focus?.Focused?.GameObject.Name,
                ["swipes"] = SwipeCounterText(app),
                ["coins"] = CoinText(app),
                ["medals"] = Medals(app),
                ["pieceCard"] = PieceCardOpen(app),
                ["lossBanner"] = LossBannerText(app),
                ["hint"] = app.World.Scenes.ToList().SelectMany(s => s.FindComponents<HudCounterLabel>(_ => true)).FirstOrDefault()?.HintText,
                ["daily"] = DailySummary.Of(app),
                ["shelf"] = DailySummary.Shelf(app),
            },
        };
    }

    // The piece card open over the board (its kind, as the preferences remember it), or null.
    private static string? PieceCardOpen(GameApp app) =>
        app.World.Scenes.ToList().SelectMany(s => s.FindComponents<PieceCardController>(_ => true)).FirstOrDefault()?.OpenCard is { } kind
            ? PieceCards.Key(kind)
            : null;

    // The words of the loss banner while it shows ("Red card!"), or null.
    private static string? LossBannerText(GameApp app) =>
        app.World.Scenes.ToList().SelectMany(s => s.FindComponents<LossBanner>(_ => true)).FirstOrDefault()?.Shown;

    // Whether a panel or card that holds the focus while it is up is showing.
    private static bool IsUp(GameApp app, string name) =>
        app.World.Scenes.ToList().SelectMany(s => s.FindComponents<FocusScope>(f => f.GameObject.Name == name && f.GameObject.ActiveInHierarchy)).Any();

    // Each stage won in this run, in the order first won: its best medal and fewest swipes as now stored.
    private static JsonArray Medals(GameApp app)
    {
        var medals = new JsonArray();
        if (app.Project.ResolveOptional<MedalBook>() is not { } book) return medals;
        foreach (var stage in book.ThisRun.Select(r => r.Stage).Distinct())
        {
            var best = book.Best(stage);
            medals.Add(new JsonObject
            {
                ["stage"] = stage,
                ["medal"] = MedalRules.Name(best?.Medal ?? Medal.None),
                ["bestSwipes"] = best?.Swipes,
            });
        }
        return medals;
    }

    // The HUD's coin total as the player reads it ("COINS 4"), or null without a HUD.
    private static string? CoinText(GameApp app) =>
        app.World.Scenes.ToList().SelectMany(s => s.FindComponents<HudCounterLabel>(_ => true)).FirstOrDefault()?.CoinsText;

    // The HUD's swipe counter as the player reads it ("3 / 5"), or null without a HUD.
    private static string? SwipeCounterText(GameApp app) =>
        app.World.Scenes.ToList().SelectMany(s => s.FindComponents<HudCounterLabel>(_ => true)).FirstOrDefault()?.CounterText;
}
