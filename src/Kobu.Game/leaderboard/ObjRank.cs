namespace Kobu.Game.Leaderboard;

using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;

/// <summary>One row of the older ranking: a name text and a point text.</summary>
public sealed class ObjRank : Behaviour
{
    public UiText? txtName;
    public UiText? txtPoint;

    public void Show(string name, string point)
    {
        if (txtName is not null)
        {
            txtName.Text = name;
        }
        if (txtPoint is not null)
        {
            txtPoint.Text = point;
        }
    }
}
