namespace Kobu.Game.Ui;

using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;

/// <summary>A notice panel inside a screen (not a popup): a message and an OK button that hides it.</summary>
public sealed class PanelNoti : Behaviour
{
    public UiText? txtNoti;
    public UiButton? btnOK;

    /// <summary>Shows the panel with the message; on a shown panel only the text changes.</summary>
    public void ShowNoti(string noti)
    {
        SceneObject.SetActive(true);
        if (txtNoti is not null)
        {
            txtNoti.Text = noti;
        }
    }

    protected override void Start()
    {
        btnOK?.AddListener(() => SceneObject.SetActive(false));
    }
}
