namespace Kobu.Game.Tests.Languages;

using Kobu.Engine.Input;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Content;
using Kobu.Game.Content.Models;
using Kobu.Game.Gameplay;
using Kobu.Game.Tests.Support;

/// <summary>
/// What the screens of a pseudo-language session draw: every shown text with a letter in it must have come
/// whole through the tables (the markers at both ends), unless it is the player's data (song titles,
/// names, pets, typed text, key caps).
/// </summary>
internal sealed class TextWalk(GameSession session)
{
    private readonly List<string> _faults = [];
    private readonly HashSet<string> _data = new(StringComparer.Ordinal);
    private int _checked;

    public IReadOnlyList<string> Faults => _faults;

    /// <summary>Texts the player or the server brought, which no table holds.</summary>
    public void AllowData(params string?[] values)
    {
        foreach (var value in values)
        {
            if (!string.IsNullOrEmpty(value))
            {
                _data.Add(value);
            }
        }
    }

    /// <summary>Looks at every text on the screen now; <paramref name="screen"/> names it in a fault.</summary>
    public void Check(string screen)
    {
        AllowData([.. SongData.Instance.songInfos.SelectMany(s => new[] { s.songName, s.author })]);
        AllowData([.. PetModels.DesignIds.Select(PetModels.NameOf)]);
        var typed = session.World.FindObjectsOfType<UiInputField>().Select(f => f.TextComponent).ToHashSet();
        var shown = 0;
        foreach (var text in session.World.FindObjectsOfType<UiText>())
        {
            if (!text.SceneObject.ActiveInHierarchy || text.DrawColor.A <= 0f || typed.Contains(text))
            {
                continue;
            }
            var words = text.Text;
            if (!words.Any(char.IsLetter) || PseudoLanguage.IsMarked(words) || _data.Contains(words) || Enum.TryParse<Key>(words, out _))
            {
                shown += words.Length > 0 ? 1 : 0;
                continue;
            }
            _faults.Add($"{screen}: {Path(text.Transform)} draws \"{words}\"");
        }
        // A screen that draws nothing would pass any check.
        if (shown == 0)
        {
            _faults.Add($"{screen}: no text is shown at all");
        }
        _checked++;
    }

    public int ScreensChecked => _checked;

    private static string Path(Transform transform) =>
        transform.Parent is { } parent ? Path(parent) + "/" + transform.SceneObject.Name : transform.SceneObject.Name;
}
