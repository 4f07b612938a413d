/*
 * Exercises the file log sink on real files in a temporary folder for each test. The tests write
 * lines through the sink and then read the files back, mostly while the sink is still open, so a
 * line has to be in the file once Write returns. They cover line format, rolling by size,
 * concurrent writers and masking, and they pin down that a sink that cannot write, or is already
 * disposed, drops lines without throwing.
 */
namespace Kobu.Engine.Tests.Diagnostics;

using Kobu.Engine.Diagnostics;
using Kobu.Engine.Tests.Storage;
using Kobu.Testing;
using Xunit;

public class RollingFileLogSinkTests
{
    [Fact]
    public void WritesLevelledLinesToTheLogFileUnderTheDataFolder()
    {
        using var folder = new TempFolder();
        // The test does not create the data folder, so the sink has to make it together with the
        // logs folder inside it.
        using var sink = new RollingFileLogSink(Path.Combine(folder.Path, "data"));

        sink.Write(LogLevel.Info, "started");
        sink.Write(LogLevel.Warning, "careful");
        // A line break inside a message is written as it stands: the second line gets no level
        // prefix, so one entry can span several lines of the file.
        sink.Write(LogLevel.Error, "two\nlines é");

        Assert.Equal(Path.Combine(folder.Path, "data", "logs", "kobu.log"), sink.FilePath);
        Assert.Equal("[info] started\n[warn] careful\n[error] two\nlines é\n", File.ReadAllText(sink.FilePath));
    }

    [Fact]
    public void AppendsToTheFileOfAnEarlierRunAndSkipsLevelsBelowTheMinimum()
    {
        using var folder = new TempFolder();
        // The first sink is disposed before the second opens the same file, as in two runs one
        // after the other.
        using (var first = new RollingFileLogSink(folder.Path))
        {
            first.Write(LogLevel.Info, "run 1");
        }

        using var second = new RollingFileLogSink(folder.Path, minimum: LogLevel.Warning);
        second.Write(LogLevel.Info, "chatter");
        second.Write(LogLevel.Error, "run 2");

        Assert.Equal("[info] run 1\n[error] run 2\n", File.ReadAllText(second.FilePath));
    }

    [Fact]
    public void RollsAtTheSizeLimitKeepingTheNewestLinesInOrder()
    {
        using var folder = new TempFolder();
        using var sink = new RollingFileLogSink(folder.Path, maxBytes: 100, keptFiles: 3);
        var lines = Enumerable.Range(0, 60).Select(i => $"line {i:D3}").ToList();

        foreach (var line in lines)
        {
            sink.Write(LogLevel.Info, line);
        }

        // Ordered from oldest to newest: a higher number means an older file, and FilePath is the
        // one being written.
        var files = new[] { sink.RolledPath(3), sink.RolledPath(2), sink.RolledPath(1), sink.FilePath };
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, 100));
        Assert.False(File.Exists(sink.RolledPath(4)));
        var kept = files.SelectMany(File.ReadAllLines).ToList();
        // Takes the expected start from the number of lines found, so it checks that what is kept
        // is an unbroken run up to the last line, whatever the number of lines per file.
        Assert.Equal(lines.Skip(lines.Count - kept.Count).Select(l => "[info] " + l), kept);
        Assert.Equal("[info] line 059", kept[^1]);
    }

    [Fact]
    public void ALineLongerThanTheLimitStillGetsWritten()
    {
        using var folder = new TempFolder();
        // Both entries exceed 10 bytes, the first with 13 and the second with 58. The limit
        // therefore decides when to roll, not whether a line is written: the long line moves the
        // short one to the rolled file and gets a file to itself.
        using var sink = new RollingFileLogSink(folder.Path, maxBytes: 10, keptFiles: 1);

        sink.Write(LogLevel.Info, "short");
        sink.Write(LogLevel.Info, new string('x', 50));

        Assert.Equal("[info] short\n", File.ReadAllText(sink.RolledPath(1)));
        Assert.Equal("[info] " + new string('x', 50) + "\n", File.ReadAllText(sink.FilePath));
    }

    [Fact]
    public void LinesFromManyThreadsStayWhole()
    {
        using var folder = new TempFolder();
        using var sink = new RollingFileLogSink(folder.Path);

        Parallel.For(0, 8, thread =>
        {
            for (var i = 0; i < 300; i++)
            {
                sink.Write(LogLevel.Info, $"thread {thread} line {i} " + new string('.', 40));
            }
        });

        // Only the current file is read, so the default size limit must hold all 2400 lines (8
        // threads times 300) of at most 66 bytes each, or rolling would lose some from view.
        var written = File.ReadAllLines(sink.FilePath);
        Assert.Equal(2400, written.Length);
        Assert.All(written, l => Assert.Matches(@"^\[info\] thread \d line \d+ \.{40}$", l));
        // Thread and line number make each message unique, so 2400 distinct lines mean that none
        // was lost or written twice.
        Assert.Equal(2400, written.Distinct().Count());
    }

    [Fact]
    public void MasksSecretsInJsonLines()
    {
        using var folder = new TempFolder();
        using var sink = new RollingFileLogSink(folder.Path);

        sink.Write(LogLevel.Info, "{\"access_token\":\"eyJabc\",\"password\":\"hunter2\"}");

        var text = File.ReadAllText(sink.FilePath);
        Assert.DoesNotContain("eyJabc", text);
        Assert.DoesNotContain("hunter2", text);
        // The member name stays readable and only its value is replaced.
        Assert.Contains("\"access_token\":\"***\"", text);
    }

    [Fact]
    public void AnUnwritableFolderGivesOneConsoleWarningAndNeverThrows()
    {
        using var folder = new TempFolder();
        // A plain file stands where a folder is needed, so creating the path below it fails
        // whatever rights the test runs with.
        var blocker = folder.File("file");
        File.WriteAllText(blocker, "");
        var warnings = new StringWriter();
        using var sink = new RollingFileLogSink(Path.Combine(blocker, "data"), 100, 3, LogLevel.Info, warnings);

        for (var i = 0; i < 5; i++)
        {
            sink.Write(LogLevel.Error, "lost " + i);
        }

        var lines = warnings.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Five failed writes share a single warning, so a lasting fault does not flood the
        // console.
        Assert.Single(lines);
        Assert.Contains(sink.FilePath, lines[0]);
    }

    [Fact]
    public void WritingResumesWhenTheFolderBecomesWritable()
    {
        using var folder = new TempFolder();
        var blocker = folder.File("data");
        File.WriteAllText(blocker, "");
        using var sink = new RollingFileLogSink(blocker, 100, 3, LogLevel.Info, new StringWriter());
        sink.Write(LogLevel.Info, "lost");

        File.Delete(blocker);
        // The sink has to try the folder again on a later write instead of giving up after the
        // first failure. The line lost in between is not written afterwards.
        sink.Write(LogLevel.Info, "kept");

        Assert.Equal("[info] kept\n", File.ReadAllText(sink.FilePath));
    }

    [Fact]
    public void WritesAfterDisposeAreIgnored()
    {
        using var folder = new TempFolder();
        // Not declared with using, because the test disposes the sink itself midway.
        var sink = new RollingFileLogSink(folder.Path);
        sink.Write(LogLevel.Info, "before");
        sink.Dispose();

        sink.Write(LogLevel.Info, "after");

        Assert.Equal("[info] before\n", File.ReadAllText(sink.FilePath));
    }
}
