using System.Globalization;
using Kickslide.App;
// Inside LineStep the name Move is its own factory method.
using Token = Kickslide.App.Move;

namespace Kickslide.Solver;

/// <summary>
/// One step of a line as the solver writes it: a swipe (U D L R) or a wait (W is one second,
/// W0.25, W0.5 and W0.75 a fraction of one). Waits are whole frames at 60 fps.
/// </summary>
public readonly record struct LineStep(char Swipe, int WaitFrames)
{
    public bool IsWait => Swipe == 'W';

    public int Dx => Swipe switch { 'R' => 1, 'L' => -1, _ => 0 };
    public int Dy => Swipe switch { 'U' => 1, 'D' => -1, _ => 0 };

    public static LineStep Move(char swipe) => new(swipe, 0);
    public static LineStep Wait(int frames) => new('W', frames);

    public override string ToString() => IsWait ? WaitToken(WaitFrames) : Swipe.ToString();

    /// <summary>The token of a wait of one to four quarter seconds; longer waits are written as several.</summary>
    private static string WaitToken(int frames) => frames switch
    {
        15 => "W0.25",
        30 => "W0.5",
        45 => "W0.75",
        60 => "W",
        _ => "W" + (frames / 60.0).ToString("0.####", CultureInfo.InvariantCulture),
    };

    /// <summary>One token of a line (a swipe or a wait); false for anything else, undo included.</summary>
    public static bool TryParse(string token, out LineStep step)
    {
        step = default;
        if (Token.FromToken(token) is not { } m) return false;
        switch (m.Kind)
        {
            case MoveKind.Swipe:
                step = Move(m.Letter);
                return true;
            case MoveKind.Wait:
                step = Wait((int)Math.Round(m.Seconds * BoardModel.FramesPerSecond));
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Parses "R W0.5 U" with the tools' one move parser; throws <see cref="FormatException"/>
    /// naming the first bad token. An undo has no place in a line the solver plays.
    /// </summary>
    public static IReadOnlyList<LineStep> ParseLine(string line)
    {
        var steps = new List<LineStep>();
        foreach (var m in MoveSequence.Parse(line).Moves)
        {
            if (!TryParse(m.Token, out var s)) throw new FormatException($"an undo (Z) has no place in a solved line: \"{line}\"");
            steps.Add(s);
        }
        return steps;
    }

    /// <summary>A line written back as tokens; a long wait becomes whole seconds then a fraction.</summary>
    public static string Format(IEnumerable<LineStep> steps)
    {
        var tokens = new List<string>();
        foreach (var s in steps)
        {
            if (!s.IsWait)
            {
                tokens.Add(s.ToString());
                continue;
            }
            var frames = s.WaitFrames;
            while (frames >= 60)
            {
                tokens.Add("W");
                frames -= 60;
            }
            if (frames > 0) tokens.Add(WaitToken(frames));
        }
        return string.Join(' ', tokens);
    }

    public static int Swipes(IEnumerable<LineStep> steps) => steps.Count(s => !s.IsWait);
}
