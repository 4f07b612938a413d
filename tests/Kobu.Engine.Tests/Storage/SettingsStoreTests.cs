/*
 * Runs SettingsStore against a new temporary folder per test and judges durability by what a
 * second store opened on that folder reads back. No test calls a save or flush step, so a change
 * has to reach the disk through the setter or delete call itself. Damaged, leftover and unwritable
 * files are set up by hand before a store is constructed, because loading and clean-up happen in
 * the constructor. The last test has a real child process write until it is killed, then inspects
 * what it left behind.
 */
namespace Kobu.Engine.Tests.Storage;

using System.Text;
using Kobu.Engine.Diagnostics;
using Kobu.Engine.Storage;
using Kobu.Engine.Tests.Diagnostics;
using Kobu.Testing;
using Xunit;

public class SettingsStoreTests
{
    [Fact]
    public void ValuesSurviveANewStoreOnTheSameFolder()
    {
        using var folder = new TempFolder();
        var store = new SettingsStore(folder.Path);
        store.SetInt("SCOREDATA", 120);
        store.SetInt("SKINDATA7", -1);
        // Quotes, a non-ASCII letter and a newline check that the file format escapes and encodes
        // text without loss.
        store.SetString("userName", "ann \"the\" é\n");
        store.SetString("empty", "");

        var reopened = new SettingsStore(folder.Path);

        Assert.Equal(120, reopened.GetInt("SCOREDATA"));
        Assert.Equal(-1, reopened.GetInt("SKINDATA7"));
        Assert.Equal("ann \"the\" é\n", reopened.GetString("userName"));
        // An empty string is a stored value: the key exists, and the fallback passed to GetString
        // is not used.
        Assert.True(reopened.HasKey("empty"));
        Assert.Equal("", reopened.GetString("empty", "fallback"));
        Assert.Equal(folder.File(SettingsStore.FileName), reopened.FilePath);
    }

    [Fact]
    public void IntegerAndTextValuesAreDistinctKinds()
    {
        using var folder = new TempFolder();
        var store = new SettingsStore(folder.Path);
        store.SetInt("number", 5);
        store.SetString("text", "7");

        // Reading a key as the other kind acts as if it were missing and gives the caller's
        // default. Text "7" is not parsed into 7, and the number 5 is not formatted as "5".
        Assert.Equal("dflt", store.GetString("number", "dflt"));
        Assert.Equal(-3, store.GetInt("text", -3));
        Assert.Equal(0, store.GetInt("missing"));
        Assert.Equal("", store.GetString("missing"));
        Assert.Equal(9, store.GetInt("missing", 9));

        // A key holds one value of one kind, so writing text replaces the integer. After
        // reopening, GetInt falls back to 0 instead of finding the old 5.
        store.SetString("number", "now text");
        var reopened = new SettingsStore(folder.Path);
        Assert.Equal(0, reopened.GetInt("number"));
        Assert.Equal("now text", reopened.GetString("number"));
    }

    [Fact]
    public void DeletingKeysIsDurable()
    {
        using var folder = new TempFolder();
        var store = new SettingsStore(folder.Path);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetString("c", "3");

        store.DeleteKey("a");
        // Deleting an absent key must pass quietly and leave the other keys alone.
        store.DeleteKey("never-there");
        Assert.False(new SettingsStore(folder.Path).HasKey("a"));
        Assert.True(new SettingsStore(folder.Path).HasKey("b"));

        store.DeleteAll();
        var reopened = new SettingsStore(folder.Path);
        Assert.False(reopened.HasKey("b"));
        Assert.False(reopened.HasKey("c"));
    }

    /// <summary>
    /// Covers a file cut off mid-key, text that isn't JSON, an empty file, an array as the root,
    /// and values of no supported kind: a fraction, an integer beyond the 32-bit maximum of
    /// 2147483647, and a nested object. The last case is raw bytes that aren't valid UTF-8.
    /// </summary>
    public static TheoryData<byte[]> CorruptContents() => new()
    {
        Encoding.UTF8.GetBytes("{\"SCOREDATA\": 12, \"userNa"),
        Encoding.UTF8.GetBytes("not json at all"),
        Array.Empty<byte>(),
        Encoding.UTF8.GetBytes("[1, 2]"),
        Encoding.UTF8.GetBytes("{\"a\": 1.5}"),
        Encoding.UTF8.GetBytes("{\"a\": 99999999999}"),
        Encoding.UTF8.GetBytes("{\"a\": {\"nested\": 1}}"),
        new byte[] { 0xFF, 0xFE, 0x00, 0x7B },
    };

    [Theory]
    [MemberData(nameof(CorruptContents))]
    public void ACorruptFileIsSetAsideWithAWarningAndTheStoreStartsEmpty(byte[] content)
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        var path = folder.File(SettingsStore.FileName);
        File.WriteAllBytes(path, content);

        var store = new SettingsStore(folder.Path);

        // Nothing is salvaged from a damaged file: the complete SCOREDATA entry ahead of the cut
        // in the first case is dropped too.
        Assert.False(store.HasKey("SCOREDATA"));
        Assert.False(store.HasKey("a"));
        // The set-aside copy must match byte for byte, so that the user's data can still be
        // recovered by hand.
        Assert.Equal(content, File.ReadAllBytes(path + ".corrupt-1"));
        Assert.Single(log.Lines(LogLevel.Warning, path));
        Assert.Contains(path + ".corrupt-1", log.Lines(LogLevel.Warning, path).Single());

        // The damaged file must not block later saves; a new value is written under the normal
        // name and loads again.
        store.SetInt("fresh", 1);
        Assert.Equal(1, new SettingsStore(folder.Path).GetInt("fresh"));
    }

    [Fact]
    public void ASecondCorruptFileTakesTheNextFreeName()
    {
        using var folder = new TempFolder();
        var path = folder.File(SettingsStore.FileName);
        File.WriteAllText(path, "first bad");
        _ = new SettingsStore(folder.Path);
        File.WriteAllText(path, "second bad");

        // The name ending in 1 is taken by now, so this load has to pick 2 and leave the earlier
        // copy untouched.
        _ = new SettingsStore(folder.Path);

        Assert.Equal("first bad", File.ReadAllText(path + ".corrupt-1"));
        Assert.Equal("second bad", File.ReadAllText(path + ".corrupt-2"));
    }

    [Fact]
    public void ATempFileLeftByAKilledWriteIsIgnoredAndRemoved()
    {
        using var folder = new TempFolder();
        new SettingsStore(folder.Path).SetInt("kept", 4);
        var torn = folder.File(SettingsStore.FileName + ".tmp-0123456789ab");
        File.WriteAllText(torn, "{\"kept\": 5, \"hal");

        var store = new SettingsStore(folder.Path);

        // Reading 4 and not 5 shows that the torn temporary file was not used, although its value
        // is the newer one.
        Assert.Equal(4, store.GetInt("kept"));
        Assert.False(File.Exists(torn));
        Assert.Equal([folder.File(SettingsStore.FileName)], Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void AnUnwritableFolderLogsOneErrorAndKeepsValuesInMemory()
    {
        using var folder = new TempFolder();
        using var log = new LogCapture();
        // A plain file in place of a parent directory makes creating the data folder fail whatever
        // rights the test runs with, which permission bits would not ensure.
        var blocker = folder.File("not-a-folder");
        File.WriteAllText(blocker, "a file where the data folder should be");
        var dataFolder = Path.Combine(blocker, "data");

        var store = new SettingsStore(dataFolder);
        store.SetInt("a", 1);
        store.SetString("b", "two");

        Assert.Equal(1, store.GetInt("a"));
        Assert.Equal("two", store.GetString("b"));
        // Opening the store and two failing writes together may log a single error, so a broken
        // disk does not flood the log.
        Assert.Single(log.Lines(LogLevel.Error, dataFolder));
    }

    [Fact]
    public async Task ASettingsValueSurvivesAProcessKilledMidWrite()
    {
        using var folder = new TempFolder();
        // The fixed seed repeats the same delays of 0 to 39 ms on every run, though where a kill
        // lands still depends on the machine.
        var random = new Random(20240601);
        var last = 0;
        for (var round = 0; round < 6; round++)
        {
            await SettingsWriterProcess.RunAndKillAsync(folder.Path, TimeSpan.FromMilliseconds(random.Next(0, 40)));

            // Opening the store would set a damaged file aside, so the check for corrupt copies
            // below only means something after this.
            var store = new SettingsStore(folder.Path);
            var counter = store.GetInt(SettingsWriterProcess.CounterKey);
            var label = store.GetString(SettingsWriterProcess.LabelKey);

            Assert.Empty(Directory.GetFiles(folder.Path, "*.corrupt-*"));
            // The child resumes from the stored counter and finishes at least one full write
            // before the kill, so each round must end higher than the one before.
            Assert.True(counter > last, $"round {round}: counter {counter} did not move on from {last}");
            // The child saves the label before the counter. A kill between the two leaves the
            // label one ahead: counter 7 may go with "value-7" or "value-8", and anything else
            // means a lost or reordered write.
            Assert.True(
                label == SettingsWriterProcess.Label(counter) || label == SettingsWriterProcess.Label(counter + 1),
                $"round {round}: label does not belong to counter {counter}");
            last = counter;
        }
    }
}
