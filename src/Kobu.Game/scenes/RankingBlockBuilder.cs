/*
 * Lays out the older service's ranking as ten equal rows and attaches the Ranking component that
 * is given them. Build makes the rows from top to bottom through Row, which returns an ObjRank
 * holding the row's two texts. No scores are read here: rows start with a dash and an empty score.
 */
namespace Kobu.Game.Scenes;

using System.Numerics;
using Kobu.Engine.Rendering;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;
using Kobu.Game.Account;
using Kobu.Game.Leaderboard;

/// <summary>The older service's ranking: a fixed block of numbered rows, filled by its <see cref="Ranking"/> when it starts.</summary>
public static class RankingBlockBuilder
{
    public const int Rows = 10;
    /// <summary>
    /// The step from one row's top to the next. Ten rows need 10 × 70 = 700 units, so the caller's
    /// rect must be at least that high.
    /// </summary>
    public const float RowHeight = 70f;
    public const string EmptyName = "—";

    /// <summary>The block as a stretchable rect under <paramref name="parent"/>; the caller places it.</summary>
    public static Ranking Build(Transform parent, OlderServiceSettings older)
    {
        var block = UiFactory.CreateRect("ClassicRanking", parent);
        var rows = new List<ObjRank>(Rows);
        // List order is screen order: index 0 is the top row.
        for (var i = 0; i < Rows; i++)
        {
            rows.Add(Row(block.Transform, i));
        }
        return block.SceneObject.AddComponent<Ranking>(r =>
        {
            r.listObjRank = rows;
            r.older = older;
        });
    }

    private static ObjRank Row(Transform block, int index)
    {
        var row = UiFactory.CreateImage("Row" + index, block, index % 2 == 0 ? UiTheme.CardTint : UiTheme.Card, Sprite.ForShape(SpriteShape.RoundedRect));
        row.CornerRadius = 20f;
        row.RaycastTarget = false;
        // Rows are 6 units lower than the step, which leaves the gap between them: row 3 starts at
        // 210 and ends at 274, and row 4 starts at 280.
        row.RectTransform.AnchorTop(RowHeight - 6f, index * RowHeight, 0f);
        var name = UiTheme.Text("Name", row.Transform, EmptyName, UiTheme.Small, UiTheme.Ink, bold: true);
        name.HorizontalAlign = UiHorizontalAlign.Left;
        name.Wrap = false;
        name.RectTransform.StretchToParent(30f, 0f, 260f, 0f);
        var point = UiTheme.Text("Point", row.Transform, "", UiTheme.Small, UiTheme.Primary, bold: true);
        point.HorizontalAlign = UiHorizontalAlign.Right;
        point.RectTransform.StretchToParent(500f, 0f, 30f, 0f);
        return row.SceneObject.AddComponent<ObjRank>(o =>
        {
            o.txtName = name;
            o.txtPoint = point;
        });
    }
}
