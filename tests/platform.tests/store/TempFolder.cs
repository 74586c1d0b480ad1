namespace Wreckfield.Platform.Tests.Store;

/// <summary>A fresh folder under the system temp folder, reachable by other users, deleted afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        // Not Directory.CreateTempSubdirectory: its 0700 folder would shut out the tests that run as another user.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "wreckfield-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        if (!OperatingSystem.IsWindows()) System.IO.File.SetUnixFileMode(Path, (UnixFileMode)0b111_101_101);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            // Tests leave folders read-only on purpose; give them back before deleting.
            if (!OperatingSystem.IsWindows())
                foreach (string dir in Directory.EnumerateDirectories(Path, "*", SearchOption.AllDirectories).Prepend(Path))
                    System.IO.File.SetUnixFileMode(dir, (UnixFileMode)0b111_111_111);
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
