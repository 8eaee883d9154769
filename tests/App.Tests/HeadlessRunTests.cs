using App;

namespace App.Tests;

public class HeadlessRunTests
{
    [Fact]
    public void TheClientRunsTheGivenNumberOfFramesHeadlessAndExitsZero()
    {
        string home = Directory.CreateTempSubdirectory("client-home-").FullName;
        try
        {
            int code = ClientHost.Run(CommandLine.Parse(new[] { "--headless", "--frames", "120", "--home", home }));
            Assert.Equal(0, code);
            Assert.True(File.Exists(Path.Combine(home, "device-id")) || Directory.EnumerateFileSystemEntries(home).Any());
        }
        finally
        {
            Directory.Delete(home, true);
        }
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "many")]
    [InlineData("--bogus")]
    [InlineData("--home")]
    public void BadCommandLinesAreRefusedWithAMessage(params string[] args)
    {
        var ex = Assert.Throws<ArgumentException>(() => CommandLine.Parse(args));
        Assert.Contains("--", ex.Message, StringComparison.Ordinal);
    }
}
