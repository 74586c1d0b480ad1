/*
 * Checks which folder is picked for pictures, given environment variables and the text of a
 * user-dirs.dirs file. Both inputs are passed to PicturesFolder.Choose as delegates, so the test
 * touches neither the real environment nor the disk. Each row states the variables, the file text
 * and the expected path, and the rows that cannot be used fall back to Pictures under the home.
 */
using Wreckfield.Platform.Store;

namespace Wreckfield.Platform.Tests.Store;

public sealed class PicturesFolderTests
{
    const string Home = "/home/p";

    // env: "NAME=value;NAME=value"; dirs: the text of ~/.config/user-dirs.dirs (or of $XDG_CONFIG_HOME's), null when it is missing.
    [Theory]
    [InlineData("", null, "/home/p/Pictures")]
    [InlineData("XDG_PICTURES_DIR=/media/shots", null, "/media/shots")]
    [InlineData("XDG_PICTURES_DIR=shots", null, "/home/p/Pictures")] // relative: invalid, ignored
    [InlineData("XDG_PICTURES_DIR=/home/p", null, "/home/p/Pictures")] // the home itself means "none"
    [InlineData("XDG_PICTURES_DIR=/media/shots", "XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/media/shots")] // the variable wins
    [InlineData("", "# written by xdg-user-dirs-update\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n", "/home/p/Bilder")]
    [InlineData("", "XDG_PICTURES_DIR=\"/srv/photos\"", "/srv/photos")]
    [InlineData("", "XDG_PICTURES_DIR=\"$HOME/Old\"\nXDG_PICTURES_DIR=\"$HOME/New\"", "/home/p/New")] // the last line wins
    [InlineData("", "XDG_PICTURES_DIR=\"$HOME/\"", "/home/p/Pictures")]
    [InlineData("", "XDG_PICTURES_DIR=\"$HOME\"", "/home/p/Pictures")]
    [InlineData("", "  XDG_PICTURES_DIR=\"$HOME/My Pictures\"  ", "/home/p/My Pictures")]
    [InlineData("", "#XDG_PICTURES_DIR=\"$HOME/Commented\"", "/home/p/Pictures")]
    [InlineData("", "XDG_PICTURES_DIR=$HOME/Unquoted", "/home/p/Pictures")]
    [InlineData("", "XDG_PICTURES_DIR=\"Relative\"", "/home/p/Pictures")]
    [InlineData("", "XDG_PICTURES_DIR=\"$(rm -rf ~)\"", "/home/p/Pictures")] // never run: not a path we can use
    [InlineData("", "XDG_PICTURES_DIR=\"$HOME/$USER/shots\"", "/home/p/Pictures")] // only $HOME expands
    [InlineData("", "XDG_PICTURES_DIR=\"${HOME}/shots\"", "/home/p/Pictures")]
    [InlineData("", "XDG_PICTURES_DIR=\"$HOMEDIR/shots\"", "/home/p/Pictures")]
    [InlineData("", "XDG_PICTURES_DIR=\"`id`\"", "/home/p/Pictures")]
    [InlineData("", "XDG_PICTURES_DIR=\"$HOME/../other/Pictures\"", "/home/other/Pictures")]
    [InlineData("XDG_CONFIG_HOME=/etc/p", "XDG_PICTURES_DIR=\"$HOME/FromConfigHome\"", "/home/p/FromConfigHome")]
    public void The_pictures_folder_follows_the_variable_then_user_dirs_then_home(string env, string? dirs, string expected)
    {
        if (OperatingSystem.IsWindows()) Assert.Skip("Unix paths");
        // The limit of 2 splits only at the first '=', so a value may itself contain one. An empty
        // env yields no entries, and a name given twice would make ToDictionary throw.
        var vars = env.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(kv => kv.Split('=', 2)).ToDictionary(kv => kv[0], kv => kv[1]);
        vars["HOME"] = Home;
        // With XDG_CONFIG_HOME=/etc/p the file is expected at /etc/p/user-dirs.dirs, otherwise
        // under /home/p/.config.
        string configDir = vars.TryGetValue("XDG_CONFIG_HOME", out var c) ? c : Home + "/.config";
        var asked = new List<string>();
        // An unset variable comes back as null. The reader records each path it is asked for and
        // hands out the text only for the expected one, so looking elsewhere finds nothing.
        string chosen = PicturesFolder.Choose(n => vars.GetValueOrDefault(n), path => { asked.Add(path); return path == configDir + "/user-dirs.dirs" ? dirs : null; });
        Assert.Equal(expected, chosen);
        // Passes on an empty list too, so rows settled by the variable need not read the file.
        Assert.All(asked, p => Assert.Equal(configDir + "/user-dirs.dirs", p));
    }
}
