/*
 * Runs the command line in process and checks what it prints and returns. Answers such as help and
 * version go to standard output with exit 0, while a request it cannot take leaves standard output
 * empty and puts one line on standard error with exit 2. Other tests compare the table of verbs
 * with the names the verbs declare, with the help text and with the verbs of the tools. Messages
 * are compared as text, so changing their wording means changing the rows here.
 */
using Kickslide.Desktop;

namespace Kickslide.Tests.Verbs;

/// <summary>The command line's own conventions: help, version, and one line for what it cannot take.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// Each call gets fresh writers, so the output of one run cannot leak into the checks of
    /// another.
    /// </summary>
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = Program.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void Help_lists_every_verb_and_the_games_own_options()
    {
        var (code, stdout, _) = Run("--help");
        Assert.Equal(0, code);
        foreach (var word in new[] { "sim", "solve", "play-stage", "bake", "--dev", "--data-dir", "--headless", "--script", "--seed", "--skip-splash", "--timings", "--content", "--version" })
            Assert.Contains(word, stdout);
    }

    [Fact]
    public void Every_verb_is_registered_under_the_name_it_declares_and_help_lists_them_all()
    {
        // The verbs are built only to ask for their names, so their output can go nowhere.
        var io = new Kickslide.Verbs.VerbIo(TextWriter.Null, TextWriter.Null);
        var (_, help, _) = Run("--help");
        foreach (var (name, make) in Kickslide.Desktop.Verbs.CommandLineApp.Verbs)
        {
            Assert.Equal(name, make(io).Name);
            // The two spaces before and the one after tie the match to an entry in the list; a
            // name that appears only inside a longer word does not count.
            Assert.Contains($"  {name} ", help);
        }
    }

    [Fact]
    public void Every_verb_of_the_tools_is_one_of_the_executables()
    {
        var shell = Kickslide.Desktop.Verbs.CommandLineApp.Verbs;
        // Delegates are equal when they have the same method and target, so the executable must
        // list the very same factory, not just a verb of the same name. The check runs one way:
        // the executable may have verbs of its own.
        foreach (var (name, make) in Kickslide.Verbs.ToolVerbs.Verbs)
            Assert.Contains(shell, v => v.Name == name && v.Make == make);
    }

    [Fact]
    public void Words_from_a_response_file_reach_every_verb()
    {
        var file = Path.GetTempFileName();
        try
        {
            // A verb that answers at once: what is under test is the words' way to the verb, not the verb.
            // The verb and its argument come from the file, an option from the line after it.
            File.WriteAllText(file, "code\ngr0s0\n");
            // The same words given directly serve as the yardstick for the run through the file.
            var direct = Run("code", "gr0s0", "--content", Kickslide.Tests.Fixtures.Board.ContentDir);
            var viaFile = Run("@" + file, "--content", Kickslide.Tests.Fixtures.Board.ContentDir);
            // The exit code is checked first, with the error text as the message, since comparing
            // two outputs would say little if the run had failed.
            Assert.True(viaFile.Code == 0, viaFile.Err);
            Assert.Equal(direct.Out, viaFile.Out);
            Assert.Contains("\"code\":\"KS1.", viaFile.Out);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Theory]
    [InlineData("sim", "--moves", "--max-seconds")]
    [InlineData("solve", "--max-states", "--fair")]
    [InlineData("play-stage", "--screenshot", "--frames")]
    [InlineData("bake", "--write", "--content")]
    public void A_verbs_help_lists_its_options(string verb, string option1, string option2)
    {
        var (code, stdout, stderr) = Run(verb, "--help");
        Assert.Equal(0, code);
        Assert.Contains(option1, stdout);
        Assert.Contains(option2, stdout);
        // Help that was asked for is an answer and not an error, so nothing may go to standard
        // error.
        Assert.Equal("", stderr);
    }

    [Fact]
    public void Version_prints_the_stamped_version_and_commit()
    {
        var (code, stdout, _) = Run("--version");
        Assert.Equal(0, code);
        // The suite builds from a git work tree, so the build knows its commit.
        Assert.Matches(@"^Kickslide \d+\.\d+\.\d+\S* \(commit [0-9a-f]{12}\)$", stdout.Trim());
        // The pattern checks only the shape of the line; this ties the printed number to the one
        // the build carries.
        Assert.Contains(Platform.BuildInfo.Current.Version, stdout);
    }

    /// <summary>
    /// The rows mix unknown options and verbs, values of the wrong type or out of range, options
    /// that cannot stand alone and an output path in a missing folder. All have to end the same
    /// way.
    /// </summary>
    [Theory]
    [InlineData("--fast")]
    [InlineData("sim", "x.json", "--fast")]
    [InlineData("teleport")]
    [InlineData("solve", "gr0s3", "--max-states", "deep")]
    [InlineData("solve", "gr0s3", "--max-states", "0")]
    [InlineData("sim", "x.json", "--max-seconds", "-1")]
    [InlineData("--headless")]
    [InlineData("--headless", "--script", "s.txt", "--size", "600x800")]
    [InlineData("--timings")]
    [InlineData("icon", "icon.bmp")]
    [InlineData("icon", "icon.png", "--size", "8")]
    [InlineData("icon", "/no/such/folder/icon.png")]
    public void What_the_command_line_cannot_take_is_one_line_and_exit_2(params string[] args)
    {
        var (code, stdout, stderr) = Run(args);
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        Assert.StartsWith("kickslide: ", stderr);
        // Trim drops the closing newline, which would otherwise count as a second, empty line.
        Assert.Single(stderr.Trim().Split('\n'));
    }

    [Fact]
    public void A_huge_bad_argument_is_quoted_short()
    {
        // A hundred thousand nines fit no integer type, so the value is refused, and the escape
        // character at its end tests that control characters are not echoed to the terminal.
        var (code, _, stderr) = Run("solve", "gr0s3", "--max-states", new string('9', 100_000) + "\u001b");
        Assert.Equal(2, code);
        // The limit covers the whole error output, so the value must be shortened and not printed
        // in full.
        Assert.True(stderr.Length < 400, $"{stderr.Length} characters");
        Assert.DoesNotContain('\u001b', stderr);
    }

    /// <summary>
    /// The first string of each row is the expected message and the rest is the command line. A
    /// folder name of one space is treated like an empty one.
    /// </summary>
    [Theory]
    [InlineData("option --max-states needs a whole number, not \"abc\"", "solve", "gr0s3", "--max-states", "abc")]
    [InlineData("option --count needs a whole number, not \"1.5\"", "generate", "--size", "7x10", "--count", "1.5")]
    [InlineData("option --max-seconds needs a number, not \"fast\"", "sim", "gr0s3", "--moves", "R", "--max-seconds", "fast")]
    [InlineData("option --seed needs a whole number, not \"x\"", "sim", "gr0s3", "--moves", "R", "--seed", "x")]
    [InlineData("option --frame-delay needs a whole number, not \"zz\"", "play-stage", "gr0s3", "--frame-delay", "zz")]
    [InlineData("option --data-dir needs a folder, not an empty name", "--headless", "--script", "x.script", "--data-dir", "")]
    [InlineData("option --content needs a folder, not an empty name", "validate", "--content", " ")]
    [InlineData("option --content: \"/no/such/folder\" is not a folder", "validate", "--content", "/no/such/folder")]
    [InlineData("option --content: \"/no/such/folder\" is not a folder", "place", "gr0s3", "--league", "1", "--level", "1", "--content", "/no/such/folder")]
    public void A_value_an_option_cannot_take_is_one_line_naming_the_option(string message, params string[] args)
    {
        var (code, stdout, stderr) = Run(args);
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        // This is an exact comparison: prefix, message and the pointer to help must all match, and
        // only trailing newlines are dropped.
        Assert.Equal($"kickslide: {message} (see --help)", stderr.TrimEnd('\n'));
    }
}
