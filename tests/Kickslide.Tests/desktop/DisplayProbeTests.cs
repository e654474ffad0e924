/*
 * Checks how a missing or unusable X display is reported, at two levels. One theory calls the
 * probe in process with made-up session values. The other starts an Xvfb server for each case,
 * points a child game process at it through DISPLAY, and judges that process by its exit code and
 * stderr. The nested attributes skip the cases where the platform or Xvfb is lacking, and the
 * nested server class owns the X server process until the test disposes it.
 */
using System.Diagnostics;
using Kickslide.Desktop.Native;
using Kickslide.Desktop.Verbs;

namespace Kickslide.Tests.Desktop;

/// <summary>
/// What a player meets where the game window cannot open: one line naming what is missing and
/// the no-display exit code, where the window library's own start would crash.
/// </summary>
public sealed class DisplayProbeTests
{
    [LinuxTheory]
    [InlineData(null, null, "no display: set DISPLAY")]
    [InlineData("", "wayland-0", "this is a Wayland session without XWayland")]
    [InlineData(":4093", null, "cannot open the X display ':4093'")]
    public void A_session_without_a_reachable_X_display_is_named(string? display, string? wayland, string expected)
    {
        // The session values go in as arguments, so the test process's own environment plays no
        // part. The second case shows that an empty display counts as none, which leaves the
        // Wayland name to decide the message.
        var problem = DisplayProbe.X11Problem(display, wayland);
        Assert.NotNull(problem);
        Assert.StartsWith(expected, problem, StringComparison.Ordinal);
    }

    [XvfbTheory]
    [InlineData(new[] { "-extension", "GLX" }, null, "its X server has no GLX extension")]
    [InlineData(new string[0], "3.0", "no OpenGL 3.3")]
    [InlineData(new string[0], "3.2", "no OpenGL 3.3")]
    [InlineData(new string[0], "3.3", null)]
    public void A_display_without_GLX_or_OpenGL_3_3_is_refused_with_a_line_and_no_crash(string[] serverArgs, string? glVersion, string? expected)
    {
        // Declared outside the try, so the server outlives the child process and is stopped only
        // after the finally block has run.
        using var server = Xvfb.Start(serverArgs);
        var env = new Dictionary<string, string> { ["DISPLAY"] = server.Display };
        // Mesa (Xvfb's OpenGL) offers no more than this version when asked to.
        if (glVersion is not null) env["MESA_GL_VERSION_OVERRIDE"] = glVersion;
        var data = Directory.CreateTempSubdirectory("kickslide-probe-").FullName;
        try
        {
            // A single frame is enough to prove that the window opened, and it makes an accepted
            // display end the run by itself.
            var (code, _, stderr) = DesktopProcess.RunWith(env, "play-stage", DesktopProcess.Fixture("display_6x8.json"), "--frames", "1",
                "--content", DesktopProcess.Content, "--data-dir", data);
            // A null expectation marks the accepted case: with 3.3 offered the game must run and
            // exit with 0, which shows that the 3.2 refusal sits right at the limit.
            if (expected is null)
            {
                Assert.True(code == 0, stderr);
                return;
            }
            Assert.Equal(PlayStageVerb.NoDisplayExitCode, code);
            // Dropping empty entries removes the piece after the final newline, so a one-line
            // message counts as one. Anything else printed to stderr, such as a library's log or a
            // crash trace, makes the count fail.
            var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Single(lines);
            Assert.Contains(expected, lines[0], StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    public sealed class LinuxTheoryAttribute : TheoryAttribute
    {
        public LinuxTheoryAttribute()
        {
            if (!OperatingSystem.IsLinux()) Skip = "the window library's X11 start is Linux's";
        }
    }

    public sealed class XvfbTheoryAttribute : TheoryAttribute
    {
        public XvfbTheoryAttribute()
        {
            // An unset PATH is treated as empty. Empty entries are passed over because combining
            // one with the file name would look for Xvfb in the working directory.
            if (!OperatingSystem.IsLinux()) Skip = "the window library's X11 start is Linux's";
            else if (!(Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, "Xvfb"))))
                Skip = "needs Xvfb for an X server of its own";
        }
    }

    /// <summary>An X server of the test's own, so its extensions and OpenGL can be chosen.</summary>
    private sealed class Xvfb : IDisposable
    {
        private readonly Process _process;

        /// <summary>
        /// Private, so an instance exists only once Start has learned which display the server
        /// listens on.
        /// </summary>
        private Xvfb(Process process, string display)
        {
            _process = process;
            Display = display;
        }

        public string Display { get; }

        public static Xvfb Start(string[] args)
        {
            var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // -displayfd: the server picks a free display and writes its number once it listens.
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "640x960x24", "-nolisten", "tcp" }.Concat(args)) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            // Stderr is read and thrown away so that a talkative server cannot fill the pipe and
            // block.
            p.BeginErrorReadLine();
            var number = p.StandardOutput.ReadLineAsync();
            // Three failures end up here: no line within twenty seconds, a blank line, and a null
            // line because the server exited and closed its output. The process is killed and
            // disposed before the throw, as no caller would hold it.
            if (!number.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(number.Result))
            {
                p.Kill();
                p.Dispose();
                throw new InvalidOperationException("Xvfb did not say which display it listens on");
            }
            // A reported number of 99 becomes the display name ":99".
            return new Xvfb(p, ":" + number.Result.Trim());
        }

        public void Dispose()
        {
            _process.Kill();
            // Kill only requests the end, so this wait makes sure the server is gone before the
            // handle is released.
            _process.WaitForExit();
            _process.Dispose();
        }
    }
}
