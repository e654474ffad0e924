using System.Diagnostics;
using Engine;
using Game.Templates;
using Kickslide.Editor;

namespace Kickslide.Bench;

/// <summary>
/// What an author waits for after an edit, on every shipped stage: the scene rebuilt with its turf
/// and boards (main thread), and the verdict (off it), each from the moment of the edit. One edit
/// per stage after a warm-up (a goal turned); the verdict is the editor's own, from the stage solver.
/// Run: dotnet run -c Release --project bench/Kickslide.Bench -- editor-verdict
/// </summary>
public static class EditorVerdictTimes
{
    public static void Run(TextWriter output)
    {
        var content = new ContentStore(ContentStore.Locate());
        var names = content.Names(GridTemplate.Folder).ToList();
        var verdict = new SolverVerdict(content);
        var rebuilds = new List<double>();
        var answers = new List<(string Name, string Size, double First, double Ms, string Line)>();
        foreach (var name in names.Prepend(names[0]))
        {
            var board = BoardFormats.FromTemplate(GridTemplate.Load(content, name)!);
            using var session = new EditorSession(content, board, verdict, new HeadlessDriver().World);
            session.Start();
            session.Verdicts.Pending.Wait();

            // The edit: the goal turned a quarter, which the rules do not see, so the answer is the
            // shipped stage's own and the time is that of its search after an edit.
            var goal = board.Entities.First(e => e.Template == "goal").Cell;
            var clock = Stopwatch.StartNew();
            session.Editor.Turn(goal);
            session.Update();
            var rebuilt = clock.Elapsed.TotalMilliseconds;
            session.Verdicts.Pending.Wait();
            var answered = clock.Elapsed.TotalMilliseconds;
            if (ReferenceEquals(name, names[0]) && answers.Count == 0 && rebuilds.Count == 0)
            {
                rebuilds.Add(double.NaN); // the warm-up run is not counted
                continue;
            }
            rebuilds.Add(rebuilt);
            answers.Add((name, $"{board.Size.Width}x{board.Size.Height}", session.Verdicts.FirstAnswerDuration.TotalMilliseconds + rebuilt, answered, session.Verdicts.Current.Line));
        }
        rebuilds.RemoveAt(0);
        output.WriteLine("stage    size    first answer   final answer  verdict");
        foreach (var a in answers) output.WriteLine($"{a.Name,-8} {a.Size,-6} {a.First,9:0.0} ms  {a.Ms,10:0.0} ms  {a.Line}");
        string Spread(List<double> v) => $"median {v[v.Count / 2]:0.0} ms, 90th {v[(int)(v.Count * 0.9)]:0.0} ms, max {v[^1]:0.0} ms, under 500 ms: {v.Count(m => m < 500)}";
        output.WriteLine($"stages {answers.Count}: first answer (par) {Spread(answers.Select(a => a.First).Order().ToList())}; " +
                         $"final (with the fair par) {Spread(answers.Select(a => a.Ms).Order().ToList())}; " +
                         $"rebuild median {rebuilds.Order().ElementAt(rebuilds.Count / 2):0.0} ms, max {rebuilds.Max():0.0} ms");
    }
}
