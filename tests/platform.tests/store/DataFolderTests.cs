/*
 * Checks how the data folder is picked from an override, an XDG value and a home path, first by
 * comparing returned strings, then by resolving an override against the real file system.
 */
using Wreckfield.Platform.Store;

namespace Wreckfield.Platform.Tests.Store;

public sealed class DataFolderTests
{
    [Theory]
    [InlineData("/games/saves", "/xdg", "/home/p", "/games/saves")]
    [InlineData(null, "/xdg/data", "/home/p", "/xdg/data/wreckfield")]
    [InlineData(null, "relative/data", "/home/p", "/home/p/.local/share/wreckfield")] // relative XDG values are invalid
    [InlineData("", "", "/home/p", "/home/p/.local/share/wreckfield")]
    [InlineData(null, null, "/home/p/", "/home/p/.local/share/wreckfield")]
    public void The_folder_follows_the_override_then_xdg_then_home(string? overridePath, string? xdg, string home, string expected)
    {
        if (OperatingSystem.IsWindows()) Assert.Skip("Unix paths");
        Assert.Equal(expected, DataFolder.Choose(overridePath, xdg, home));
    }

    [Fact]
    public void A_relative_override_becomes_absolute_and_is_created()
    {
        using var dir = new TempFolder();
        // Resolve needs a path relative to the current directory, so the temporary path is
        // rewritten that way. Two levels are used so that creation has to cover nested folders.
        string relative = Path.GetRelativePath(Environment.CurrentDirectory, Path.Combine(dir.Path, "a", "b"));
        string resolved = DataFolder.Resolve(relative);
        Assert.Equal(Path.Combine(dir.Path, "a", "b"), resolved);
        Assert.True(Directory.Exists(resolved));
    }
}
