/*
 * Checks that DataCache is a thin layer over Platform.Settings with a fixed key for each value.
 * The accessors are static and use the current platform, so each test creates a HeadlessHost
 * before it touches them. The theory takes its accessors through the same steps: write, change the
 * store directly, relaunch on the same folder.
 */
namespace Kobu.Game.Tests.Gameplay;

using Kobu.Engine.Hosting;
using Kobu.Engine.Storage;
using Kobu.Game.Gameplay;
using Kobu.Testing;
using Xunit;

public class DataCacheTests
{
    [Fact]
    public void AFreshInstallationReadsZeroEverywhere()
    {
        using var host = new HeadlessHost();
        Assert.Equal(new[] { 0, 0, 0, 0, 0, 0 }, new[] { DataCache.Score, DataCache.CurSong, DataCache.isReplay, DataCache.CurSkindata, DataCache.GetStateSkin(0), DataCache.GetStateSkin(7) });
    }

    /// <summary>
    /// The setters and getters are passed as delegates, so they run inside the test, once a host
    /// exists.
    /// </summary>
    public static TheoryData<string, Action<int>, Func<int>> Accessors() => new()
    {
        { "SCOREDATA", v => DataCache.Score = v, () => DataCache.Score },
        { "SONG", v => DataCache.CurSong = v, () => DataCache.CurSong },
        { "REPLAY", v => DataCache.isReplay = v, () => DataCache.isReplay },
        { "CURRENTSKINDATA", v => DataCache.CurSkindata = v, () => DataCache.CurSkindata },
        { "SKINDATA7", v => DataCache.SetStateSkin(7, v), () => DataCache.GetStateSkin(7) },
        { "SKINDATA12", v => DataCache.SetStateSkin(12, v), () => DataCache.GetStateSkin(12) },
    };

    [Theory]
    [MemberData(nameof(Accessors))]
    public void EachValueLivesUnderItsKeyAndOutlivesALaunch(string key, Action<int> write, Func<int> read)
    {
        using var dataDir = new TempFolder("kobu-cache");
        using (new HeadlessHost(new HeadlessOptions { DataDirectory = dataDir.Path }))
        {
            write(1);
            Assert.Equal(1, read());
            Assert.Equal(1, Platform.Settings.GetInt(key));
            // Changing the store behind DataCache shows that the getter reads it each time: a
            // cached copy would still give 1.
            Platform.Settings.SetInt(key, 42);
            Assert.Equal(42, read());
        }

        // The next launch reads what the last one wrote.
        Assert.Equal(42, new SettingsStore(dataDir.Path).GetInt(key));
        using (new HeadlessHost(new HeadlessOptions { DataDirectory = dataDir.Path }))
        {
            Assert.Equal(42, read());
        }
    }

    [Fact]
    public void ASkinsStateIsItsOwnKeyWithNoSeparator()
    {
        using var host = new HeadlessHost();
        DataCache.SetStateSkin(7, 1);
        Assert.Equal(1, DataCache.GetStateSkin(7));
        // Skins 17 and 70 share the digit 7 with the written skin, so a key matched only in part
        // would show here.
        Assert.Equal(0, DataCache.GetStateSkin(17));
        Assert.Equal(0, DataCache.GetStateSkin(70));
        Assert.True(Platform.Settings.HasKey("SKINDATA7"));
        Assert.False(Platform.Settings.HasKey("SKINDATA17"));
    }
}
