using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.State.Balance;

namespace Keepwright.State;

// The new game: the record, the wallet and the containers start over from the design data.
public partial class GameModel
{
    /// <summary>
    /// A new game: the stored keys go (the terms acceptance, the player's settings and the earlier binary
    /// save stay), every flag is cleared at once, the record's dates and counters restart, the wallet
    /// holds act 1's currency, and every building, offer and talent of the design data is created anew.
    /// The session count, the tutorial step, the played minutes, the rating, the message timer and the
    /// next day report keep their values.
    /// </summary>
    public virtual void Reset()
    {
        GameSave.ClearSave();

        var data = Data;
        // one notification with every flag that was set (None when there was none)
        ClearFlag(data.Flags);

        var now = SaveDates.Now;
        data.FirstSessionDailyTimer = now;
        data.CurrentAct = 1;
        data.NextDailyRewardDate = now;
        data.DailyRewardDay = 1;
        data.NextAdRewardDate = now;
        data.AdRewardCounter = 0;

        data.Currencies.Clear();
        data.QuestsStatuses.Clear();

        var buildings = Buildings;
        var offers = FindModel<IOfferContainer>();
        var talents = _talentContainer ??= FindModel<ITalentContainer>();
        buildings?.Clear();
        Workers?.Clear();
        FindModel<IBoostContainer>()?.Clear();
        offers?.Clear();
        talents?.Clear();
        ModelManager.Get<MailboxContainer>()?.Clear();
        // the event container's own Clear keeps the timed events
        Events?.Clear();

        var global = GameBalance.Global;
        var act = global?.GetActData(1);
        if (act != null) data.Currencies.Add(new Currency(act.CurrencyType, act.CurrencyValue));
        else Log.Error("GameModel.Reset: the design data has no row for act 1; the wallet starts empty");

        if (GameBalance.Buildings is { } buildingBalance)
        {
            foreach (var row in buildingBalance.Values) buildings?.AddBuilding(row.Type);
        }
        if (global == null) return;
        foreach (var row in global.Offers) offers?.AddOffer(row);
        foreach (var row in global.Talents) talents?.AddTalent(row.Type);
    }
}
