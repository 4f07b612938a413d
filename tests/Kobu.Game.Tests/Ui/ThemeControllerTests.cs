/*
 * Loads scenes in a headless host or a full game session and checks which theme objects are active
 * afterwards. The small scenes come from a factory registered under one number, so each load makes
 * fresh objects, while the last test loads the game's real scene. Seeding the shared generator
 * before a load fixes the chooser's draw, which makes the runs over many seeds repeatable.
 */
namespace Kobu.Game.Tests.Ui;

using Kobu.Engine.Diagnostics;
using Kobu.Engine.Hosting;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;
using Kobu.Game.Content.Models;
using Kobu.Game.Scenes;
using Kobu.Game.Tests.Support;
using Kobu.Game.Ui;
using Xunit;

/// <summary>The backdrop chooser: one theme of its list shown at every start of its scene.</summary>
public class ThemeControllerTests
{
    private const int Scene = 9;

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void EachStartShowsExactlyOneThemeAndOverManyStartsEveryThemeInTurn(int count)
    {
        using var host = new HeadlessHost();
        var themes = new List<SceneObject>();
        host.World.Scenes.Register(Scene, () =>
        {
            // The list outlives a load, so unless it is emptied the objects of earlier loads would
            // be counted along with the new ones.
            themes.Clear();
            for (var i = 0; i < count; i++)
            {
                themes.Add(new SceneObject("Theme" + i));
            }
            new SceneObject("Themes").AddComponent<ThemeController>(t => t.themes = [.. themes]);
        });

        var seen = new int[count];
        for (var seed = 1; seed <= 60; seed++)
        {
            Rng.Seed(seed);
            host.LoadScene(Scene);
            host.RunFrames(1);
            var shown = themes.Where(t => t.ActiveSelf).ToList();
            Assert.Single(shown);
            seen[themes.IndexOf(shown[0])]++;
        }
        Assert.All(seen, n => Assert.True(n > 0, $"a theme never showed in 60 starts: {string.Join(", ", seen)}"));
    }

    [Fact]
    public void AnEmptyListChangesNothingAndLeavesTheSharedGeneratorAlone()
    {
        using var host = new HeadlessHost();
        SceneObject? other = null;
        host.World.Scenes.Register(Scene, () =>
        {
            other = new SceneObject("Scenery");
            new SceneObject("Themes").AddComponent<ThemeController>();
        });
        // The first number of seed 5 is noted and the seed set again; the draw after the scene has
        // run matches it only if nothing drew in between.
        Rng.Seed(5);
        var expected = Rng.Range(0, 1_000_000);

        Rng.Seed(5);
        host.LoadScene(Scene);
        host.RunFrames(2);

        Assert.True(other!.ActiveSelf);
        Assert.Equal(expected, Rng.Range(0, 1_000_000));
        Assert.Empty(host.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void TheGameSceneShowsOneOfItsBackdropsUnderThatBackdropsSky()
    {
        using var session = new GameSession("http://127.0.0.1:9");
        var shownThemes = new HashSet<string>();
        for (var seed = 1; seed <= 24; seed++)
        {
            Rng.Seed(seed);
            session.LoadScene(GameSceneBuilder.BuildIndex);
            var chooser = session.World.FindObjectOfType<ThemeController>()!;
            Assert.True(chooser.themes.Count >= 3);
            // Single fails on none as well as on two, so exactly one backdrop is active. Its name
            // must then match one entry of the theme table, whose sky colours the camera has to
            // carry.
            var shown = Assert.Single(chooser.themes, t => t.ActiveSelf);
            var theme = BackdropThemes.All.Single(t => t.Name == shown.Name);
            var camera = session.World.FindObjectOfType<Camera>()!;
            Assert.Equal((UiTheme.V(theme.SkyTop), UiTheme.V(theme.SkyBottom)), (camera.SkyTopColor, camera.SkyBottomColor));
            shownThemes.Add(theme.Name);
        }
        Assert.True(shownThemes.Count >= 3, "few backdrops ever showed: " + string.Join(", ", shownThemes));
    }
}
