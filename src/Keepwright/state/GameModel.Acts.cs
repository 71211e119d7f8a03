using Keepwright.Engine.Platform;
using Keepwright.State.Balance;

namespace Keepwright.State;

// The next act.
public partial class GameModel
{
    /// <summary>
    /// The next act: its currency imposed at the start amount, its map, views, title and quests, and its
    /// camera bound.
    /// </summary>
    public void IncreaseAct()
    {
        var data = Data;
        data.CurrentAct++;
        Tutorial?.ResetBossStep();
        var act = GameBalance.Global?.GetActData(data.CurrentAct);
        if (act != null) GetCurrencyObj(act.CurrencyType).SetValue(act.CurrencyValue);
        else Log.Error($"GameModel.IncreaseAct: the design data has no row for act {data.CurrentAct}; no currency is imposed");
        MapViewContainer?.FillMap(data.CurrentAct);
        Buildings?.InitView();
        Workers?.InitView();
        MapViewContainer?.ShowStartView(data.CurrentAct);
        MetaHud?.RedrawEpisode();
        var quests = Quests;
        quests?.ClearPreviewActQuests();
        quests?.RunTasksWithoutLockers();
        _questsUi?.FillQuestList();
        _questsUi?.FillQuestProgress();
        SetCamPosition(data.CurrentAct);
    }
}
