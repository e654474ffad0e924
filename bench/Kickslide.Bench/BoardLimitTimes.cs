using System.Diagnostics;
using Engine;
using Game.Boards;
using Kickslide.Editor;

namespace Kickslide.Bench;

/// <summary>
/// What the editor costs on boards given as files (a ladder of sizes, entity counts and routes):
/// the first scene build, the rebuild after one edit (median of five), the routes' drawing work
/// of one frame, the share code's length and decoding, and the process's peak memory. The limits
/// in BoardLimits are set from these figures and the verbs' own.
/// Run: dotnet run -c Release --project bench/Kickslide.Bench -- board-limits FILE...
/// </summary>
public static class BoardLimitTimes
{
    public static void Run(TextWriter output, IEnumerable<string> files)
    {
        var content = new ContentStore(ContentStore.Locate());
        var catalogue = global::Installers.SettingsAsset.Catalogue(content);
        output.WriteLine("board                     size     entities  routes  start ms  rebuild ms  route frame ms  code chars  decode ms  peak MB");
        foreach (var file in files)
        {
            var read = BoardReader.ReadFile(file, catalogue);
            if (read.Board is not { } description)
            {
                output.WriteLine($"{Path.GetFileName(file)}: {read.Error}");
                continue;
            }
            var board = BoardFormats.FromDescription(description, catalogue);
            var clock = Stopwatch.StartNew();
            using var session = new EditorSession(content, board, new NoVerdict(), new HeadlessDriver().World);
            session.Start();
            var start = clock.Elapsed.TotalMilliseconds;

            var goal = board.Entities.First(e => e.Template == "goal").Cell;
            var rebuilds = new List<double>();
            for (var i = 0; i < 5; i++)
            {
                clock.Restart();
                session.Editor.Turn(goal);
                session.Update();
                rebuilds.Add(clock.Elapsed.TotalMilliseconds);
            }

            // The window lays out every route's legs and points once a frame.
            clock.Restart();
            var legs = 0;
            foreach (var e in session.Editor.Board.Entities.Where(e => !e.Route.IsEmpty))
                legs += RoutePath.Of(e, RoutePath.SpeedOf(e, catalogue)).Legs.Count();
            var routeFrame = clock.Elapsed.TotalMilliseconds;

            var code = ShareCode.Encode(session.Editor.Board);
            clock.Restart();
            var decoded = EditorStore.FromCode(code, catalogue, out _) is not null;
            var decode = clock.Elapsed.TotalMilliseconds;

            var routes = board.Entities.Where(e => !e.Route.IsEmpty).Sum(e => e.Route.Length);
            output.WriteLine($"{Path.GetFileName(file),-25} {board.Size.Width + "x" + board.Size.Height,-8} {board.Entities.Length,8}  {routes,6}  {start,8:0}  {rebuilds.Order().ElementAt(2),10:0.0}  {routeFrame,14:0.00}  {code.Length,10}  {decode,9:0.0}{(decoded ? "" : "*")}  {Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024),7}");
        }
        output.WriteLine("(* the code does not load back in the editor)");
    }

    private sealed class NoVerdict : IBoardVerdict
    {
        public Verdict Judge(EditorBoard board, CancellationToken cancel, Action<Verdict>? progress = null) => Verdict.TooBig;
    }
}
