using Engine;
using Kickslide.App;
using Kickslide.Verbs;

namespace Kickslide.Desktop.Hosting;

/// <summary>
/// A stretch of play the window follows as a player at the keyboard would: the headless script's
/// wait, swipe, click and quit lines, timed on the game's clock (its fixed steps, which follow the
/// wall clock in a window), so a measurement plays the same moves at a human pace in every run.
/// The script starts when the game first takes a swipe; when it ends, the window closes.
/// </summary>
internal sealed class WindowScript
{
    private static readonly string[] Verbs = { "wait", "swipe", "click", "quit" };

    private readonly string _path;
    private readonly List<ScriptVerb.Command> _commands;
    private int _next;
    private double? _startedAt;
    private double _due;

    private WindowScript(string path, List<ScriptVerb.Command> commands)
    {
        _path = path;
        _commands = commands;
    }

    /// <summary>Reads a script; a line a window cannot follow is refused with its line number.</summary>
    public static WindowScript Read(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new VerbException($"cannot read {path}: {e.Message}");
        }
        var commands = ScriptVerb.Parse(path, text);
        foreach (var c in commands)
            if (Array.IndexOf(Verbs, c.Verb) < 0)
                throw new VerbException($"{path}:{c.Line}: a window's script takes {string.Join(", ", Verbs)}, not \"{c.Verb}\"");
        return new WindowScript(path, commands);
    }

    public bool Done => _next >= _commands.Count;

    /// <summary>
    /// Runs every line that is due at <paramref name="seconds"/> of game time; call once a frame,
    /// before its steps. False once the script has ended (quit, or its last line done and waited).
    /// </summary>
    public bool Advance(GameApp app, World world, double seconds)
    {
        if (!app.IsInteractive) return true;
        _startedAt ??= seconds;
        var now = seconds - _startedAt.Value;
        while (!Done && now >= _due)
        {
            var c = _commands[_next++];
            switch (c.Verb)
            {
                case "wait":
                    _due += double.Parse(c.Argument, System.Globalization.CultureInfo.InvariantCulture);
                    break;
                case "swipe":
                    app.Project.Resolve<Engine.Input.GameTouchSource>().StrokeToward(c.Argument switch
                    {
                        "U" => new Vec2(0, 1),
                        "D" => new Vec2(0, -1),
                        "L" => new Vec2(-1, 0),
                        _ => new Vec2(1, 0),
                    });
                    break;
                case "click":
                    ScriptVerb.Click(world, c.Argument, _path, c.Line);
                    break;
                case "quit":
                    _next = _commands.Count;
                    return false;
            }
        }
        return !Done || now < _due;
    }
}
