using Keepwright.Core;

namespace Keepwright.State;

// The post-load sequence: the town opens once loading has finished, one guarded step at a time.
public partial class GameModel
{
    /// <summary>
    /// Opens the town once loading has finished. Each step is guarded: a step that throws is logged and
    /// the later ones still run, so the Loading flag is always cleared and the town never stays frozen.
    /// </summary>
    public virtual void OnLoaded()
    {
        var data = Data;
        Step("session", () => data.CurrentSession++);
        Step("buying mode", () => IncreaseType = IncreaseTypes.X1);
        Step("boss flags", () =>
        {
            ClearFlag(MetaFlag.BossFightStarted);
            ClearFlag(MetaFlag.BossFightFinished);
        });
        Step("HUD", () =>
        {
            if (MetaHud is { IsOpened: false } hud) hud.Open();
        });
        Step("music", () => Music.PlayMusic(MusicTypes.Meta, true, 0f));
        Step("worker views", () => Workers?.InitView());
        // before the tutorial or the return panel, which may move the camera themselves
        Step("start view", () => MapViewContainer?.ShowStartView(data.CurrentAct));
        Step("return", () =>
        {
            if (!GameSave.IsFirstSession && HasFlag(MetaFlag.TutorialFinished)) OpenReturnDialog();
            else StarTutorial();
        });
        Step("rating", () =>
        {
            if (data.Scores != 0) _gameServices?.SubmitScore(data.Scores, ScoresType.PlayerRating);
            else UpdateMetaScores();
        });
        Step("town", () => ActivateGameModel(false));
        Step("lists", () =>
        {
            Gui.Find<IStoreGUI>()?.FillOffers(false);
            Gui.Find<IWorkerListGUI>()?.FillWorkers();
            Gui.Find<IBuildingListGUI>()?.FillBuildings();
        });
        Step("badges", () => Badges?.UpdateBadgeCounts(BadgeNotificationType.None));
        ClearFlag(MetaFlag.Loading);
    }

    private static void Step(string name, Action step)
    {
        try { step(); }
        catch (Exception e) when (e is not OutOfMemoryException) { ErrorGuard.Report($"GameModel.OnLoaded: {name}", e); }
    }
}
