using System.Diagnostics;
using System.Text.Json.Nodes;
using Kickslide.Desktop.Hosting;
using Kickslide.Desktop.Verbs;
using Kickslide.Tests.Fixtures;

namespace Kickslide.Tests.Desktop;

/// <summary>Runs the desktop executable in a process of its own, as a user would.</summary>
internal static class DesktopProcess
{
    /// <summary>Board files for the window tests, copied beside the test assembly like the content.</summary>
    public static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "desktop", "fixtures", name);

    public static string Content => TestContent.Dir;

    public static (int ExitCode, string Stdout, string Stderr) Run(params string[] args) => RunWith(new Dictionary<string, string>(), args);

    /// <summary>As <see cref="Run"/>, with extra environment variables for the process.</summary>
    public static (int ExitCode, string Stdout, string Stderr) RunWith(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var dll = typeof(PlayStageVerb).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var (name, value) in environment) psi.Environment[name] = value;
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the desktop process did not finish in two minutes");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// Takes the last line that begins with a brace, so log lines around the report are ignored.
    /// The object must sit on one line, and output without such a line throws.
    /// </summary>
    public static JsonObject LastJson(string stdout) =>
        JsonNode.Parse(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last(l => l.TrimStart().StartsWith('{')))!.AsObject();

    /// <summary>Why a window cannot be opened here, or null: no display at all, or one that refuses the window.</summary>
    public static string? WindowProblem => LazyProblem.Value;

    /// <summary>
    /// The cheap display check runs first. After it, only NoDisplayExitCode counts as a window
    /// problem; another failing code gives null, so the display tests run and show that failure
    /// instead of being skipped.
    /// </summary>
    private static readonly Lazy<string?> LazyProblem = new(() =>
    {
        if (DesktopHost.DisplayProblem() is { } problem) return problem;
        var data = Directory.CreateTempSubdirectory("kickslide-probe-").FullName;
        try
        {
            var (code, _, err) = Run("play-stage", Fixture("display_6x8.json"), "--frames", "1", "--content", Content, "--data-dir", data);
            return code == PlayStageVerb.NoDisplayExitCode ? "the window cannot open here: " + err.Trim() : null;
        }
        finally
        {
            Directory.Delete(data, true);
        }
    });
}
