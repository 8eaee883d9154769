namespace App.Tests;

/// <summary>
/// Content reloaded while the game runs from loose scripts: a saved prefab source rebuilds its bundle with the
/// content tool, the client takes the new bundle and the title screen builds itself again from it.
/// </summary>
[Collection(ClientProcessCollection.Name)]
public sealed class LiveContentTests
{
    [Fact]
    public async Task A_saved_prefab_source_rebuilds_its_bundle_and_the_screen_is_made_again_from_it()
    {
        string game = Directory.CreateTempSubdirectory("live-game-").FullName;
        string source = Path.Combine(ClientState.RepositoryRoot(), "demo");
        foreach (string file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(game, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        string prefab = Path.Combine(game, "content", "Prefabs", "Title", "TitlePanel.prefab.json");
        string text = File.ReadAllText(prefab);
        Assert.Contains("Fish Client", text, StringComparison.Ordinal);

        // no development servers: no hot update, so the bundles the game has are the ones this content builds
        using var client = ClientProcess.In(ClientProcess.AppBuildDir, "--headless", "--no-dev-servers", "--frames", "100000",
            "--home", Directory.CreateTempSubdirectory("live-content-home-").FullName, "--scripts", Path.Combine(game, "lua"));
        await Until(client, "title screen shown", 1, TimeSpan.FromSeconds(60));
        Assert.Contains("client: content from " + Path.Combine(game, "content"), All(client), StringComparison.Ordinal);

        File.WriteAllText(prefab, text.Replace("Fish Client", "Fish Client, rebuilt", StringComparison.Ordinal));
        await Until(client, "content reload: prefabs_title_titlepanel rebuilt and reloaded", 1, TimeSpan.FromSeconds(60));
        await Until(client, "title screen rebuilt after a live reload", 1, TimeSpan.FromSeconds(10));
        Assert.DoesNotContain("content reload: arts_", All(client), StringComparison.Ordinal);
    }

    private static string All(ClientProcess c) => c.Output + c.Errors;

    private static async Task Until(ClientProcess client, string text, int count, TimeSpan within)
    {
        var until = DateTime.UtcNow + within;
        while (System.Text.RegularExpressions.Regex.Count(All(client), System.Text.RegularExpressions.Regex.Escape(text)) < count)
        {
            Assert.False(client.HasExited, $"the client exited before '{text}'\n{All(client)}");
            Assert.True(DateTime.UtcNow < until, $"no '{text}'\n{All(client)}");
            await Task.Delay(50);
        }
    }
}
