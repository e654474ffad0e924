using System.Diagnostics;

namespace Kickslide.Tests.Desktop;

/// <summary>The real pointer and keyboard of the display, moved by xdotool for the tests that drive a window.</summary>
public static class Xdotool
{
    /// <summary>Whether xdotool is installed here.</summary>
    public static bool IsInstalled => Run("version");

    /// <summary>Runs one xdotool command; false when it failed or xdotool is missing.</summary>
    public static bool Run(string args) => Output(args) is not null;

    /// <summary>What one xdotool command printed; null when it failed or xdotool is missing.</summary>
    public static string? Output(string args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("xdotool", args) { UseShellExecute = false, RedirectStandardOutput = true })!;
            var output = p.StandardOutput.ReadToEnd();
            return p.WaitForExit(30_000) && p.ExitCode == 0 ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
