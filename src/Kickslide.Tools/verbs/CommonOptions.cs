using System.CommandLine;

namespace Kickslide.Verbs;

/// <summary>Options several verbs share, declared once so their names and help read alike.</summary>
public static class CommonOptions
{
    public static Option<string?> Content() => ExistingFolder(new("--content")
    {
        Description = "The content folder (default: beside the executable, or the source tree's)",
        HelpName = "DIR",
    });

    // An empty folder name would quietly mean the default folders: the player's own progress.
    public static Option<string?> DataDir() => Folder(new("--data-dir")
    {
        Description = "Keep everything the game writes (preferences, settings.json, event files) under DIR",
        HelpName = "DIR",
    });

    /// <summary>Refuses an empty or blank folder name at parse time.</summary>
    public static Option<string?> Folder(Option<string?> option)
    {
        option.Validators.Add(r =>
        {
            if (TryValue<string?>(r, out var v) && v is not null && string.IsNullOrWhiteSpace(v)) r.AddError($"option {option.Name} needs a folder, not an empty name");
        });
        return option;
    }

    /// <summary>Refuses an empty folder name, or one that names no folder, at parse time: a content folder is read, never made.</summary>
    public static Option<string?> ExistingFolder(Option<string?> option)
    {
        Folder(option);
        option.Validators.Add(r =>
        {
            if (TryValue<string?>(r, out var v) && !string.IsNullOrWhiteSpace(v) && !Directory.Exists(v))
                r.AddError($"option {option.Name}: \"{Game.Boards.Excerpt.Of(v, 80)}\" is not a folder");
        });
        return option;
    }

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
            if (TryValue<int?>(r, out var v) && v is <= 0) r.AddError($"option {name} needs a positive whole number");
        });
        return option;
    }

    /// <summary>
    /// The option's value for a validator, or false when its text does not convert: that is a
    /// parse error the command line reports itself (see <see cref="VerbLine"/>), and asking for
    /// the value would throw instead.
    /// </summary>
    public static bool TryValue<T>(System.CommandLine.Parsing.OptionResult r, out T? value)
    {
        try
        {
            value = r.GetValueOrDefault<T>();
            return true;
        }
        catch (InvalidOperationException)
        {
            value = default;
            return false;
        }
    }

    public static Option<double> PositiveSeconds(string name, string description, double fallback)
    {
        var option = new Option<double>(name) { Description = description, HelpName = "SECONDS", DefaultValueFactory = _ => fallback };
        option.Validators.Add(r =>
        {
            if (TryValue<double>(r, out var v) && (!(v > 0) || double.IsInfinity(v))) r.AddError($"option {name} needs a positive number of seconds");
        });
        return option;
    }
}
