namespace Sandpins.Engine;

/// <summary>The debug log of the running world, for code that has no object at hand.</summary>
public static class Debug
{
    #pragma warning disable RS0030 // the log facade: the running game's log
    public static void Log(string line) => World.Current?.Log.Info(line);
    public static void LogWarning(string line) => World.Current?.Log.Warning(line);
    public static void LogError(string line) => World.Current?.Log.Error(line);
    #pragma warning restore RS0030
}
