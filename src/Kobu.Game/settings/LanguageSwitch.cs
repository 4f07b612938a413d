namespace Kobu.Game.Settings;

using Kobu.Engine.Scenes;
using Kobu.Game.Content;
using Kobu.Game.Gameplay;
using Kobu.Game.Ui;

/// <summary>
/// A language chosen in Settings: remembered, and shown at once. From the menu the screen is built again
/// in the new words with the settings open as they were; in a run the run's own panels keep theirs
/// until it ends, while every popup opened from then on speaks the new language.
/// </summary>
public static class LanguageSwitch
{
    /// <summary>The language after this one in the button's round (the pseudo-language leads back to the first).</summary>
    public static string Next(string code) => Texts.Languages[(IndexOf(code) + 1) % Texts.Languages.Count];

    public static void Choose(string code)
    {
        if (!Texts.Languages.Contains(code))
        {
            return;
        }
        Texts.Use(code);
        PlayerSettings.Language = code;
        Resources.UnloadUnder(PopUp.TemplatePrefix);
        if (PopUp.Instance is not { } popups)
        {
            return;
        }
        if (GameController.Instance is { stateGame: StateGame.Playing })
        {
            popups.DiscardPopUps(hiddenOnly: true);
            return;
        }
        popups.DiscardPopUps(hiddenOnly: false);
        var scenes = World.Current.Scenes;
        void Reopen(int _)
        {
            scenes.Loaded -= Reopen;
            PopUp.Instance?.ShowPopUp<SettingsPanel>(PopUpName.Settings, false);
        }
        scenes.Loaded += Reopen;
        scenes.LoadScene(scenes.ActiveSceneIndex);
    }

    private static int IndexOf(string code)
    {
        for (var i = 0; i < Texts.Languages.Count; i++)
        {
            if (Texts.Languages[i] == code)
            {
                return i;
            }
        }
        return -1;
    }
}
