/*
 * Calls CommandLine.Parse directly, without starting the program, and checks the options, exit
 * code and two text streams it gives back. Parse, the helper here, captures both streams in
 * memory. The tests hold the parser to three outcomes: options with code 0 to start the game, no
 * options with code 0 when help or the version was printed, and no options with code 2 when one
 * error line was written. The wording is compared in full, so changing a message or an option
 * means changing the expected text here as well.
 */
namespace Brakko.Desktop.Tests;

/// <summary>The parser itself, in process: the forms it takes, its messages and the --help text players know.</summary>
public sealed class CommandLineParserTests
{
    /// <summary>
    /// The closing quotes set the indentation that is stripped, and the two empty lines before them
    /// leave one blank line at the end of the expected text.
    /// </summary>
    const string Help = """
        Description:
          Brakko: swipe to throw shuriken, kunai and bombs at the numbered blocks.

        Usage:
          Brakko [options]

        Options:
          --size <WxH>             Window size in pixels, for example 540x960
          --fullscreen             Start in full screen (F11 toggles)
          --data-dir <DIR>         Folder for progress, settings, logs and screenshots
          --seed <N>               Seed for the game's random numbers
          --debug                  Debug mode
          --start-scene <NAME>     Screen to load once the start menu has set up the session
          --script <FILE>          Play timed input from a script file (see README)
          --replay <FILE>          Watch a recorded game (replays/last.txt, replays/best.txt in the data folder)
          --screenshot <FILE>      Save a PNG of the frame given by --at-frame
          --at-frame <N>           Frame for --screenshot (default 30)
          --exit-after-frames <N>  Quit after this many frames
          --safe-insets <T,R,B,L>  Pixels the screens keep clear at the top, right, bottom and left, as on a phone with cut-outs
          --fixed-step             Run each frame as 1/60 s of game time as fast as frames go (for scripts)
          -?, -h, --help           Show help and usage information
          --version                Show version information


        """;

    /// <summary>
    /// With no arguments, params passes an empty array, which stands for starting the game without
    /// options. The text is read out before the writers are disposed.
    /// </summary>
    static (HostOptions? options, int code, string output, string error) Parse(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var (options, code) = CommandLine.Parse(args, output, error);
        return (options, code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Help is honoured even after an unknown option, a malformed size or a repeated option. The
    /// exception is tested further down: directly after an option that needs a value, --help is
    /// taken as that value.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("-?")]
    [InlineData("/?")]
    [InlineData("/h")]
    [InlineData("--bogus", "--help")]
    [InlineData("--size", "12x", "-h")]
    [InlineData("--seed", "1", "--seed", "2", "--help")]
    public void HelpWinsOverEverythingElse(params string[] args)
    {
        var (options, code, output, error) = Parse(args);
        Assert.Null(options);
        Assert.Equal(0, code);
        // A raw string takes the line endings of its source file, so the expected text is
        // normalised before the comparison.
        Assert.Equal(Help.ReplaceLineEndings("\n"), output);
        Assert.Equal("", error);
    }

    [Fact]
    public void VersionAloneIsPrintedAndOtherwiseRefused()
    {
        var (options, code, output, _) = Parse("--version");
        Assert.Null(options);
        Assert.Equal(0, code);
        // Only the leading digits are matched, 1.2 for example, so a new version number does not
        // break the test.
        Assert.Matches(@"^\d+\.\d+", output);
        var bad = Parse("--version", "--debug");
        Assert.Equal(2, bad.code);
        Assert.Equal("brakko: --version option cannot be combined with other arguments.\n", bad.error.ReplaceLineEndings("\n"));
    }

    /// <summary>
    /// These cases also fix which error is reported first: with --size 12x --bogus the unknown
    /// option is named, not the bad size. An option that needs a value takes the next token even if
    /// it looks like an option, so --seed --debug complains about the seed. Nothing after = counts
    /// as a missing argument, whereas a separate empty string counts as a value and is refused as
    /// one. After a bare -- even --size is an ordinary argument.
    /// </summary>
    [Theory]
    [InlineData("brakko: Unrecognized command or argument '--bogus'.", "--bogus", "1")]
    [InlineData("brakko: Unrecognized command or argument 'extra'.", "--fullscreen", "extra")]
    [InlineData("brakko: Unrecognized command or argument 'yes'.", "--fullscreen=yes")]
    [InlineData("brakko: Unrecognized command or argument '2'.", "--seed", "1", "2")]
    [InlineData("brakko: Unrecognized command or argument '--size'.", "--", "--size", "540x960")]
    [InlineData("brakko: Unrecognized command or argument '--SIZE'.", "--SIZE", "540x960")]
    [InlineData("brakko: Unrecognized command or argument ''.", "")]
    [InlineData("brakko: Unrecognized command or argument '[suggest]'.", "[suggest]")]
    [InlineData("brakko: Unrecognized command or argument '[diagram]'.", "[diagram]", "--debug")]
    [InlineData("brakko: Unrecognized command or argument '--bogus'.", "--size", "12x", "--bogus")]
    [InlineData("brakko: Required argument missing for option: '--size'.", "--size")]
    [InlineData("brakko: Required argument missing for option: '--at-frame'.", "--at-frame=")]
    [InlineData("brakko: Option '--seed' expects a single argument but 2 were provided.", "--seed", "1", "--seed", "2")]
    [InlineData("brakko: Option '--fullscreen' expects a single argument but 2 were provided.", "--fullscreen", "true", "--fullscreen", "false")]
    [InlineData("brakko: invalid --size '--help': expected WxH between 64 and 8192, for example 540x960.", "--size", "--help")]
    [InlineData("brakko: invalid --size '12x': expected WxH between 64 and 8192, for example 540x960.", "--size:12x")]
    [InlineData("brakko: invalid --seed '--debug': expected a whole number.", "--seed", "--debug")]
    [InlineData("brakko: invalid --seed '': expected a whole number.", "--seed", "")]
    [InlineData("brakko: invalid --start-scene: empty name.", "--start-scene", " ")]
    public void BadCommandLinesSayWhatIsWrong(string message, params string[] args)
    {
        var (options, code, output, error) = Parse(args);
        Assert.Null(options);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        // The whole error text is compared, so a second message would fail: --bogus 1 reports only
        // --bogus, although the 1 is left over too.
        Assert.Equal(message + "\n", error.ReplaceLineEndings("\n"));
    }

    [Fact]
    public void EveryFormOfAValueIsTaken()
    {
        // Values come after =, after a colon or as the next token. The false after --debug is
        // taken as its value, and --weird becomes the folder name despite its dashes.
        var (options, code, _, error) = Parse("--size=540x960", "--seed:-5", "--fullscreen", "--debug", "false", "--data-dir", "--weird", "--at-frame", "7",
            "--exit-after-frames=90", "--safe-insets", "60,0,40,0", "--start-scene", "1_Game", "--fixed-step");
        // Passing the parser's error as the message makes a refusal explain itself when this
        // fails.
        Assert.True(options != null, error);
        Assert.Equal(0, code);
        Assert.Equal((540, 960), (options.Width, options.Height));
        Assert.Equal(-5, options.Seed);
        Assert.True(options.FullScreen);
        Assert.False(options.Debug);
        Assert.Equal("--weird", options.DataDir);
        Assert.Equal(7, options.ScreenshotFrame);
        Assert.Equal(90, options.ExitAfterFrames);
        // The order is top, right, bottom, left, so 60 is kept clear at the top and 40 at the
        // bottom.
        Assert.Equal((60, 0, 40, 0), options.SafeInsets);
        Assert.Equal("1_Game", options.StartScene);
        Assert.True(options.FixedStep);
        // An empty command line is valid and shows the defaults, including frame 30 as the help
        // text promises.
        var none = Parse();
        Assert.NotNull(none.options);
        Assert.False(none.options.FullScreen);
        Assert.False(none.options.FixedStep);
        Assert.Equal(30, none.options.ScreenshotFrame);
    }

    [Fact]
    public void ArgumentsComeFromAnAtFile()
    {
        string file = Path.Combine(Path.GetTempPath(), "brakko-test-args-" + Guid.NewGuid().ToString("N")[..8] + ".txt");
        // The file tries a comment line, an option and value sharing a line, surrounding spaces,
        // and quotes that must not end up in the scene name.
        File.WriteAllText(file, "# window\n--size 600x1000\n  --start-scene \"1_Game\"  \n");
        try
        {
            // An ordinary option follows the file, showing that the two sources are combined.
            var (options, _, _, error) = Parse("@" + file, "--debug");
            Assert.True(options != null, error);
            Assert.Equal((600, 1000), (options.Width, options.Height));
            Assert.Equal("1_Game", options.StartScene);
            Assert.True(options.Debug);
        }
        finally
        {
            File.Delete(file);
        }
        // The finally block has just deleted the file, so the same path now serves as the missing
        // one.
        var missing = Parse("@" + file);
        Assert.Equal(2, missing.code);
        Assert.Equal("brakko: Response file not found '" + file + "'.\n", missing.error.ReplaceLineEndings("\n"));
    }
}
