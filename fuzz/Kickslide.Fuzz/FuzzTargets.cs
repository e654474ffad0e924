using System.Text;
using Ads;
using Engine;
using Engine.Prefs;
using Game.Boards;
using Game.Entity;
using Game.Settings;
using Kickslide.App;
using Kickslide.Editor;
using Platform.Analytics;

namespace Kickslide.Fuzz;

/// <summary>
/// What the fuzzer drives, and what the test suite replays its finds through. A target returns
/// normally for every input, good or bad; anything it throws is a fault of the reader.
/// </summary>
public static class FuzzTargets
{
    public static readonly IReadOnlyDictionary<string, Action<byte[]>> All = new Dictionary<string, Action<byte[]>>
    {
        ["prefs"] = Preferences,
        ["board"] = Board,
        ["campaign"] = Campaign,
        ["entity"] = Entity,
        ["settings"] = Settings,
        ["code"] = Code,
        ["line"] = Line,
    };

    /// <summary>The preferences reader refuses bad bytes with a FormatException and nothing else; what it accepts holds each key once.</summary>
    public static void Preferences(byte[] input)
    {
        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        var strings = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            PreferencesReader.Read(input, ints, strings);
        }
        catch (FormatException)
        {
            if (ints.Count + strings.Count != 0) throw new InvalidOperationException("a refused file left values behind");
            return;
        }
        if (ints.Keys.Any(strings.ContainsKey)) throw new InvalidOperationException("a key holds two kinds of value");
    }

    /// <summary>
    /// A message names its source (120 characters at most) and quotes at most 200 characters of
    /// input, each of which may be written as an escape of up to ten: long, but never unbounded.
    /// </summary>
    public const int MaxMessageLength = 2500;

    /// <summary>The board reader answers every text with a board within the limits or a one-line message; it never throws.</summary>
    public static void Board(byte[] input)
    {
        var text = Encoding.UTF8.GetString(input);
        var read = BoardReader.Parse(text, "fuzz.json");
        if (read.Board is { } b)
        {
            if (b.Size.Width < 1 || b.Size.Height < 1 || b.Size.Width > BoardLimits.MaxSide || b.Size.Height > BoardLimits.MaxSide)
                throw new InvalidOperationException($"a {b.Size.Width}x{b.Size.Height} board was let through");
            if (b.EntityCount > BoardLimits.MaxEntities) throw new InvalidOperationException("too many entities were let through");
            var cells = b.Schema?.Entities.Select(e => e.Position) ?? b.Template!.Entities.Select(e => e.Position);
            if (cells.Any(p => p.X < 0 || p.Y < 0 || p.X >= b.Size.Width || p.Y >= b.Size.Height))
                throw new InvalidOperationException("an entity outside the grid was let through");
            foreach (var route in b.Template?.Entities.Select(e => e.Waypoints).OfType<string>() ?? [])
            {
                if (!new Serialization.WaypointSerializer().TryDeserialize(route, out var points) || points is not Game.Grid.GridPosition[] cells2)
                    throw new InvalidOperationException("a route that does not read was let through");
                if (cells2.Any(p => p.X != int.MinValue && (p.X < 0 || p.Y < 0 || p.X >= b.Size.Width || p.Y >= b.Size.Height)))
                    throw new InvalidOperationException("a waypoint outside the grid was let through");
            }
            return;
        }
        var error = read.Error ?? throw new InvalidOperationException("neither a board nor a message");
        if (error.Length > MaxMessageLength || error.Any(c => char.IsControl(c)))
            throw new InvalidOperationException($"the message is long or carries control characters ({error.Length} chars): "
                + string.Concat(error.Take(300).Select(c => char.IsControl(c) ? $"<{(int)c:X2}>" : c.ToString())));
    }

    /// <summary>
    /// A copy of the shipped content, made once per process, that the content targets put their
    /// input into (one file at a time, put back after each input).
    /// </summary>
    private static readonly Lazy<ContentStore> Scratch = new(() =>
    {
        var source = ContentStore.Locate();
        var root = Directory.CreateTempSubdirectory("kickslide-fuzz-content-").FullName;
        foreach (var file in Directory.EnumerateFiles(source, "*.json", SearchOption.AllDirectories))
        {
            var target = Path.Combine(root, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
        };
        return new ContentStore(root);
    });

    private static readonly object ScratchLock = new();

    /// <summary>Runs <paramref name="check"/> with <paramref name="input"/> as the content file <paramref name="relative"/>, then puts the file back.</summary>
    private static void WithContentFile(string relative, byte[] input, Action<ContentStore> check)
    {
        lock (ScratchLock)
        {
            var content = Scratch.Value;
            var path = Path.Combine(content.Root, relative);
            var original = File.ReadAllBytes(path);
            File.WriteAllBytes(path, input);
            try
            {
                check(content);
            }
            finally
            {
                File.WriteAllBytes(path, original);
            }
        }
    }

    private static readonly string[] CampaignFiles = { "settings/GameLevels.json", "levels/Solutions.json", "levels/Pars.json" };

    /// <summary>
    /// A campaign file (the first byte picks which of the three): the content check answers with
    /// failure lines and never throws; the records' strict reader refuses only with
    /// InvalidDataException; the placement planners refuse with a message. A campaign the check
    /// passes has stages, and every one of them is found where the campaign puts it.
    /// </summary>
    public static void Campaign(byte[] input)
    {
        if (input.Length == 0) return;
        var relative = CampaignFiles[input[0] % CampaignFiles.Length];
        WithContentFile(relative, input[1..], content =>
        {
            var failures = ContentCheck.Failures(content, grids: false);
            try
            {
                StageRecords.LoadForWriting(content);
            }
            catch (InvalidDataException)
            {
                if (!failures.Any(f => f.Contains(" is damaged", StringComparison.Ordinal)))
                    throw new InvalidOperationException("the records were refused but the content check passed them");
            }
            if (failures.Count > 0) return;
            var stages = GameLevels.Load(content).Leagues.SelectMany(l => l.Levels.SelectMany(v => v.Stages)).ToList();
            if (stages.Count == 0) throw new InvalidOperationException("the content check passed a campaign without stages");
            var first = stages[0].StageResource;
            if (CampaignPlacement.Find(content, first) is null) throw new InvalidOperationException($"the first stage {first} is not found in the campaign");
            CampaignPlacement.PlanRemoval(content, first, out _);
            CampaignPlacement.Plan(content, "fuzz_new", 1, 1, null, out _);
        });
    }

    /// <summary>An entity template: the content check never throws, and a template it passes loads and builds.</summary>
    public static void Entity(byte[] input) => WithContentFile("entities/goalkeeper.json", input, content =>
    {
        var failures = ContentCheck.Failures(content, grids: false);
        if (failures.Any(f => f.StartsWith("entities/goalkeeper.json", StringComparison.Ordinal))) return;
        var template = EntityTemplate.Load(content, "goalkeeper") ?? throw new InvalidOperationException("a template the content check passed does not load");
        if (template.ControllerType is null) throw new InvalidOperationException("a template the content check passed has no controller");
    });

    /// <summary>The data folder's settings.json: read, set aside or left out with a log line, and every setting read with its default when refused; nothing throws.</summary>
    public static void Settings(byte[] input)
    {
        var dir = Directory.CreateTempSubdirectory("kickslide-fuzz-settings-").FullName;
        try
        {
            var path = Path.Combine(dir, GameApp.SettingsFileName);
            File.WriteAllBytes(path, input);
            var configuration = AdsSettings.BuildConfiguration(path);
            AdsSettings.Read(configuration);
            AnalyticsSettings.Read(AnalyticsSettings.LoadConfiguration(path));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>A share code: decoded or refused with a message; a decoded board codes to a text that decodes to the same board.</summary>
    public static void Code(byte[] input)
    {
        var text = Encoding.UTF8.GetString(input);
        if (ShareCode.TryDecode(text, out var error) is not { } board)
        {
            if (string.IsNullOrEmpty(error) || error.Length > MaxMessageLength) throw new InvalidOperationException("a refused code has no short reason");
            return;
        }
        var again = ShareCode.Encode(board);
        if (ShareCode.Encode(ShareCode.Decode(again)) != again) throw new InvalidOperationException("a code does not survive decoding and coding again");
    }

    private static readonly string[] Kinds = { "wall", "enemy", "red_referee", "coin", "infield_obstacle", "goalkeeper", "ball", "goal" };

    /// <summary>
    /// The solver against the turn loop: the input lays out a small board (its size, then a player,
    /// a ball and a goal, then more pieces, each a kind and a cell); whatever line the solver calls
    /// a win must win when played through the real turn loop with the swipes it counted.
    /// </summary>
    public static void Line(byte[] input)
    {
        var template = LineBoard(input);
        var read = BoardReader.Parse(template, "fuzz-line.json", Catalogue.Value);
        if (read.Board is not { } board) return;
        var answer = SolveTool.Prove(Scratch.Value, board, maxStates: 20_000, fair: false);
        if (answer.Code == SolveTool.Solved) Interlocked.Increment(ref _linesWon);
        if (answer.Code == SolveTool.Disagree) throw new InvalidOperationException($"the solver's line does not win in the turn loop: {answer.Disagreement?.Message}");
    }

    private static int _linesWon;

    /// <summary>How many boards of the line target the solver won (each line then also won in the turn loop).</summary>
    public static int LinesWon => _linesWon;

    private static readonly Lazy<GameEntities> Catalogue = new(() => GameEntities.Load(Scratch.Value));

    /// <summary>The grid template the bytes lay out: two bytes of size (3 to 8 each way), then two bytes (kind, cell) per piece.</summary>
    public static string LineBoard(byte[] input)
    {
        byte At(int i) => i < input.Length ? input[i] : (byte)(i * 37);
        var w = 3 + At(0) % 6;
        var h = 3 + At(1) % 6;
        var entities = new List<string>();
        void Add(string kind, int cell) =>
            entities.Add($"{{\"Template\":\"{kind}\",\"Position\":{{\"X\":{cell % w},\"Y\":{cell / w % h},\"Elevation\":0}},\"Direction\":{{\"X\":0,\"Y\":1,\"Elevation\":0}}}}");
        Add("player", At(2));
        Add("ball", At(3));
        Add("goal", At(4));
        for (var i = 5; i + 1 < Math.Min(input.Length, 5 + 2 * 12); i += 2) Add(Kinds[input[i] % Kinds.Length], input[i + 1]);
        return $"{{\"GridSize\":{{\"Width\":{w},\"Height\":{h}}},\"Entities\":[{string.Join(",", entities)}]}}";
    }
}
