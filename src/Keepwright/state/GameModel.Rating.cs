using Keepwright.State.Balance;

namespace Keepwright.State;

// The player rating: points added by kind, the badge that marks a change, and the total computed from the town.
public partial class GameModel
{
    /// <summary>Set while the player's rating changed since the scores screen last showed it.</summary>
    internal bool _scoreChanged;

    /// <summary>Adds the points of the kind to the rating tally and marks the rating changed.</summary>
    public void SendMetaScores(ScoreType scoresType)
    {
        var data = Data;
        unchecked { data.Scores += GameBalance.Global?.GetScoresByType(scoresType) ?? 0; }
        SetBadgeScoresFlag(true);
    }

    public void SetBadgeScoresFlag(bool flag)
    {
        _scoreChanged = flag;
        Badges?.UpdateBadgeCounts(BadgeNotificationType.Scores);
        Badges?.UpdateBadgeCounts(BadgeNotificationType.MainMenu);
    }

    /// <summary>The rating computed from the town's state, submitted when not 0; it is not stored.</summary>
    internal void UpdateMetaScores()
    {
        var global = GameBalance.Global;
        if (global == null) return;
        var data = Data;
        int total = 0;
        unchecked
        {
            if (data.CurrentAct >= 2) total = global.GetScoresByType(ScoreType.ActFinished) * (data.CurrentAct - 1);
            int quest = global.GetScoresByType(ScoreType.QuestFinished);
            foreach (var status in data.QuestsStatuses)
                if (status != null && status.Type == QuestType.Task && status.State == QuestState.Finished) total += quest;
            if (Buildings is { } buildings)
            {
                int built = global.GetScoresByType(ScoreType.NewBuilding);
                int upgraded = global.GetScoresByType(ScoreType.BuildingUpgraded);
                foreach (var b in buildings.AllBuildings)
                {
                    if (!b.IsNew) total += built;
                    if (b.Level >= 2) total += upgraded * (b.Level - 1);
                }
            }
            if (Workers is { } workers)
            {
                int hired = global.GetScoresByType(ScoreType.NewCharacter);
                int upgraded = global.GetScoresByType(ScoreType.CharacterUpgraded);
                foreach (var w in workers.AllWorkers)
                {
                    if (!w.IsNew) total += hired;
                    if (w.Level >= 2) total += upgraded * (w.Level - 1);
                }
            }
        }
        if (total != 0) (_gameServices ??= FindModel<IGameServicesModel>())?.SubmitScore(total, ScoresType.PlayerRating);
    }
}
