/*
 * Regenerates the overload source from its template into a temporary directory and compares it
 * with the checked-in copy, character for character. RepositoryRoot anchors both paths, and the
 * generator runs as a separate dotnet process whose output becomes the failure message.
 */
using System.Diagnostics;

namespace Scripting.Tests;

/// <summary>The checked-in overload shapes are what their template in tools/ gives.</summary>
public sealed class GeneratedOverloadsTests
{
    private static string? RepositoryRoot()
    {
        // Climbs from the test binaries to the first directory holding Client.sln; above the file
        // system root Parent is null, which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Client.sln")))
            {
                return dir.FullName;
            }
        }
        return null;
    }

    [Fact]
    public void The_overload_file_matches_its_template()
    {
        string? root = RepositoryRoot();
        Assert.NotNull(root);
        string template = Path.Combine(root, "tools", "Overloads", "generate.cs");
        string checkedIn = Path.Combine(root, "src", "Scripting", "Binding", "Overloads.g.cs");
        string output = Path.Combine(Directory.CreateTempSubdirectory("overloads-").FullName, "Overloads.g.cs");
        // DOTNET_HOST_PATH, when set, names the dotnet host to run; otherwise the plain name is
        // looked up on the PATH.
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            WorkingDirectory = root,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            ArgumentList = { "run", template, "--", output },
        };
        using var p = Process.Start(psi)!;
        string log = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(TimeSpan.FromMinutes(3)), "the generator did not finish");
        Assert.True(p.ExitCode == 0, log);
        Assert.True(File.ReadAllText(checkedIn) == File.ReadAllText(output),
            "src/Scripting/Binding/Overloads.g.cs differs from its template: run dotnet run tools/Overloads/generate.cs");
        Directory.Delete(Path.GetDirectoryName(output)!, true);
    }
}
