using Engine.Logging;

namespace App;

/// <summary>
/// The exclusive hold of one client on its application home, for the life of the process: two clients
/// on one home would rename each other's preference files, delete the data folder under each other's
/// copies and splice the log file. The hold is an operating-system lock on "client.lock" in the home,
/// released when the process ends, however it ends.
/// </summary>
public sealed class HomeLock : IDisposable
{
    public const string FileName = "client.lock";

    /// <summary>How often a waiting client tries the lock again.</summary>
    public static readonly TimeSpan RetryInterval = TimeSpan.FromMilliseconds(200);

    private readonly FileStream? _stream;

    private HomeLock(FileStream? stream)
    {
        _stream = stream;
    }

    /// <summary>Whether the home is really held (false when it cannot be written at all and nothing can be locked).</summary>
    public bool IsHeld => _stream is not null;

    /// <summary>
    /// Creates the home if needed and takes its lock. Null with <paramref name="error"/> (one line) when
    /// the home cannot be used or another client holds it and <paramref name="wait"/> is false; with
    /// <paramref name="wait"/>, waits until the other client ends. A home that cannot be written is not
    /// locked (no client can change it) and the start goes on.
    /// </summary>
    public static HomeLock? Acquire(string home, bool wait, out string? error, TextWriter? progress = null)
    {
        error = null;
        if (File.Exists(home))
        {
            error = $"client: cannot use the application home {home}: it is a file, not a folder";
            return null;
        }
        try
        {
            Directory.CreateDirectory(home);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"client: cannot use the application home {home}: {ex.Message}";
            return null;
        }
        string path = Path.Combine(home, FileName);
        bool told = false;
        while (true)
        {
            try
            {
                var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                return new HomeLock(stream);
            }
            catch (UnauthorizedAccessException ex)
            {
                Log.Warning($"client: the application home {home} cannot be written ({ex.Message}); it is not locked");
                return new HomeLock(null);
            }
            catch (IOException ex) when (Directory.Exists(path))
            {
                error = $"client: cannot use the application home {home}: {path} is a folder ({ex.Message})";
                return null;
            }
            catch (IOException) when (File.Exists(path))
            {
                if (!wait)
                {
                    error = $"client: the application home {home} is in use by another client; close it first, use another --home, or give --wait-for-home";
                    return null;
                }
                if (!told)
                {
                    progress?.WriteLine($"client: the application home {home} is in use by another client; waiting for it to end");
                    told = true;
                }
                Thread.Sleep(RetryInterval);
            }
            catch (IOException ex)
            {
                error = $"client: cannot use the application home {home}: {ex.Message}";
                return null;
            }
        }
    }

    public void Dispose() => _stream?.Dispose();
}
