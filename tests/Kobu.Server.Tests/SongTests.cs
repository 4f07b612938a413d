/*
 * Runs a server over a temp folder of songs and checks over HTTP what it lists at api/songs and
 * what it serves under songs/. xUnit builds a new instance of the class for each test, so
 * InitializeAsync fills a fresh folder and starts a server on it, and DisposeAsync takes both down
 * afterwards. Tests that need another list, another setting or a race start a further server of
 * their own. Refusals are checked against files that exist where possible, so that a 404 means the
 * server declined the file and not that it was absent.
 */
namespace Kobu.Server.Tests;

using System.Net;
using Kobu.Server.Tests.Support;
using Kobu.Testing;

public sealed class SongTests : IAsyncLifetime
{
    /// <summary>
    /// Serves as the content of the real song in several tests. The download test compares the
    /// response with this same array, so a body that is cut or altered on the way fails.
    /// </summary>
    private static readonly byte[] FirstAudio = [0xFF, 0xFB, 0x90, 0x44, 1, 2, 3, 4];
    private readonly TempFolder _songs = new();
    private TestServer? _server;

    /// <summary>
    /// Holds null until InitializeAsync has finished; the ! only quiets the compiler, so use it
    /// from test bodies only.
    /// </summary>
    private TestServer Server => _server!;

    public async ValueTask InitializeAsync()
    {
        // Each entry has its own role: a plain name, a name with a space that must appear as %20
        // in its URL, and a path that climbs out of the folder and so gets an empty URL.
        await File.WriteAllTextAsync(Path.Combine(_songs.Path, "songs.json"), """
            [
              { "name": "First Light", "singer": "The Runners", "file": "0.mp3" },
              { "name": "Second Wind", "singer": "Lane Two", "file": "second song.mp3" },
              { "name": "Lost", "singer": "Nobody", "file": "../outside.mp3" }
            ]
            """, TestContext.Current.CancellationToken);
        await File.WriteAllBytesAsync(Path.Combine(_songs.Path, "0.mp3"), FirstAudio, TestContext.Current.CancellationToken);
        await File.WriteAllBytesAsync(Path.Combine(_songs.Path, "second song.mp3"), [1, 2, 3], TestContext.Current.CancellationToken);
        // Exists on disk but is not in the list, so the 404 for songs/notes.txt is a refusal, not
        // a missing file.
        await File.WriteAllTextAsync(Path.Combine(_songs.Path, "notes.txt"), "not audio", TestContext.Current.CancellationToken);
        // Comes last, so the list and the songs are complete before the server can look at the
        // folder.
        _server = await TestServer.StartAsync(songsDir: _songs.Path);
    }

    public async ValueTask DisposeAsync()
    {
        // Stays null when InitializeAsync fails before the server is up; then only the folder is
        // left to remove.
        if (_server is not null)
        {
            await _server.DisposeAsync();
        }

        // Follows the server's shutdown, so that no song file it still has open stands in the way
        // of the delete.
        _songs.Dispose();
    }

    [Fact]
    public async Task TheListNamesEverySongInOrderWithAnAbsoluteUrlToThisServer()
    {
        var list = await Server.SendAsync(HttpMethod.Get, "api/songs");
        Assert.Equal(HttpStatusCode.OK, list.Status);
        var entries = list.Data.EnumerateArray().ToList();
        Assert.Equal(3, entries.Count);
        Assert.Equal("First Light", entries[0].GetProperty("name").GetString());
        Assert.Equal("The Runners", entries[0].GetProperty("singer").GetString());
        // Resolves the expected URL against the address this server really got, so the test does
        // not depend on a fixed port.
        Assert.Equal(new Uri(Server.Server.BaseAddress, "songs/0.mp3").AbsoluteUri, entries[0].GetProperty("url").GetString());
        Assert.Equal(new Uri(Server.Server.BaseAddress, "songs/second%20song.mp3").AbsoluteUri, entries[1].GetProperty("url").GetString());
        // A broken entry keeps its place, because the game matches songs by position.
        Assert.Equal("Lost", entries[2].GetProperty("name").GetString());
        // Must be present and empty: GetProperty throws if the property is missing, and a JSON
        // null would not equal "".
        Assert.Equal("", entries[2].GetProperty("url").GetString());
    }

    [Fact]
    public async Task SongUrlsComeFromTheServersOwnAddressNeverFromTheHostHeader()
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "api/songs");
        // Changes only the header; the client still connects to BaseAddress. A URL built from the
        // request would therefore start with this name and fail the check below.
        request.Headers.Host = "attacker.invalid";
        var list = await Server.SendAsync(request);
        Assert.StartsWith(Server.Server.BaseAddress.AbsoluteUri, list.Data[0].GetProperty("url").GetString(), StringComparison.Ordinal);

        // Uses the same songs folder with a configured public address. Its path /game/ must
        // survive, giving /game/songs/0.mp3 and not /songs/0.mp3.
        await using var behindProxy = await TestServer.StartAsync(
            new Dictionary<string, string?> { ["Songs:PublicBaseUrl"] = "https://kobu.example/game/" }, songsDir: _songs.Path);
        var listed = await behindProxy.SendAsync(HttpMethod.Get, "api/songs");
        Assert.Equal("https://kobu.example/game/songs/0.mp3", listed.Data[0].GetProperty("url").GetString());
    }

    [Fact]
    public async Task ASongFileThatIsALinkIsNotServed()
    {
        using var elsewhere = new TempFolder();
        var secret = Path.Combine(elsewhere.Path, "secret.mp3");
        await File.WriteAllTextAsync(secret, "not for players", TestContext.Current.CancellationToken);
        // Linked in place of a listed song.
        File.Delete(Path.Combine(_songs.Path, "second song.mp3"));
        // Needs the delete above, because creating a link fails when the name is taken. The name
        // stays in the list, so only the kind of file has changed.
        File.CreateSymbolicLink(Path.Combine(_songs.Path, "second song.mp3"), secret);

        var answer = await Server.SendAsync(HttpMethod.Get, "songs/second%20song.mp3");
        Assert.Equal(HttpStatusCode.NotFound, answer.Status);
        // Shows that the server still serves ordinary songs, so the 404 above comes from the link
        // and not from a general failure.
        using var plain = await Server.Client.GetAsync("songs/0.mp3", TestContext.Current.CancellationToken);
        Assert.Equal(HttpStatusCode.OK, plain.StatusCode);
    }

    [Fact]
    public async Task OnlyPlainFilesTheListNamesAreServedNeverAHardLinkOrAnUnlistedFile()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "Hard links are told apart on Linux only.");
        using var elsewhere = new TempFolder();
        using var folder = new TempFolder();
        var secret = Path.Combine(elsewhere.Path, "secret.mp3");
        await File.WriteAllTextAsync(secret, "not for players", TestContext.Current.CancellationToken);
        await File.WriteAllTextAsync(Path.Combine(folder.Path, "songs.json"), """
            [{ "name": "Real", "singer": "A", "file": "real.mp3" }, { "name": "Hard", "singer": "B", "file": "hard.mp3" }]
            """, TestContext.Current.CancellationToken);
        await File.WriteAllBytesAsync(Path.Combine(folder.Path, "real.mp3"), FirstAudio, TestContext.Current.CancellationToken);
        // Has the same bytes and extension as real.mp3; its absence from the list is the only
        // difference that can explain the 404.
        await File.WriteAllBytesAsync(Path.Combine(folder.Path, "unlisted.mp3"), FirstAudio, TestContext.Current.CancellationToken);
        // Without -s, ln gives the secret file a second name, which looks like an ordinary file
        // and has no target to follow. The exit code is checked because a failed ln would leave
        // hard.mp3 missing, and the 404 below would then pass for the wrong reason.
        using (var ln = System.Diagnostics.Process.Start("ln", [secret, Path.Combine(folder.Path, "hard.mp3")]))
        {
            await ln.WaitForExitAsync(TestContext.Current.CancellationToken);
            Assert.Equal(0, ln.ExitCode);
        }

        await using var server = await TestServer.StartAsync(songsDir: folder.Path);

        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync("songs/real.mp3", TestContext.Current.CancellationToken)).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await server.SendAsync(HttpMethod.Get, "songs/hard.mp3")).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await server.SendAsync(HttpMethod.Get, "songs/unlisted.mp3")).Status);
    }

    /// <summary>
    /// Races downloads against a file that keeps changing its kind: 50 rounds of 20 parallel
    /// requests, 1,000 in all, run while a background task swaps the song for a link and back. A
    /// server that checks the name and then opens it in a separate step could be caught between the
    /// two.
    /// </summary>
    [Fact]
    public async Task ALinkSwappedInWhileDownloadsRunNeverLeaksItsTarget()
    {
        using var elsewhere = new TempFolder();
        using var folder = new TempFolder();
        var secret = Path.Combine(elsewhere.Path, "secret.txt");
        await File.WriteAllTextAsync(secret, "not for players", TestContext.Current.CancellationToken);
        await File.WriteAllTextAsync(Path.Combine(folder.Path, "songs.json"), """[{ "name": "Swapped", "singer": "A", "file": "song.mp3" }]""",
            TestContext.Current.CancellationToken);
        var song = Path.Combine(folder.Path, "song.mp3");
        var real = Path.Combine(folder.Path, "real.part");
        var link = Path.Combine(folder.Path, "link.part");
        await File.WriteAllBytesAsync(song, FirstAudio, TestContext.Current.CancellationToken);
        await using var server = await TestServer.StartAsync(songsDir: folder.Path);

        // The song's name flips between the real file and a link to the secret, each flip one atomic rename.
        using var stop = new CancellationTokenSource();
        var swapper = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                // Relies on song being the real file here, which holds because each pass ends by
                // moving the real copy back. The two moves also use up link and real, so the next
                // pass can create the link again without a clash.
                File.Copy(song, real, overwrite: true);
                File.CreateSymbolicLink(link, secret);
                File.Move(link, song, overwrite: true);
                File.Move(real, song, overwrite: true);
            }
        }, TestContext.Current.CancellationToken);
        try
        {
            var served = 0;
            for (var round = 0; round < 50; round++)
            {
                var answers = await Task.WhenAll(Enumerable.Range(0, 20).Select(async _ =>
                {
                    using var response = await server.Client.GetAsync("songs/song.mp3", TestContext.Current.CancellationToken);
                    return (response.StatusCode, Body: await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken));
                }));
                // Leaves the status open, since a request may meet either the file or the link;
                // what counts is that no body carries the secret's text.
                Assert.All(answers, answer => Assert.DoesNotContain("not for players", answer.Body, StringComparison.Ordinal));
                served += answers.Count(answer => answer.StatusCode == HttpStatusCode.OK);
            }

            // Guards against an empty success: if each request had been refused, the check on the
            // bodies would pass without testing anything.
            Assert.True(served > 0, "no download was served while the file was real");
        }
        finally
        {
            // Stops the loop and waits for it before the using declarations delete the folders it
            // works in. Awaiting the task also brings out any exception that ended the swapping
            // early.
            await stop.CancelAsync();
            await swapper;
        }
    }

    [Fact]
    public async Task TheListedUrlServesTheFileAsMpegAudio()
    {
        var list = await Server.SendAsync(HttpMethod.Get, "api/songs");
        var url = list.Data[0].GetProperty("url").GetString()!;

        // Takes the listed URL as it stands: it is absolute, so the client does not combine it
        // with BaseAddress, and the list itself is put to the test.
        using var response = await Server.Client.GetAsync(url, TestContext.Current.CancellationToken);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("audio/mpeg", response.Content.Headers.ContentType?.MediaType);
        Assert.Equal(FirstAudio, await response.Content.ReadAsByteArrayAsync(TestContext.Current.CancellationToken));
    }

    /// <summary>
    /// Percent-encodes the separators (%2F is a slash, %5C a backslash), because the client would
    /// fold a plain ../ away before sending and the server would not see it.
    /// </summary>
    [Theory]
    [InlineData("songs/")]
    [InlineData("songs")]
    [InlineData("songs/songs.json")]
    [InlineData("songs/notes.txt")]
    [InlineData("songs/missing.mp3")]
    [InlineData("songs/..%2Foutside.mp3")]
    [InlineData("songs/%2E%2E%2Fkobu.db")]
    [InlineData("songs/..%5C0.mp3")]
    [InlineData("songs/.hidden.mp3")]
    public async Task NothingButAListedFolderMp3IsServed(string path)
    {
        // Puts a real file where ../outside.mp3 leads from the songs folder, so a server that
        // followed the path would answer 200.
        await File.WriteAllBytesAsync(Path.Combine(Directory.GetParent(_songs.Path)!.FullName, "outside.mp3"), [9], TestContext.Current.CancellationToken);
        await File.WriteAllBytesAsync(Path.Combine(_songs.Path, ".hidden.mp3"), [9], TestContext.Current.CancellationToken);
        using var response = await Server.Client.GetAsync(path, TestContext.Current.CancellationToken);
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Fact]
    public async Task AFolderWithoutAListGivesAnEmptyList()
    {
        // Must be passed explicitly although it is empty: without a songsDir, StartAsync writes a
        // list with one song.
        using var folder = new TempFolder();
        await using var bare = await TestServer.StartAsync(songsDir: folder.Path);
        var list = await bare.SendAsync(HttpMethod.Get, "api/songs");
        Assert.Equal(HttpStatusCode.OK, list.Status);
        Assert.Equal(0, list.Data.GetArrayLength());
    }

    [Fact]
    public async Task AnUnreadableListIsAServerErrorWithAMessage()
    {
        using var folder = new TempFolder();
        await File.WriteAllTextAsync(Path.Combine(folder.Path, "songs.json"), "{ not json", TestContext.Current.CancellationToken);
        // Has to start despite the malformed list; the error is expected only when the list is
        // requested.
        await using var broken = await TestServer.StartAsync(songsDir: folder.Path);

        var list = await broken.SendAsync(HttpMethod.Get, "api/songs");
        Assert.Equal(HttpStatusCode.InternalServerError, list.Status);
        Assert.Contains("song list", list.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task TheListIsReadAgainWhenItChanges()
    {
        using var folder = new TempFolder();
        var listFile = Path.Combine(folder.Path, "songs.json");
        await File.WriteAllTextAsync(listFile, """[{ "name": "One", "singer": "A", "file": "1.mp3" }]""", TestContext.Current.CancellationToken);
        await using var live = await TestServer.StartAsync(songsDir: folder.Path);
        // Makes the server read the one-song list before it changes. Neither 1.mp3 nor 2.mp3
        // exists, yet their entries count.
        Assert.Equal(1, (await live.SendAsync(HttpMethod.Get, "api/songs")).Data.GetArrayLength());

        await File.WriteAllTextAsync(listFile, """[{ "name": "One", "singer": "A", "file": "1.mp3" }, { "name": "Two", "singer": "B", "file": "2.mp3" }]""", TestContext.Current.CancellationToken);
        // Moves the write time five seconds on, so the change shows even where two quick writes
        // would get the same time stamp.
        File.SetLastWriteTimeUtc(listFile, File.GetLastWriteTimeUtc(listFile).AddSeconds(5));
        Assert.Equal(2, (await live.SendAsync(HttpMethod.Get, "api/songs")).Data.GetArrayLength());
    }
}
