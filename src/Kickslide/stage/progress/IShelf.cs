namespace Game.Progress;

/// <summary>One stage on the player's shelf: its name, its share code, and the par it was proven with.</summary>
public sealed record ShelfEntry(string Name, string Code, int Par, int? FairPar, string Line)
{
    /// <summary>The name its medals are kept under: the code's own fingerprint, so the same board keeps its records.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public string Key => "shelf-" + Fingerprint(Code);

    public static string Fingerprint(string text)
    {
        // FNV-1a: the same on every machine and run, unlike string.GetHashCode.
        var h = 2166136261u;
        foreach (var c in text)
        {
            h ^= c;
            h *= 16777619u;
        }
        return h.ToString("x8", System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>The player's own shelf of stages from outside the campaign, as the menus see it.</summary>
public interface IShelf
{
    IReadOnlyList<ShelfEntry> Entries { get; }

    /// <summary>Reads the shelf again from where it is kept: the editor may have added to it meanwhile.</summary>
    void Reload();

    /// <summary>Proves a pasted share code and puts it on the shelf; null, or why it was not added.</summary>
    string? AddCode(string code, string? name = null);

    bool Remove(int index);

    /// <summary>The entry ready to play, or null when it no longer loads.</summary>
    OutsideStage? Stage(int index);
}
