/*
 * Takes the packaged archive through its own scripts and commands, each test in a temporary folder
 * whose "home" subfolder plays the player's home. ReleaseBuilds hands out the archive and keeps it
 * for the next test that wants the same version. From there the order is fixed: unpack,
 * install.sh, the commands in .local/bin, then uninstall.sh, as each step works on the files the
 * one before left behind. One test examines a single version closely, window included; the other
 * puts two versions in one home and plays without a window.
 */
namespace Kobu.Desktop.Tests.Release;

using System.Globalization;
using Kobu.Desktop.Tests.Harness;
using Kobu.Testing;

/// <summary>
/// The release as a player meets it: tools/package.sh builds the archive, which is unpacked and
/// installed into an empty home; the installed kobu opens the game under the virtual display; the
/// uninstaller takes everything out again but the player's data.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ReleasePackageTests(DisplayFixture display, ReleaseBuilds builds) : IClassFixture<ReleaseBuilds>
{
    /// <summary>
    /// Limit for tar, the two scripts and --version; past it ReleaseShell kills the process tree
    /// and throws. Playing a song and building the package have longer limits of their own.
    /// </summary>
    private static readonly TimeSpan ScriptTime = TimeSpan.FromMinutes(1);

    [Fact]
    public async Task ThePackagedReleaseInstallsRunsFromTheMenuCommandAndUninstallsCleanly()
    {
        // ReleaseShell strips DISPLAY from whatever it runs in a given home, so the screen is kept
        // here and handed to the windowed run explicitly.
        var screen = display.RequireDisplay();
        using var folder = new TempFolder("kobu-release");
        var version = GameInfo.Version;

        // package.sh gets no --version here, yet ReleaseBuilds looks for an archive named after
        // GameInfo.Version, so this also fails when the two disagree.
        var release = await UnpackAsync(await builds.ArchiveAsync(version, projectVersion: true), folder);
        // The whole top level is compared, so an extra entry fails as surely as a missing one. The
        // ordinal sort is needed because the file system lists entries in no set order.
        Assert.Equal(
            ["game", "install.sh", "kobu", "kobu.desktop", "kobu.png", "uninstall.sh"],
            Directory.EnumerateFileSystemEntries(release).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // Self-contained: the runtime is inside the executable; the native window and database libraries and the songs lie beside it.
        Assert.All(["Kobu", "libraylib.so", "libe_sqlite3.so", "Songs/songs.json"], f => Assert.True(File.Exists(Path.Combine(release, "game", f)), $"game/{f} is missing"));
        Assert.DoesNotContain(Directory.EnumerateFiles(Path.Combine(release, "game")), f => f.EndsWith(".dll", StringComparison.Ordinal));

        var home = Directory.CreateDirectory(folder.File("home")).FullName;
        var installed = await ReleaseShell.RunAsync("bash", [Path.Combine(release, "install.sh")], home, ScriptTime);
        Assert.True(installed.Code == 0, $"install.sh failed ({installed.Code}):\n{installed.Output}\n{installed.Errors}");
        var local = Path.Combine(home, ".local");
        var launcher = Path.Combine(local, "bin", "kobu");
        // The command is a link into the version's own folder. The target is followed to its end,
        // so a chain of links would do too; a plain file resolves to null and fails.
        Assert.Equal(Path.Combine(local, "lib", "kobu", version, "kobu"), new FileInfo(launcher).ResolveLinkTarget(returnFinalTarget: true)?.FullName);
        Assert.True(File.Exists(Path.Combine(local, "bin", "kobu-" + version)));
        var entry = File.ReadAllLines(Path.Combine(local, "share", "applications", "kobu.desktop"));
        Assert.Contains("Name=Kobu Run", entry);
        Assert.Contains("Icon=kobu", entry);
        // Contains compares whole lines of the entry, so the quotes and the full path must match
        // exactly, with nothing after them.
        Assert.Contains($"Exec=\"{launcher}\"", entry);
        AssertIsTheIcon(PngImage.Read(Path.Combine(local, "share", "icons", "hicolor", "256x256", "apps", "kobu.png")));

        var asked = await ReleaseShell.RunAsync(launcher, ["--version"], home, ScriptTime);
        Assert.Equal("Kobu Run " + version, asked.Output.Trim());

        var shot = folder.File("installed.png");
        await using (var game = GameProcess.StartInstalled(launcher, home, screen, "--screenshot", shot, "--after", "3"))
        {
            // The first frame is awaited before the window is looked for, so the search does not
            // use up its own shorter limit while the game starts.
            await game.WaitForLineAsync(l => l.StartsWith("first-frame-ms=", StringComparison.Ordinal), TimeSpan.FromSeconds(90));
            // Has to come before the wait for the exit: the window's properties can be read only
            // while the game runs.
            await AssertWindowNamedWithIconAsync(screen, game.Pid);
            var code = await game.WaitForExitAsync(TimeSpan.FromSeconds(60));
            Assert.True(code == 0, $"exit {code}\n{game.ErrorText}");
        }
        // Read only after the game has exited with 0, when the screenshot is no longer being
        // written.
        AssertShowsTheSignInScreen(PngImage.Read(shot));
        // The embedded server and the logs keep their data in the XDG data folder, as a run from the source does.
        var data = Path.Combine(local, "share", "kobu");
        Assert.True(File.Exists(Path.Combine(data, "server", "kobu.db")), "no database in the XDG data folder");
        Assert.True(File.Exists(Path.Combine(data, "logs", "kobu.log")), "no log in the XDG data folder");

        // Runs the uninstaller from the installed copy, not the unpacked release, since that is
        // the one a player still has after deleting the download.
        var removed = await ReleaseShell.RunAsync("bash", [Path.Combine(local, "lib", "kobu", version, "uninstall.sh")], home, ScriptTime);
        Assert.True(removed.Code == 0, $"uninstall.sh failed ({removed.Code}):\n{removed.Output}\n{removed.Errors}");
        // Counts files anywhere outside the data folder, and folders named kobu... or hicolor.
        // Shared folders such as .local/bin may stay behind empty. The separator in the first
        // filter keeps a sibling such as share/kobu-x from passing as player data.
        var left = Directory.EnumerateFileSystemEntries(home, "*", SearchOption.AllDirectories)
            .Where(p => !p.StartsWith(data + Path.DirectorySeparatorChar, StringComparison.Ordinal) && p != data)
            .Where(p => File.Exists(p) || Path.GetFileName(p).StartsWith("kobu", StringComparison.Ordinal) || Path.GetFileName(p) == "hicolor")
            .ToList();
        Assert.True(left.Count == 0, "left after uninstall: " + string.Join(", ", left));
        // The player's progress stays until they ask for it to go.
        Assert.True(File.Exists(Path.Combine(data, "server", "kobu.db")));
    }

    [Fact]
    public async Task TwoVersionsInstallSideBySideSharingThePlayersDataAndUninstallOneByOne()
    {
        using var folder = new TempFolder("kobu-release");
        var older = GameInfo.Version;
        // Raises the major number, so 1.4.2 gives 2.0.0: a version that always differs from the
        // project's own and sorts above it.
        var newer = $"{int.Parse(older.Split('.')[0], CultureInfo.InvariantCulture) + 1}.0.0";
        var home = Directory.CreateDirectory(folder.File("home")).FullName;
        var local = Path.Combine(home, ".local");
        var bin = Path.Combine(local, "bin");
        var entry = Path.Combine(local, "share", "applications", "kobu.desktop");
        var database = Path.Combine(local, "share", "kobu", "server", "kobu.db");

        await InstallAsync(await UnpackAsync(await builds.ArchiveAsync(older, projectVersion: true), folder), home);
        // Playing once creates the database, which must exist before the newer version is
        // installed for the comparison below to mean anything.
        await AssertPlaysAsync(Path.Combine(bin, "kobu"), home);
        var afterOlder = File.ReadAllBytes(database);
        await InstallAsync(await UnpackAsync(await builds.ArchiveAsync(newer, projectVersion: false), folder), home);

        // The newer one takes kobu and the menu; the older one stays whole and startable by its own command.
        Assert.Equal("Kobu Run " + newer, await VersionOfAsync(Path.Combine(bin, "kobu"), home));
        Assert.Equal("Kobu Run " + newer, await VersionOfAsync(Path.Combine(bin, "kobu-" + newer), home));
        Assert.Equal("Kobu Run " + older, await VersionOfAsync(Path.Combine(bin, "kobu-" + older), home));
        // Byte for byte, so neither the second install nor a --version call may touch the player's
        // data. It stands ahead of the next plays, which may write to it.
        Assert.Equal(afterOlder, File.ReadAllBytes(database));
        // Both play on the one data folder: the newer finds the older one's database and keeps it.
        await AssertPlaysAsync(Path.Combine(bin, "kobu-" + newer), home);
        // The older version plays last, on a database the newer one has just used, so the data
        // must stay readable in both directions.
        await AssertPlaysAsync(Path.Combine(bin, "kobu-" + older), home);

        await UninstallAsync(home, newer);
        // Removing the newer version must hand the plain kobu command back to the one that
        // remains, not leave it pointing at a deleted folder.
        Assert.Equal("Kobu Run " + older, await VersionOfAsync(Path.Combine(bin, "kobu"), home));
        Assert.False(File.Exists(Path.Combine(bin, "kobu-" + newer)));
        Assert.False(Directory.Exists(Path.Combine(local, "lib", "kobu", newer)));
        Assert.True(File.Exists(entry), "the menu entry went while a version is still installed");
        await AssertPlaysAsync(Path.Combine(bin, "kobu"), home);

        // The last one goes with the menu entry, and --purge takes the player's data too.
        await UninstallAsync(home, older, "--purge");
        Assert.False(File.Exists(Path.Combine(bin, "kobu")));
        Assert.False(File.Exists(entry));
        Assert.False(Directory.Exists(Path.Combine(local, "lib", "kobu")));
        // Only files are looked for, so empty folders may remain in the home.
        Assert.Empty(Directory.EnumerateFiles(home, "*", SearchOption.AllDirectories));
    }

    /// <summary>
    /// Each call unpacks into a folder with a fresh name, so two versions in one test never mix. No
    /// home is passed, as tar does not need the player's.
    /// </summary>
    private static async Task<string> UnpackAsync(string archive, TempFolder folder)
    {
        var unpacked = Directory.CreateDirectory(folder.File("unpacked-" + Guid.NewGuid().ToString("N"))).FullName;
        var untar = await ReleaseShell.RunAsync("tar", ["-xzf", archive, "-C", unpacked], null, ScriptTime);
        Assert.True(untar.Code == 0, untar.Errors);
        // Single throws unless the archive holds exactly one top-level folder.
        return Directory.EnumerateDirectories(unpacked).Single();
    }

    private static async Task InstallAsync(string release, string home)
    {
        var installed = await ReleaseShell.RunAsync("bash", [Path.Combine(release, "install.sh")], home, ScriptTime);
        Assert.True(installed.Code == 0, $"install.sh failed ({installed.Code}):\n{installed.Output}\n{installed.Errors}");
    }

    /// <summary>
    /// Works only for a version installed in this home, since the script is taken from that
    /// version's folder; options such as --purge are passed on to it.
    /// </summary>
    private static async Task UninstallAsync(string home, string version, params string[] options)
    {
        var removed = await ReleaseShell.RunAsync("bash", [Path.Combine(home, ".local", "lib", "kobu", version, "uninstall.sh"), .. options], home, ScriptTime);
        Assert.True(removed.Code == 0, $"uninstall.sh failed ({removed.Code}):\n{removed.Output}\n{removed.Errors}");
    }

    /// <summary>
    /// The exit code is not looked at; a command that fails shows up as a wrong version text in the
    /// caller's comparison.
    /// </summary>
    private static async Task<string> VersionOfAsync(string command, string home) => (await ReleaseShell.RunAsync(command, ["--version"], home, ScriptTime)).Output.Trim();

    /// <summary>A self-playing song without a window, on the installed game's embedded server and data folder.</summary>
    private static async Task AssertPlaysAsync(string command, string home)
    {
        var played = await ReleaseShell.RunAsync(command, ["--headless", "--autoplay", "--song", "0"], home, TimeSpan.FromMinutes(2));
        Assert.True(played.Code == 0, $"{command} could not play ({played.Code}):\n{played.Output}\n{played.Errors}");
        // Only the last line counts, so log lines before it do no harm: "ready\nresult: won" is
        // judged by "result: won". The exit code shows that the run ended well, this that the song
        // was won.
        Assert.StartsWith("result: won", played.Output.Trim().Split('\n')[^1], StringComparison.Ordinal);
    }

    private static void AssertIsTheIcon(PngImage icon)
    {
        // The size is checked first because the regions below are fixed pixel positions in a 256
        // by 256 picture.
        Assert.Equal((256, 256), (icon.Width, icon.Height));
        // Rounded corners are transparent; the middle is the orange coat, the top edge the sky.
        Assert.Equal(0, icon[1, 1].A);
        var coat = RegionStats.Of(icon, 60, 150, 20, 20);
        // Bounds on each channel's mean: (230, 150, 60) passes, while a grey (150, 150, 150) fails
        // on red and blue.
        Assert.True(coat.MeanR > 200 && coat.MeanG is > 120 and < 190 && coat.MeanB < 100, $"coat {coat}");
        var sky = RegionStats.Of(icon, 110, 8, 36, 10);
        // Blue is measured against red, not against a fixed value, so a lighter or darker sky
        // still passes: (120, 190, 230) leads by 110.
        Assert.True(sky.MeanB > sky.MeanR + 80, $"sky {sky}");
    }

    private static void AssertShowsTheSignInScreen(PngImage image)
    {
        // The regions below are places in a window of this size; at another size they would sample
        // different parts of the screen.
        Assert.Equal((540, 960), (image.Width, image.Height));
        var sky = RegionStats.Of(image, 0, 0, 540, 60);
        var grass = RegionStats.Of(image, 200, 345, 40, 18);
        var card = RegionStats.Of(image, 60, 400, 420, 20);
        Assert.True(sky.MeanB > sky.MeanR + 80, $"sky {sky}");
        Assert.True(grass.MeanG > grass.MeanR + 30 && grass.MeanG > grass.MeanB + 30, $"island {grass}");
        Assert.True(card.IsNear("#FFFFFF", 12), $"sign-in card {card}");
    }

    /// <summary>The window's title and icon as the desktop reads them (xprop), when the machine has it.</summary>
    private static async Task AssertWindowNamedWithIconAsync(string screen, int pid)
    {
        if (!XdoTool.IsInstalled || Tools.FindOnPath("xprop") is null)
        {
            return;
        }
        // Matching the process id as well as the title keeps another window called Kobu Run from
        // being taken for this one.
        var window = await new XdoTool(screen).FindWindowAsync(pid, "Kobu Run", TimeSpan.FromSeconds(20));
        var names = await Tools.RunAsync("xprop", ["-id", window, "WM_NAME", "WM_CLASS"], TimeSpan.FromSeconds(20), screen);
        Assert.Contains("WM_NAME(STRING) = \"Kobu Run\"", names.Output, StringComparison.Ordinal);
        // The menu entry's StartupWMClass ties the window to its entry and icon in the task bar.
        Assert.Contains("WM_CLASS(STRING) = \"Kobu Run\", \"Kobu Run\"", names.Output, StringComparison.Ordinal);
        // The format 32c makes xprop print the icon as plain 32-bit numbers. The property starts
        // with width and height, followed by the pixels, so the check below reads the size and
        // leaves the picture itself alone.
        var icon = await Tools.RunAsync("xprop", ["-id", window, "-f", "_NET_WM_ICON", "32c", "_NET_WM_ICON"], TimeSpan.FromSeconds(20), screen);
        Assert.StartsWith("_NET_WM_ICON(CARDINAL) = 256, 256, ", icon.Output, StringComparison.Ordinal);
    }
}
