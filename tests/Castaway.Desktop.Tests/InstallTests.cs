using System.Diagnostics;
using Xunit;

namespace Castaway.Desktop.Tests;

/// <summary>
/// The game as a player installs it: published with the command the README gives, copied to a new place under a
/// new name, started from elsewhere, put in the desktop's menu.
/// </summary>
/// <remarks>
/// Publishing compiles the game ahead of time on every core; it runs alone, after the window tests, so it does not
/// starve their frames.
/// </remarks>
[Collection(nameof(InstallTests))]
public class InstallTests
{
    private static (int code, string output) Command(string file, IEnumerable<string> args, string? workingDir = null,
        IDictionary<string, string>? environment = null, int timeoutSeconds = 60)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (workingDir != null) psi.WorkingDirectory = workingDir;
        if (environment != null) foreach (var (k, v) in environment) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            return (-1, $"{file} timed out after {timeoutSeconds} s\n{stdout.Result}{stderr.Result}");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    [Fact]
    public void A_published_folder_moved_and_renamed_starts_plays_a_level_and_joins_the_desktop_menu()
    {
        var root = GameProcess.RepoRoot();
        var work = GameProcess.NewDataDir();
        var published = Path.Combine(work, "published");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        // The README's command, building on its own away from the tree's bin and obj, which these tests use.
        var publish = Command(dotnet, new[] { "publish", "src/Castaway.Desktop", "-c", "Release", "-o", published,
            $"-p:CastawayBuildRoot={Path.Combine(work, "build")}", "--disable-build-servers", "-nologo" }, root, timeoutSeconds: 600);
        Assert.True(publish.code == 0, publish.output);
        Assert.DoesNotContain("warning", publish.output);

        var game = Path.Combine(work, "elsewhere", "Castaway Game");
        GameProcess.CopyTree(published, game);
        Directory.Delete(published, recursive: true);
        var program = Path.Combine(game, "castaway");
        Assert.Equal(new[] { "castaway", "castaway.desktop", "castaway.png", "content", "install-desktop-entry.sh", "libraylib.so" },
            Directory.GetFileSystemEntries(game).Select(Path.GetFileName).Order(StringComparer.Ordinal));

        var version = Command(program, new[] { "--version" }, workingDir: "/");
        Assert.True(version.code == 0, version.output);
        Assert.StartsWith("Castaway ", version.output);

        // Played headless from the root folder, so only the folder's own content can be found.
        var play = GameProcess.Run(new[] { "--headless", "--level", "0", "--autoplay" }, program: program, workingDir: "/", timeout: TimeSpan.FromSeconds(120));
        Assert.True(play.ExitCode == 0, play.ToString());
        Assert.Contains("level 0 mode 0 complete", play.Stdout);

        // And in a window: the program's own raylib draws the level.
        var shot = Path.Combine(work, "level.png");
        var window = GameProcess.Run(new[] { "--fixed-step", "--level", "0", "--screenshot", shot, "--screenshot-at", "3", "--quit-after", "3.2" },
            window: true, program: program, workingDir: "/", timeout: TimeSpan.FromSeconds(90));
        Assert.True(window.ExitCode == 0, window.ToString());
        var picture = Png.Load(shot);
        var colours = new HashSet<(byte, byte, byte)>();
        for (int y = 0; y < picture.Height; y += 16)
            for (int x = 0; x < picture.Width; x += 16) colours.Add(picture[x, y]);
        Assert.True(colours.Count > 50, $"the level drew only {colours.Count} colours");

        // The icon the game drew at publishing: a round badge on a clear ground.
        var icon = Png.Load(Path.Combine(game, "castaway.png"));
        Assert.Equal((256, 256), (icon.Width, icon.Height));
        Assert.Equal(0, icon.Alpha(2, 2));
        Assert.Equal(255, icon.Alpha(128, 128));
        Assert.Equal(255, icon.Alpha(128, 220));

        // The menu entry points at the folder where it now is, spaces and all.
        var xdg = Path.Combine(work, "xdg");
        var env = new Dictionary<string, string> { ["XDG_DATA_HOME"] = xdg };
        var install = Command("sh", new[] { Path.Combine(game, "install-desktop-entry.sh") }, workingDir: "/", environment: env);
        Assert.True(install.code == 0, install.output);
        var entry = File.ReadAllLines(Path.Combine(xdg, "applications", "castaway.desktop"));
        Assert.Contains("[Desktop Entry]", entry);
        Assert.Contains($"Exec=\"{program}\"", entry);
        Assert.Contains($"TryExec={program}", entry);
        Assert.Contains($"Icon={Path.Combine(game, "castaway.png")}", entry);
        Assert.Contains("Name=Castaway", entry);
        var remove = Command("sh", new[] { Path.Combine(game, "install-desktop-entry.sh"), "--remove" }, environment: env);
        Assert.True(remove.code == 0, remove.output);
        Assert.False(File.Exists(Path.Combine(xdg, "applications", "castaway.desktop")));
    }

    [Fact]
    public void A_built_folder_copied_elsewhere_carries_its_content_and_runs()
    {
        var copy = Path.Combine(GameProcess.NewDataDir(), "castaway build");
        GameProcess.CopyTree(Path.GetDirectoryName(GameProcess.GameDll)!, copy);
        var run = GameProcess.Run(new[] { "--headless", "--scene", "MainMenu", "--quit-after", "2" },
            program: Path.Combine(copy, "castaway.dll"), workingDir: "/");
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains($"{copy}/content", run.LogText);
    }
}

[CollectionDefinition(nameof(InstallTests), DisableParallelization = true)]
public sealed class InstallTestsRunAlone;
