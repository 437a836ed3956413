using System.Text;

namespace Sideways.Engine.Logging;

/// <summary>The log file: sideways.log, with the previous run's file kept as sideways.log.1.</summary>
internal sealed class LogFileSink : IDisposable
{
    public const string FileName = "sideways.log";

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
        if (File.Exists(path))
            File.Move(path, path + ".1", overwrite: true);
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
