using System.CommandLine;

namespace Kickslide.Verbs;

/// <summary>Options several verbs share, declared once so their names and help read alike.</summary>
public static class CommonOptions
{
    public static Option<string?> Content() => new("--content")
    {
        Description = "The content folder (default: beside the executable, or the source tree's)",
        HelpName = "DIR",
    };

    public static Option<string?> DataDir() => new("--data-dir")
    {
        Description = "Keep everything the game writes (preferences, settings.json, event files) under DIR",
        HelpName = "DIR",
    };

    public static Option<int> Seed(int fallback) => new("--seed")
    {
        Description = "Seed of the random source",
        HelpName = "N",
        DefaultValueFactory = _ => fallback,
    };

    public static Option<string?> Moves(string description) => new("--moves")
    {
        Description = description,
        HelpName = "\"R U Z W\"",
    };

    public static Option<string?> Size() => new("--size")
    {
        Description = "Window size in pixels (default 540x960)",
        HelpName = "WxH",
    };

    /// <summary>A positive whole number; zero and below are refused at parse time.</summary>
    public static Option<int?> PositiveInt(string name, string description, string helpName = "N")
    {
        var option = new Option<int?>(name) { Description = description, HelpName = helpName };
        option.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int?>() is <= 0) r.AddError($"option {name} needs a positive whole number");
        });
        return option;
    }

    public static Option<double> PositiveSeconds(string name, string description, double fallback)
    {
        var option = new Option<double>(name) { Description = description, HelpName = "SECONDS", DefaultValueFactory = _ => fallback };
        option.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<double>();
            if (!(v > 0) || double.IsInfinity(v)) r.AddError($"option {name} needs a positive number of seconds");
        });
        return option;
    }
}
