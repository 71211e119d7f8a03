using System.Globalization;
using System.Numerics;
using Keepwright.Core;
using Keepwright.State.Balance;

namespace Keepwright.Economy;

// Dweller milestones: the rewards and the multiplier text queued at each filled step, shown one a second,
// and granted at once before an act is torn down or the game saves.
public partial class BuildingModel
{
    private const float DWELLER_CAP_TEXT_DELAY = 0.5f;
    private const float RECEIVE_ITEM_DELAY = 2f;
    private const float QUEUE_INTERVAL = 1f;

    private void QueueMilestoneReward()
    {
        _receiveItemTimer = RECEIVE_ITEM_DELAY;
        _receivedItems.Add(ItemGroupType.DwellerCapPotions);
        _receivedItems.Add(ItemGroupType.DwellerCapCards);
        _dwellerCapTimer = DWELLER_CAP_TEXT_DELAY;
        _dwellerCapCount.Add(GameBalance.Buildings!.GetIncomeMilestonePreview(Dwellers));
        AppEventsProvider.TriggerEvent(MetaEvents.DwellersCap);
    }

    /// <summary>
    /// Grants every queued milestone reward at once and drops the queued texts: called before an act
    /// is torn down and before the game saves on quit or in the background, so no reward is lost.
    /// </summary>
    public void FlushPendingRewards()
    {
        if (_receivedItems.Count == 0 && _dwellerCapCount.Count == 0) return;
        var pending = _receivedItems.ToArray();
        _receivedItems.Clear();
        _dwellerCapCount.Clear();
        var game = Links.GameModel;
        foreach (var group in pending) game.ReceiveItem(group, false, Vector2.Zero);
    }

    // the multiplier text after 0.5 s, the rewards after 2 s, then one of each per second
    private void UpdateMilestoneQueues(float deltaTime)
    {
        _dwellerCapTimer -= deltaTime;
        if (_dwellerCapTimer <= 0 && _dwellerCapCount.Count > 0)
        {
            int multiplier = _dwellerCapCount[0];
            _dwellerCapCount.RemoveAt(0);
            _dwellerCapTimer = QUEUE_INTERVAL;
            LiveView?.ShowUpgradeEffect(string.Format(CultureInfo.InvariantCulture, "x{0}", multiplier));
        }

        _receiveItemTimer -= deltaTime;
        if (_receiveItemTimer <= 0 && _receivedItems.Count > 0)
        {
            var group = _receivedItems[0];
            _receivedItems.RemoveAt(0);
            _receiveItemTimer = QUEUE_INTERVAL;
            var view = LiveView;
            var start = view != null ? Links.TownUi.WorldToScreen(view.ItemsSpawnPoint) : Vector2.Zero;
            Links.GameModel.ReceiveItem(group, true, start);
        }
    }
}
