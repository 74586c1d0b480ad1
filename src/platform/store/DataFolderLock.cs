namespace Wreckfield.Platform.Store;

/// <summary>
/// An exclusive hold on a data folder for one running game, so two games never keep rival copies of one save. It is an
/// advisory lock on <c>wreckfield.lock</c> in the folder; the system drops it when the process ends, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>Name of the lock file inside the data folder.</summary>
    public const string FileName = "wreckfield.lock";

    /// <summary>What a second game on the same folder tells the player before it quits.</summary>
    public const string HeldMessage = "Wreckfield is already running with this save";

    readonly FileStream? _file;

    DataFolderLock(FileStream? file) => _file = file;

    /// <summary>
    /// Takes the folder, or returns null when another game holds it. A folder where no lock file can be made (read-only,
    /// missing) is not refused: such a session cannot save anyway, and the store says so.
    /// </summary>
    public static DataFolderLock? TryTake(string folder)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            // FileShare.None is an exclusive flock() on Unix and a share lock on Windows: both die with the process.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                // The holder's process id, for a person wondering which game holds the folder.
                file.SetLength(0);
                file.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n"));
                file.Flush();
            }
            catch (IOException) { }
            return new DataFolderLock(file);
        }
        catch (IOException e) when (IsHeld(e))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"cannot make the lock file {path} ({e.Message}); going on without one");
            return new DataFolderLock(null);
        }
    }

    // Only "someone holds it" refuses the folder: a read-only or full file system is the store's to report, not a rival game.
    static bool IsHeld(IOException e) => (e.HResult & 0xFFFF) switch
    {
        11 or 35 => true,   // EWOULDBLOCK from flock() (Linux, macOS)
        32 or 33 => true,   // ERROR_SHARING_VIOLATION, ERROR_LOCK_VIOLATION (Windows)
        _ => false,
    };

    /// <summary>Lets the folder go.</summary>
    public void Dispose() => _file?.Dispose();
}
