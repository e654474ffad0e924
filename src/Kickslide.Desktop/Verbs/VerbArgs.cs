/*
 * Splits a verb's command line into positional arguments and options, given the option names that
 * the verb allows. Parse fills the instance and rejects unknown names; Has, Get and the typed
 * getters then read it. Numbers are converted only when a getter is called, so a malformed one is
 * reported at that point and not by Parse.
 */
namespace Kickslide.Desktop.Verbs;

/// <summary>Options of a verb: "--name value" pairs and flags, plus positional arguments.</summary>
public sealed class VerbArgs
{
    /// <summary>
    /// A flag is stored with a null value. A repeated option overwrites the earlier one, so the
    /// last wins.
    /// </summary>
    private readonly Dictionary<string, string?> _options = new(StringComparer.Ordinal);

    public List<string> Positional { get; } = new();

    /// <summary>Parses <paramref name="args"/>; options outside <paramref name="withValue"/> and <paramref name="flags"/> are errors.</summary>
    public static VerbArgs Parse(IReadOnlyList<string> args, ISet<string> withValue, ISet<string> flags)
    {
        var result = new VerbArgs();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            if (!a.StartsWith("--", StringComparison.Ordinal))
            {
                result.Positional.Add(a);
                continue;
            }
            if (flags.Contains(a)) result._options[a] = null;
            else if (withValue.Contains(a))
            {
                if (i + 1 >= args.Count) throw new VerbException($"option {a} needs a value");
                // The next argument is taken whatever it looks like, so "--seed -5" works; the
                // increment keeps it from being parsed again.
                result._options[a] = args[++i];
            }
            else throw new VerbException($"unknown option {a}");
        }
        return result;
    }

    public bool Has(string name) => _options.ContainsKey(name);

    /// <summary>
    /// Null for an absent option and for a flag alike; use Has to tell them apart.
    /// </summary>
    public string? Get(string name) => _options.GetValueOrDefault(name);

    public double GetDouble(string name, double fallback)
    {
        var v = Get(name);
        if (v is null) return fallback;
        if (!double.TryParse(v, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var d) || d <= 0)
            throw new VerbException($"option {name} needs a positive number, not \"{v}\"");
        return d;
    }

    /// <summary>
    /// Unlike GetDouble this accepts zero and negative numbers, so callers check the range
    /// themselves. A number too large for an int is an error.
    /// </summary>
    public int GetInt(string name, int fallback)
    {
        var v = Get(name);
        if (v is null) return fallback;
        if (!int.TryParse(v, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n))
            throw new VerbException($"option {name} needs a whole number, not \"{v}\"");
        return n;
    }
}
