using System.Diagnostics;
using Engine;
using Game.Templates;
using Kickslide.Editor;

namespace Kickslide.Bench;

/// <summary>
/// What an author waits for after an edit, on every shipped stage: the scene rebuilt with its turf
/// and boards (main thread), and the verdict (off it), each from the moment of the edit. One edit
/// per stage after a warm-up; the verdict is the editor's own search.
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
        var answers = new List<(string Name, string Size, double Ms, string Line)>();
        foreach (var name in names.Prepend(names[0]))
        {
            var board = BoardFormats.FromTemplate(GridTemplate.Load(content, name)!);
            using var session = new EditorSession(content, board, verdict, new HeadlessDriver().World);
            session.Start();
            session.Verdicts.Pending.Wait();

            // The edit: a coin on the first free cell, as a brush stroke would add one.
            var free = Enumerable.Range(0, board.Size.Width * board.Size.Height)
                .Select(i => new Game.Grid.GridPosition(i % board.Size.Width, i / board.Size.Width))
                .First(c => !board.At(c).Any());
            var clock = Stopwatch.StartNew();
            session.Editor.Paint("coin", free);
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
            answers.Add((name, $"{board.Size.Width}x{board.Size.Height}", answered, session.Verdicts.Current.Line));
        }
        rebuilds.RemoveAt(0);
        foreach (var a in answers) output.WriteLine($"{a.Name,-8} {a.Size,-6} {a.Ms,8:0.0} ms  {a.Line}");
        var sorted = answers.Select(a => a.Ms).Order().ToList();
        output.WriteLine($"stages {answers.Count}: verdict median {sorted[sorted.Count / 2]:0.0} ms, 90th {sorted[(int)(sorted.Count * 0.9)]:0.0} ms, max {sorted[^1]:0.0} ms; " +
                         $"under 500 ms: {sorted.Count(m => m < 500)}; rebuild median {rebuilds.Order().ElementAt(rebuilds.Count / 2):0.0} ms, max {rebuilds.Max():0.0} ms");
    }
}
