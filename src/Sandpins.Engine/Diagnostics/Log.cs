namespace Sandpins.Engine;

/// <summary>
/// The debug log: plain lines to the console and to "log.txt" in the data folder (the previous run's log is
/// kept as "log.previous.txt"). The latest lines stay in memory for tests and the report.
/// </summary>
public sealed class Log : IDisposable
{
    public const int KeptLines = 2000;
    private readonly Queue<string> recent = new();
    private readonly StreamWriter? file;
    private readonly bool echoToConsole;

    private Log(StreamWriter writer)
    {
        file = writer;
    }

    /// <summary>A log that writes to <paramref name="stream"/> instead of a file (tests: a stream over a full disk).</summary>
    public static Log ToStream(Stream stream) => new(new StreamWriter(stream) { AutoFlush = true });

    public Log(string? dataFolder, bool echoToConsole = true)
    {
        this.echoToConsole = echoToConsole;
        if (dataFolder == null) return;
        try
        {
            var path = Path.Combine(dataFolder, "log.txt");
            if (File.Exists(path)) File.Move(path, Path.Combine(dataFolder, "log.previous.txt"), overwrite: true);
            file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"log file unavailable: {e.Message}");
        }
    }

    public IReadOnlyCollection<string> Recent => recent;
    public int ErrorCount { get; private set; }

    public void Info(string line) => Write("", line);
    public void Warning(string line) => Write("warning: ", line);

    /// <summary>A line for the file only, never echoed to the console: what native libraries under the game have to
    /// say (the terminal keeps to the game's own lines).</summary>
    public void Detail(string line) => Write("", line, echo: false);

    public void Error(string line)
    {
        ErrorCount++;
        Write("error: ", line);
    }

    public bool Contains(string line) => recent.Contains(line);

    private void Write(string prefix, string line, bool echo = true)
    {
        var text = prefix + line;
        recent.Enqueue(text);
        while (recent.Count > KeptLines) recent.Dequeue();
        if (echoToConsole && echo) Console.WriteLine(text);
        try { file?.WriteLine(text); } catch (IOException) { } catch (ObjectDisposedException) { }
    }

    /// <summary>Closes the file. A full disk may refuse the last buffered line; the game still exits cleanly.</summary>
    public void Dispose()
    {
        try { file?.Dispose(); }
        catch (IOException) { }
    }
}
