namespace Tools.Tests;

/// <summary>A table of tests against nginx, skipped like <see cref="NginxFactAttribute"/>.</summary>
public sealed class NginxTheoryAttribute : TheoryAttribute
{
    public NginxTheoryAttribute()
    {
        if (DevServer.NginxProcess.Executable is null && !DevServer.NginxProcess.InCI)
        {
            Skip = "nginx is not installed: install the Debian package nginx to run the tests against it (in CI they run)";
        }
    }
}
