namespace Kobu.Game.Ui;

using Kobu.Engine.Scenes;

/// <summary>Shows a note in place of a list while the list has no shown rows (an empty scoreboard says so).</summary>
public sealed class EmptyListNote : Behaviour
{
    public Transform? list;
    public SceneObject? note;

    protected override void LateUpdate()
    {
        if (list is null || note is null)
        {
            return;
        }
        var empty = true;
        var rows = list.Children;
        for (var i = 0; i < rows.Count && empty; i++)
        {
            empty = !rows[i].SceneObject.ActiveSelf;
        }
        if (note.ActiveSelf != empty)
        {
            note.SetActive(empty);
        }
    }
}
