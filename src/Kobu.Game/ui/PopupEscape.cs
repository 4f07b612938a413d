namespace Kobu.Game.Ui;

using Kobu.Engine.Input;
using Kobu.Engine.Scenes;

/// <summary>Escape closes the topmost popup (a notice through its close button, so its close action runs).</summary>
public sealed class PopupEscape : Behaviour
{
    public PopUp? popUp;

    protected override void Update()
    {
        if (popUp is null || !Input.GetKeyDown(Key.Escape))
        {
            return;
        }
        var children = popUp.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveSelf || child.Name == PopUpName.PopUpLoading)
            {
                continue;
            }
            if (child.GetComponent<PopupNotice>() is { } notice)
            {
                notice.OnClickCloseBtn();
            }
            else if (child.GetComponent<Behaviour>() is { } popup && popUp.singlePopupDics.ContainsKey(child.Name))
            {
                popUp.ClosePopUp(popUp.singlePopupDics[child.Name]);
            }
            return;
        }
    }
}
