using System.Text;

namespace Sideways.Engine.Logging;

/// <summary>
/// The log file: sideways.log for this run, with the runs before kept as sideways.log.1 (the last) to
/// sideways.log.4, so the last five runs are on disk.
/// </summary>
internal sealed class LogFileSink : IDisposable
{
    public const string FileName = "sideways.log";

    /// <summary>Runs kept, this one included.</summary>
    public const int KeptRuns = 5;

    private readonly TextWriter _writer;

    internal LogFileSink(TextWriter writer, string path)
    {
        _writer = writer;
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>Creates the directory, rotates the previous file and opens a fresh one. Throws on I/O failure.</summary>
    public static LogFileSink Open(string directory)
    {
        Directory.CreateDirectory(directory);
        var path = Path.Combine(directory, FileName);
        for (var n = KeptRuns - 1; n >= 1; n--)
        {
            var older = n == 1 ? path : $"{path}.{n - 1}";
            if (File.Exists(older))
                File.Move(older, $"{path}.{n}", overwrite: true);
        }
        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        // Flushed per line so a crash keeps everything up to its last message.
        return new LogFileSink(new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true }, path);
    }

    public void WriteLine(string line) => _writer.WriteLine(line);

    public void Dispose()
    {
        try
        {
            _writer.Dispose();
        }
        catch (Exception)
        {
            // Already failing or closed; nothing more to save.
        }
    }
}
