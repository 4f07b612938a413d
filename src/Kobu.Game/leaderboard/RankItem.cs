/*
 * Writes one score entry into up to three text elements, skipping those not assigned.
 * LeaderBoardController reuses rows, so SetInfo replaces whatever the previous entry left, and a
 * null name becomes empty text rather than keeping the old one.
 */
namespace Kobu.Game.Leaderboard;

using System.Globalization;
using Kobu.Engine.Scenes;
using Kobu.Engine.Ui;

/// <summary>One scoreboard row: position, player name, best score.</summary>
public sealed class RankItem : Behaviour
{
    public UiText? rankOrder;
    public UiText? playerName;
    public UiText? score;

    public void SetInfo(int order, UserScore userScore)
    {
        if (rankOrder is not null)
        {
            rankOrder.Text = order.ToString(CultureInfo.InvariantCulture);
        }
        if (playerName is not null)
        {
            playerName.Text = userScore.username ?? "";
        }
        if (score is not null)
        {
            score.Text = userScore.max_score.ToString(CultureInfo.InvariantCulture);
        }
    }
}
