using System.Diagnostics;
using System.Text.Json;
using Raylib_cs;
using Sandpins.Tests.Support;

namespace Sandpins.Tests.Program;

/// <summary>
/// The build players get, made the way the README says: a self-contained folder for Linux and one for Windows.
/// The Linux one is copied out of the build, the build deleted, and the copy started in a window with no .NET
/// of the machine's to lean on; the Windows one is checked for what it must hold.
/// </summary>
public class PublishTests
{
    private static string? RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Sandpins.slnx"))) return dir.FullName;
        return null;
    }

    private static void Publish(string repo, string runtime, string output, string artifacts)
    {
        // Its own artifacts folder, so the checkout's build (and this test run's) is left alone.
        var (code, log) = Exec("dotnet", ["publish", Path.Combine(repo, "src", "Sandpins"), "-c", "Release", "-r", runtime,
            "--self-contained", "-o", output, "--artifacts-path", artifacts, "--disable-build-servers", "-v", "q"], repo);
        Assert.True(code == 0, $"publish {runtime} failed:\n{log}");
    }

    private static (int code, string output) Exec(string file, IEnumerable<string> args, string workingDirectory,
        Dictionary<string, string>? environment = null)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = workingDirectory };
        foreach (var a in args) info.ArgumentList.Add(a);
        if (environment != null) foreach (var (k, v) in environment) info.Environment[k] = v;
        using var p = Process.Start(info)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(300_000)) { p.Kill(entireProcessTree: true); throw new TimeoutException(file + " " + string.Join(' ', args)); }
        return (p.ExitCode, stdout + stderr.Result);
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    private static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G'];

    /// <summary>The Windows subsystem field of a PE file: 2 is a windowed program, 3 a console one.</summary>
    private static int PeSubsystem(byte[] exe) => BitConverter.ToUInt16(exe, BitConverter.ToInt32(exe, 0x3C) + 24 + 68);

    [SkippableFact]
    public void The_linux_build_starts_from_a_copy_of_its_own_and_the_windows_build_is_complete()
    {
        var wrapper = WindowRunTests.Wrapper(out var skip);
        Skip.If(skip != null, skip);
        Skip.IfNot(OperatingSystem.IsLinux(), "the Linux build is started on Linux");
        var repo = RepoRoot();
        Skip.If(repo == null, "the tests run outside the repository, which has the project to publish");
        using var folder = new TempFolder();

        Publish(repo!, "win-x64", folder.File("win"), folder.File("artifacts-win"));
        foreach (var file in new[] { "Sandpins.exe", "raylib.dll", "coreclr.dll", "assets/LevelData/Level1.json", "assets/Fonts/DejaVuSans.ttf", "assets/Icon/sandpins.png" })
            Assert.True(File.Exists(Path.Combine(folder.File("win"), file)), $"the Windows build lacks {file}");
        var exe = File.ReadAllBytes(Path.Combine(folder.File("win"), "Sandpins.exe"));
        Assert.Equal(2, PeSubsystem(exe));
        Assert.True(exe.AsSpan().IndexOf(PngSignature) >= 0, "no icon in Sandpins.exe");
        Assert.False(File.Exists(Path.Combine(folder.File("win"), "sandpins.desktop")));

        Publish(repo!, "linux-x64", folder.File("linux"), folder.File("artifacts-linux"));
        var game = folder.File("elsewhere/Sandpins");
        CopyFolder(folder.File("linux"), game);
        Directory.Delete(folder.File("linux"), recursive: true);
        Directory.Delete(folder.File("artifacts-linux"), recursive: true);
        foreach (var file in new[] { "Sandpins", "libraylib.so", "libcoreclr.so", "sandpins.desktop", "install-desktop-entry.sh", "assets/Icon/sandpins.png" })
            Assert.True(File.Exists(Path.Combine(game, file)), $"the Linux build lacks {file}");
        var desktop = File.ReadAllText(Path.Combine(game, "sandpins.desktop"));
        Assert.Contains("Exec=Sandpins", desktop);
        Assert.Contains("Icon=sandpins", desktop);
        // Self-contained: the runtime travels in the folder.
        var runtimeConfig = JsonDocument.Parse(File.ReadAllText(Path.Combine(game, "Sandpins.runtimeconfig.json"))).RootElement;
        Assert.True(runtimeConfig.GetProperty("runtimeOptions").TryGetProperty("includedFrameworks", out _), runtimeConfig.ToString());

        // Started from another folder, with the machine's .NET pointed away, in a window.
        var run = folder.File("run");
        Directory.CreateDirectory(run);
        var shot = Path.Combine(run, "shot.png");
        var report = Path.Combine(run, "report.json");
        string[] args = ["--frames", "120", "--quiet", "--data-dir", Path.Combine(run, "data"), "--screenshot", shot, "--report", report];
        var (code, output) = wrapper == null
            ? Exec(Path.Combine(game, "Sandpins"), args, run, new() { ["DOTNET_ROOT"] = "/nonexistent" })
            : Exec(wrapper, ["-a", Path.Combine(game, "Sandpins"), .. args], run, new() { ["DOTNET_ROOT"] = "/nonexistent" });
        Assert.True(code == 0, output);
        var r = JsonDocument.Parse(File.ReadAllText(report)).RootElement;
        Assert.Equal(1, r.GetProperty("template").GetInt32());
        Assert.Equal(120, r.GetProperty("frames").GetInt32());
        var image = Raylib.LoadImage(shot);
        try
        {
            // The start card: its golden title drawn in the shipped font, and the Play button (centred above the
            // banner's strip).
            bool Gold(Color c) => c.R > 200 && c.G is > 150 and < 225 && c.B < 120;
            int up = (int)(Sandpins.Game.UI.BannerStrip.Height / 2);
            Assert.True(Enumerable.Range(130, 280).Count(x => Gold(Raylib.GetImageColor(image, x, 385 - up))) > 20, "no title on the start card");
            Assert.True(Enumerable.Range(160, 220).Count(x => Raylib.GetImageColor(image, x, 600 - up) is { R: > 200, G: > 100 and < 190, B: < 80 }) > 100,
                "no Play button on the start card");
        }
        finally { Raylib.UnloadImage(image); }
    }
}
