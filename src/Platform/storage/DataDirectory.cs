namespace Gridline.Platform.Storage;

/// <summary>
/// The folder that holds the player's progress, the log, the lock and the local services' own
/// files. Registered as an engine service so the stand-ins can put their files beside the store.
/// </summary>
public sealed class DataDirectory
{
    public const string AppFolder = "gridline";

    public DataDirectory(string path) => Path = System.IO.Path.GetFullPath(path);

    public string Path { get; }

    /// <summary>Full path of a file in the data directory.</summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>
    /// The directory to use: <paramref name="overridePath"/> if given, else $XDG_DATA_HOME/gridline
    /// (an absolute $XDG_DATA_HOME only, as the base-directory rules ask), else the platform's
    /// local application data folder.
    /// </summary>
    public static string Resolve(string? overridePath, Func<string, string?>? environment = null)
    {
        if (!string.IsNullOrWhiteSpace(overridePath)) return System.IO.Path.GetFullPath(overridePath);
        environment ??= Environment.GetEnvironmentVariable;
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)) return System.IO.Path.Combine(xdg, AppFolder);
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(local)) local = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(local, AppFolder);
    }
}

/// <summary>
/// An operating-system lock on a file in the data directory, held for the life of the process,
/// so that a second copy of the game cannot write the same store. The lock goes with the
/// process, so a crash never leaves a stale lock behind.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "gridline.lock";

    private readonly FileStream stream;

    private DataDirectoryLock(FileStream stream, string? note)
    {
        this.stream = stream;
        Note = note;
    }

    /// <summary>What the log should say about the lock file (a link found in its place), or null.</summary>
    public string? Note { get; }

    /// <summary>
    /// The lock, or null when another process holds it. A symbolic link under the lock's name is
    /// removed (the link only) and a file made in its place, since taking the lock writes the file.
    /// </summary>
    public static DataDirectoryLock? TryAcquire(string directory)
    {
        // A lock let go a moment ago can still be held by a child process that another thread of
        // this process is starting: the child shares the open lock file until it runs its own
        // program. So a busy lock is asked again a few times before the folder counts as in use.
        for (int attempt = 0; ; attempt++)
        {
            var held = TryAcquireOnce(directory);
            if (held is not null || attempt == BusyRetries) return held;
            Thread.Sleep(BusyRetryMilliseconds);
        }
    }

    private const int BusyRetries = 8;
    private const int BusyRetryMilliseconds = 25;

    private static DataDirectoryLock? TryAcquireOnce(string directory)
    {
        Directory.CreateDirectory(directory);
        var path = System.IO.Path.Combine(directory, FileName);
        string? note = null;
        FileStream fs;
        try
        {
            // FileShare.None takes an exclusive advisory lock (flock on Unix, a share lock on Windows).
            fs = OpenLockFile(path);
        }
        catch (LinkRefusedException)
        {
            NoFollowFile.RemoveLink(path);
            note = $"{path} was a symbolic link; removed the link and made the lock file in its place";
            try
            {
                fs = OpenLockFile(path);
            }
            catch (LinkRefusedException)
            {
                // Put back at once: someone is at work in the folder, which is not a busy lock.
                throw;
            }
            catch (IOException)
            {
                return null;
            }
        }
        catch (IOException)
        {
            return null;
        }

        try
        {
            // The process id helps whoever looks at a busy directory; the lock itself is what counts.
            fs.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
            fs.Write(pid);
            fs.Flush();
        }
        catch (IOException)
        {
            // The lock is held even if the note cannot be written.
        }

        return new DataDirectoryLock(fs, note);
    }

    private static FileStream OpenLockFile(string path) => NoFollowFile.Open(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);

    public void Dispose() => stream.Dispose();
}
