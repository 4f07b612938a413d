namespace Kobu.Game.Gameplay;

using System.Globalization;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Content;
using Kobu.Game.Navigation;
using Kobu.Game.Ui;

/// <summary>The game scene's HUD: the score text (the HUD's store of the score) and the panels of a run.</summary>
public sealed class UICOntroller : SingletonBind<UICOntroller>
{
    public FrameBase? pnWin;
    public FrameBase? pnLoss;
    public PanelIngame? pnIngame;
    public PanelLoading? pnLoad;
    public FrameBase? panelMenu;
    public FrameBase? panelStart;
    public UiText? txtScore;
    public UiText? txtCombo;
    public UiButton? btnShowKobu;

    public void SetScore(int score)
    {
        if (txtScore is not null)
        {
            txtScore.SetNumber(score);
        }
    }

    /// <summary>Shows the combo from two collections in a row on; a miss (0) hides it.</summary>
    public void SetCombo(int combo)
    {
        if (txtCombo is null)
        {
            return;
        }
        txtCombo.SceneObject.SetActive(combo >= 2);
        if (combo >= 2)
        {
            // Every collected note sets it: the text is made only when drawn, not once per note.
            var (prefix, suffix) = ComboWords();
            txtCombo.SetNumber(combo, prefix, suffix);
        }
    }

    // The words around the number, split once per language rather than once per note.
    private (string Prefix, string Suffix) ComboWords()
    {
        var template = Texts.Get("hud.combo");
        if (!ReferenceEquals(template, _comboTemplate))
        {
            _comboTemplate = template;
            var at = template.IndexOf("{combo}", StringComparison.Ordinal);
            _comboWords = at < 0 ? (template, "") : (template[..at], template[(at + "{combo}".Length)..]);
        }
        return _comboWords;
    }

    private string? _comboTemplate;
    private (string Prefix, string Suffix) _comboWords;

    public int GetScore() => int.Parse(txtScore?.Text ?? "0", NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    /// <summary>Back to a fresh game scene with the menu (no replay flag).</summary>
    public void Replay() => World.Scenes.LoadScene(SceneIndex.Game);

    protected override void Start()
    {
        btnShowKobu?.AddListener(() => World.Scenes.LoadScene(SceneIndex.Showroom));
    }
}
