namespace Kobu.Engine.Diagnostics;

using System.Text;

/// <summary>
/// Writes the debug log to "logs/kobu.log" under the data folder, rolling to kobu.1.log, kobu.2.log, ...
/// at a size and keeping a few old files. Secrets in JSON are masked. Thread-safe; it never throws:
/// an IO failure is reported once on the console and later lines are dropped until writing works again.
/// </summary>
public sealed class RollingFileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 1024 * 1024;
    public const int DefaultKeptFiles = 3;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object _gate = new();
    private readonly long _maxBytes;
    private readonly int _keptFiles;
    private readonly LogLevel _minimum;
    private readonly TextWriter? _warnings;
    private FileStream? _stream;
    private long _size;
    private bool _warned;
    private bool _disposed;

    public RollingFileLogSink(string dataFolder, long maxBytes = DefaultMaxBytes, int keptFiles = DefaultKeptFiles, LogLevel minimum = LogLevel.Info)
        : this(dataFolder, maxBytes, keptFiles, minimum, warnings: null)
    {
    }

    /// <param name="warnings">Where the one IO warning goes; the console's error stream when null.</param>
    internal RollingFileLogSink(string dataFolder, long maxBytes, int keptFiles, LogLevel minimum, TextWriter? warnings)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(keptFiles);
        FilePath = Path.Combine(dataFolder, "logs", "kobu.log");
        _maxBytes = maxBytes;
        _keptFiles = keptFiles;
        _minimum = minimum;
        _warnings = warnings;
    }

    public string FilePath { get; }

    /// <summary>The path of the n-th older file, 1 being the most recent.</summary>
    public string RolledPath(int n) =>
        Path.Combine(Path.GetDirectoryName(FilePath)!, "kobu." + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".log");

    public void Write(LogLevel level, string message)
    {
        if (level < _minimum)
        {
            return;
        }
        var line = Prefix(level) + SecretMask.MaskJson(message) + "\n";
        var bytes = Utf8.GetBytes(line);
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }
            try
            {
                var stream = _stream ?? Open();
                if (_size > 0 && _size + bytes.Length > _maxBytes)
                {
                    stream = Roll();
                }
                stream.Write(bytes);
                stream.Flush();
                _size += bytes.Length;
            }
            catch (Exception e)
            {
                Close();
                if (!_warned)
                {
                    _warned = true;
                    WarnOnce(e);
                }
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            Close();
        }
    }

    private FileStream Open()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        _stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _size = _stream.Length;
        return _stream;
    }

    private FileStream Roll()
    {
        Close();
        if (_keptFiles == 0)
        {
            File.Delete(FilePath);
        }
        else
        {
            File.Delete(RolledPath(_keptFiles));
            for (var n = _keptFiles - 1; n >= 1; n--)
            {
                if (File.Exists(RolledPath(n)))
                {
                    File.Move(RolledPath(n), RolledPath(n + 1));
                }
            }
            if (File.Exists(FilePath))
            {
                File.Move(FilePath, RolledPath(1));
            }
        }
        return Open();
    }

    private void Close()
    {
        try
        {
            _stream?.Dispose();
        }
        catch (IOException)
        {
            // Flushing a broken file fails again; the stream is dropped either way.
        }
        _stream = null;
    }

    private void WarnOnce(Exception e)
    {
        try
        {
            (_warnings ?? Console.Error).WriteLine($"[warn] Cannot write the log file {FilePath}: {e.Message}. Log lines are not kept in a file.");
        }
        catch (Exception)
        {
            // Not even the console answers; the sink stays silent.
        }
    }

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "[warn] ",
        LogLevel.Error => "[error] ",
        _ => "[info] ",
    };
}
