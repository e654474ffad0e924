using System.Reflection;

namespace Platform;

/// <summary>
/// The version and commit stamped into this build. The build writes both into the informational
/// version as "VERSION+COMMIT"; a build from a folder without git history has no commit.
/// </summary>
public sealed record BuildInfo(string Version, string? Commit)
{
    public static BuildInfo Current { get; } = Of(typeof(BuildInfo).Assembly);

    /// <summary>The commit shortened to what a person compares by eye.</summary>
    public string? ShortCommit => Commit is { Length: > 12 } c ? c[..12] : Commit;

    /// <summary>What <c>--version</c> prints: "0.9.0 (commit 1a2b3c4d5e6f)".</summary>
    public override string ToString() => ShortCommit is { } c ? $"{Version} (commit {c})" : $"{Version} (commit unknown)";

    public static BuildInfo Of(Assembly assembly) =>
        Parse(assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion)
        ?? new BuildInfo(assembly.GetName().Version?.ToString(3) ?? "0.0.0", null);

    /// <summary>Reads "1.2.3", "1.2.3-rc.1" or "1.2.3+commit"; null for nothing usable.</summary>
    public static BuildInfo? Parse(string? informational)
    {
        if (string.IsNullOrWhiteSpace(informational)) return null;
        var text = informational.Trim();
        var plus = text.IndexOf('+');
        if (plus == 0) return null;
        if (plus < 0) return new BuildInfo(text, null);
        var commit = text[(plus + 1)..];
        return new BuildInfo(text[..plus], commit.Length > 0 ? commit : null);
    }
}
