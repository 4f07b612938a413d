/*
 * Runs the same two steps in each test: parse the arguments into options, then let the server
 * setup turn them into addresses or a full start-up record. Settings come from three layers, with
 * the command line over the settings file and the file over the defaults. The setup reads the file
 * from the data folder on each call, so a test must write it before choosing, and can change the
 * outcome by writing it between two calls. One test starts a real embedded server, because its
 * address and key are part of the result.
 */
namespace Kobu.Game.Tests.Hosting;

using Kobu.Engine.Diagnostics;
using Kobu.Game.Net;
using LogLevel = Kobu.Engine.Diagnostics.LogLevel;
using Microsoft.Extensions.Logging;
using Xunit;

/// <summary>How the command line and the data folder's settings file become the start-up record's server addresses.</summary>
public sealed class ServerChoiceTests : IDisposable
{
    /// <summary>
    /// A folder for each test case keeps a settings file written by one test from reaching another.
    /// </summary>
    private readonly string _dataDir = Directory.CreateTempSubdirectory("kobu-choice-").FullName;

    public void Dispose() => Directory.Delete(_dataDir, recursive: true);

    /// <summary>
    /// Puts the test's own data folder first, so no case reads a settings file from elsewhere.
    /// Parse errors fail here, which leaves the choice itself as the thing under test.
    /// </summary>
    private ServerAddresses Choose(params string[] args)
    {
        var options = GameOptions.Parse(["--data-dir", _dataDir, .. args], out _);
        Assert.Empty(options.Errors);
        return ServerSetup.Choose(options);
    }

    public static TheoryData<string[], ServerSource, string> Choices() => new()
    {
        { [], ServerSource.LOCAL, ServerAddresses.DefaultLocalUrl },
        { ["--server", "local"], ServerSource.LOCAL, ServerAddresses.DefaultLocalUrl },
        { ["--server", "DEV"], ServerSource.DEV, ServerAddresses.DefaultDevUrl },
        { ["--server", "dev", "--dev-url", "https://dev.kobu.test/"], ServerSource.DEV, "https://dev.kobu.test" },
        { ["--server", "production", "--production-url", "https://kobu.test"], ServerSource.PRODUCTION, "https://kobu.test" },
        { ["--server", "http://10.0.0.5:9000/"], ServerSource.LOCAL, "http://10.0.0.5:9000" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void TheChosenServerIsSelectedAtItsAddress(string[] args, ServerSource selected, string url)
    {
        var addresses = Choose(args);

        Assert.Equal(selected, addresses.Selected);
        Assert.Equal(url, addresses.SelectedUrl);
    }

    [Fact]
    public void TheSettingsFileGivesTheAddressesAndTheCommandLineOverridesThem()
    {
        File.WriteAllText(Path.Combine(_dataDir, ServerSetup.ConfigFileName), """{"devUrl": "https://file-dev.kobu.test", "productionUrl": "https://file.kobu.test/"}""");

        var fromFile = Choose("--server", "production");
        var overridden = Choose("--server", "dev", "--dev-url", "https://cli-dev.kobu.test");

        // The list runs local, dev, production. The file names no local address, so that entry
        // keeps its default while the other two come from the file.
        Assert.Equal(["http://127.0.0.1:8080", "https://file-dev.kobu.test", "https://file.kobu.test"], fromFile.All);
        Assert.Equal("https://file.kobu.test", fromFile.SelectedUrl);
        Assert.Equal("https://cli-dev.kobu.test", overridden.SelectedUrl);
        // Overriding the dev address replaces that one entry; production still holds the file's
        // value.
        Assert.Equal("https://file.kobu.test", overridden.Production);
    }

    [Fact]
    public void AnUnreadableSettingsFileCostsAWarningAndTheDefaultsApply()
    {
        File.WriteAllText(Path.Combine(_dataDir, ServerSetup.ConfigFileName), "{ not json");
        var log = new MemoryLogSink();
        // The sink must be in place before the choice is made, since the warning is logged while
        // the file is read. Debug is static, so the finally block takes the sink out again even
        // when an assertion fails.
        Debug.AddSink(log);
        try
        {
            var addresses = Choose("--server", "dev");

            Assert.Equal(ServerAddresses.DefaultDevUrl, addresses.SelectedUrl);
            Assert.True(log.Contains(LogLevel.Warning, ServerSetup.ConfigFileName));
        }
        finally
        {
            Debug.RemoveSink(log);
        }
    }

    /// <summary>
    /// One value is an address with a scheme other than http or https, the other is neither an
    /// address nor a known name.
    /// </summary>
    [Theory]
    [InlineData("ftp://kobu.test")]
    [InlineData("somewhere")]
    public void AnythingElseIsRefusedBeforeAnythingStarts(string server)
    {
        // Assert.Throws accepts this exact type only, so a failed assertion inside Choose would
        // not pass for the refusal.
        var error = Assert.Throws<ArgumentException>(() => Choose("--server", server));
        Assert.Contains(server, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheRecordCarriesTheAutoplayChoiceTheDataFolderAndTheSongListOfTheSelectedServer()
    {
        var options = GameOptions.Parse(["--data-dir", _dataDir, "--autoplay", "--server", "dev"], out _);

        // No embedded server is passed, so the song list address has to be built from the selected
        // server alone.
        var startup = ServerSetup.Startup(options, ServerSetup.Choose(options), null);

        Assert.True(startup.AutoPlay);
        Assert.Equal(_dataDir, startup.DataDir);
        Assert.Equal(ServerAddresses.DefaultDevUrl + "/api/songs", startup.SongListAddress);
    }

    [Fact]
    public async Task TheOlderServiceIsTheEmbeddedServersOwnUnlessTheSettingsFileNamesAnother()
    {
        var options = GameOptions.Parse(["--data-dir", _dataDir], out _);
        // Started as the embedded one is, but on a free port.
        await using var embedded = await Kobu.Server.Hosting.ServerHost.StartAsync(new Kobu.Server.Hosting.ServerOptions
        {
            DataDir = Path.Combine(_dataDir, "server"),
            Url = "http://127.0.0.1:0",
            ConfigureLogging = static logging => logging.ClearProviders(),
        }, TestContext.Current.CancellationToken);
        // Port 0 lets the system pick a free port, so the real address is known only after the
        // start. A Uri prints its root with a trailing slash, which has to go before a path is
        // appended.
        var url = embedded.BaseAddress.ToString().TrimEnd('/');

        var own = ServerSetup.Startup(options, ServerSetup.Choose(options), embedded).Older;
        Assert.Equal(url + "/older", own.UserUrl);
        Assert.Equal(url + "/older", own.TokenUrl);
        Assert.Equal(embedded.OlderServiceApiKey, own.ApiKey);

        // Written only after the first record was built, so the same options now give a different
        // result. The file sets the user address and the key but no token address, and each value
        // falls back separately: the token address stays the embedded server's.
        File.WriteAllText(Path.Combine(_dataDir, ServerSetup.ConfigFileName),
            """{"devUrl": "https://dev.kobu.test", "olderUserUrl": "https://users.kobu.test/", "olderApiKey": "0f8fad5b-d9cb-469f-a165-70867728950e"}""");
        var configured = ServerSetup.Startup(options, ServerSetup.Choose(options), embedded);
        Assert.Equal("https://users.kobu.test", configured.Older.UserUrl);
        Assert.Equal(url + "/older", configured.Older.TokenUrl);
        Assert.Equal("0f8fad5b-d9cb-469f-a165-70867728950e", configured.Older.ApiKey);
        // The record's printed form, the kind of thing that ends up in a log, never shows the key.
        Assert.DoesNotContain(configured.Older.ApiKey, configured.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain(own.ApiKey, own.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void AnOutsideServersOlderServiceIsUnderItsAddressWithNoKeyUntilOneIsSet()
    {
        // With no embedded server to ask, the older service's address is the selected one, without
        // its trailing slash, plus "/older".
        var options = GameOptions.Parse(["--data-dir", _dataDir, "--server", "http://10.0.0.5:9000/"], out _);
        var older = ServerSetup.Startup(options, ServerSetup.Choose(options), null).Older;
        Assert.Equal("http://10.0.0.5:9000/older", older.UserUrl);
        Assert.Equal("", older.ApiKey);
    }
}
