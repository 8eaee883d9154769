namespace App.Tests;

/// <summary>
/// A test against nginx: skipped with a message where nginx is not installed, except in CI (CI=true), where
/// it runs and fails, since CI installs nginx.
/// </summary>
public sealed class NginxFactAttribute : FactAttribute
{
    public NginxFactAttribute()
    {
        if (DevServer.NginxProcess.Executable is null && !DevServer.NginxProcess.InCI)
        {
            Skip = "nginx is not installed: install the Debian package nginx to run the tests against it (in CI they run)";
        }
    }
}
