/*
 * Checks that CommandLine.Parse turns arguments into options, or returns null and an error text
 * when one is bad, and that Program.Main answers an unknown option with exit code 2 and the usage
 * text on standard error.
 */
using Keepwright.Core;

namespace Keepwright.Tests.Platform;

public class CommandLineTests
{
    [Fact]
    public void EveryOptionIsParsed()
    {
        // The values -7 and -7200.5 start with a dash, yet must be read as belonging to the option
        // before them.
        var o = CommandLine.Parse(new[]
        {
            "--data-dir", "/tmp/kw", "--frames", "90", "--screenshot", "a.png", "--language", "ru",
            "--seed", "-7", "--window", "400x800", "--verbose", "--script", "play.txt", "--clock-offset", "-7200.5",
        }, out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal("/tmp/kw", o!.DataDir);
        Assert.Equal(90, o.Frames);
        Assert.Equal("a.png", o.Screenshot);
        Assert.Equal("ru", o.Language);
        Assert.Equal(-7, o.Seed);
        Assert.Equal((400, 800), (o.WindowWidth, o.WindowHeight));
        Assert.True(o.Verbose);
        Assert.Equal("play.txt", o.Script);
        Assert.Equal(-7200.5, o.ClockOffset);
        Assert.False(o.Help);
    }

    [Fact]
    public void DefaultsWithoutArguments()
    {
        var o = CommandLine.Parse(Array.Empty<string>(), out _)!;
        Assert.Equal((540, 1170), (o.WindowWidth, o.WindowHeight));
        // Null means the option was not given, unlike the window size and clock offset, which have
        // default values.
        Assert.Null(o.Frames);
        Assert.Null(o.Language);
        Assert.Null(o.Script);
        Assert.Equal(0, o.ClockOffset);
    }

    /// <summary>
    /// Covers an unknown name, missing values, wrong types and numbers out of range. NaN has its
    /// own row because it parses as a double.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames")]
    [InlineData("--language", "de")]
    [InlineData("--window", "400")]
    [InlineData("--window", "axb")]
    [InlineData("--seed", "1.5")]
    [InlineData("--data-dir")]
    [InlineData("--script")]
    [InlineData("--clock-offset", "soon")]
    [InlineData("--clock-offset", "NaN")]
    [InlineData("--clock-offset")]
    public void BadArgumentsAreRefused(params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void UnknownOptionExitsWithTwoAndUsage()
    {
        var err = new StringWriter();
        // Console.Error is shared by the whole process, so the finally puts it back even when the
        // exit code is wrong.
        var old = Console.Error;
        Console.SetError(err);
        try { Assert.Equal(2, Keepwright.Program.Main(new[] { "--nope" })); }
        finally { Console.SetError(old); }
        Assert.Contains("unknown option '--nope'", err.ToString());
        Assert.Contains("Usage:", err.ToString());
    }
}
