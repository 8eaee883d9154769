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

    [Fact]
    public async Task ExitAfterMainEndsTheRunOnceTheScriptsMainHasReturned()
    {
        string home = Directory.CreateTempSubdirectory("client-home-").FullName;
        try
        {
            using var client = new ClientProcess("--headless", "--exit-after-main", "--home", home);
            int? code = await client.ExitAsync(TimeSpan.FromMinutes(1));
            Assert.Equal(0, code);
            Assert.True(System.Text.RegularExpressions.Regex.IsMatch(client.Output + client.Errors, @"client: Main returned after \d+ ms \(frame \d+\)"), client.Output + client.Errors);
            Assert.Contains("GameInitComplete", client.Output + client.Errors, StringComparison.Ordinal);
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
