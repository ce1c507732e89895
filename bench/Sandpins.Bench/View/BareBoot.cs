using System.Diagnostics;
using Raylib_cs;

namespace Sandpins.Bench.View;

/// <summary>
/// The floor for the game's boot to its first frame: a bare raylib window of the game's size, cleared and shown once,
/// timed from the start of the process as the game's <c>bootToFirstFrameMs</c> is. <c>--msaa</c> asks for 4×
/// multisampling, as the game's window did before it became a setting.
/// Run: <c>xvfb-run -a dotnet run -c Release --project bench/Sandpins.Bench -- bare-boot [--msaa]</c>
/// </summary>
public static class BareBoot
{
    public static int Run(string[] args)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (args.Contains("--msaa") ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(540, 960, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.DarkBlue);
        Raylib.EndDrawing();
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Raylib.CloseWindow();
        Console.WriteLine(FormattableString.Invariant($"bare raylib: first frame on screen {ms:F0} ms after start"));
        return 0;
    }
}
