using System.Buffers.Binary;
using System.Numerics;
using Keepwright.Core;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Economy;

/// <summary>
/// One store or HUD offer, with its own copy of the design-data row: a cooldown after each grant, an
/// optional HUD time, an ad counter and a finished flag, all saved.
/// </summary>
[Serializable]
public class OfferModel : BaseModel, IEconomyBound
{
    private EconomyLinks? _links;

    /// <summary>The collaborators its container bound; a model used unbound is a wiring fault, not a quiet 0.</summary>
    internal EconomyLinks Links => _links ?? throw EconomyLinks.Unbound(this);

    public void Bind(EconomyLinks links) => _links = links;

    public bool IsOpened;
    public OfferTypes Type;
    public OfferData OfferData;
    public int Id;
    /// <summary>Cooldown left, seconds; counts on below 0.</summary>
    public float Time;
    /// <summary>HUD time left, seconds; 0 when not on the HUD.</summary>
    public float Duration;
    public byte AdsCount;
    public bool Finished;

    private BadgesModel? _badges;
    private Vector2 _animRewardPos;
    // a record of the earlier save whose id has no row any more
    private bool _rowMissing;

    /// <summary>For the reader of saved data.</summary>
    public OfferModel() => OfferData = new OfferData();

    public OfferModel(OfferData offerData, EconomyLinks links)
    {
        _links = links;
        OfferData = offerData;
        Type = offerData.Type;
        Id = offerData.OfferId;
        Init();
    }

    /// <summary>
    /// Reads the record of the earlier binary save (the type byte exists from data version 3 on), then
    /// <see cref="Init"/>. A record that does not lie whole within the data is not read, and the position
    /// stays. The row is the design data's of the same id; without one <see cref="HasRow"/> is false.
    /// </summary>
    public OfferModel(byte[] bytes, ref int pointer, int serializedDataVersion, EconomyLinks links)
    {
        _links = links;
        OfferData = new OfferData();
        int size = 4 + 4 + 4 + 1 + 1 + (serializedDataVersion > 2 ? 1 : 0);
        if (pointer < 0 || bytes.Length - pointer < size) return;
        var s = bytes.AsSpan(pointer, size);
        Id = BinaryPrimitives.ReadInt32LittleEndian(s);
        Time = BinaryPrimitives.ReadSingleLittleEndian(s[4..]);
        Duration = BinaryPrimitives.ReadSingleLittleEndian(s[8..]);
        AdsCount = s[12];
        Finished = s[13] == 1;
        if (serializedDataVersion > 2) Type = (OfferTypes)s[14];
        pointer += size;
        var global = GameBalance.Global;
        var row = global?.GetOfferDataById(Id);
        // without any design data nothing can be judged: the record is kept
        _rowMissing = global != null && row == null;
        OfferData = row ?? new OfferData(Type, Id);
        if (row != null) Type = row.Type;
        IsOpened = true;
        Init();
    }

    /// <summary>False for a record of the earlier save whose id has no design-data row.</summary>
    public bool HasRow => !_rowMissing;

    /// <summary>Caches the models; a running timed offer returns to the HUD.</summary>
    public void Init()
    {
        _badges = ModelManager.Get<BadgesModel>();
        if (Duration > 0) StartHudOffer();
    }

    public void SetOfferData(OfferData offerData)
    {
        OfferData = offerData;
        Id = offerData.OfferId;
        Type = offerData.Type;
    }

    /// <summary>Puts the offer on the HUD with the time it has left (the row's when none), and its tutorial step the first time.</summary>
    public void StartHudOffer()
    {
        if (Duration <= 0) Duration = OfferData.Duration;
        var ui = Links.TownUi;
        if (ui.HudExists)
        {
            ui.AddHudOffer(this);
            if (OfferData.TutorialId > 0 && !IsOpened) Links.Tutorial.StartStep(OfferData.TutorialId, true);
        }
        IsOpened = true;
    }

    /// <summary>The HUD time is over: finished, and its icon removed.</summary>
    public void StopHudOffer()
    {
        Finished = true;
        Duration = 0;
        var ui = Links.TownUi;
        if (ui.HudExists) ui.RemoveHudOffer(this);
    }

    /// <summary>The cooldown and the HUD time count down (once with the whole time away offline).</summary>
    public override void Update(float deltaTime)
    {
        if (Time > 0)
        {
            Time -= deltaTime;
            if (Time <= 0) _badges?.Update(BadgeNotificationType.Store);
        }
        if (Duration > 0 && !Finished)
        {
            Duration -= deltaTime;
            if (Duration <= 0) StopHudOffer();
        }
        base.Update(deltaTime);
    }

    /// <summary>
    /// The buy button at the screen point: an ad for an ad-paid offer, the confirmation of an exchange, or
    /// the grant. False, doing nothing, in a cooldown, once finished, or when the grant could not be paid.
    /// </summary>
    public bool Buy(Vector2 pos)
    {
        if (Time > 0 || Finished) return false;
        _animRewardPos = pos;
        if (OfferData.AdsCount > 0)
        {
            Links.Ads.ShowAd(AdsTypes.AdsChest, AdComponentOnAdEvent);
            return true;
        }
        var game = Links.GameModel;
        var ui = Links.TownUi;
        switch (Type)
        {
            case OfferTypes.Soft:
            {
                float amount = ModelManager.Get<BuildingContainer>()?.GetIncomeQuantity(OfferData.Value) ?? 0f;
                ui.OpenConfirmPurchase(OfferData, amount);
                AppEventsProvider.TriggerEvent(MetaEvents.SkipTimeOffer, OfferData.OfferId);
                return true;
            }
            case OfferTypes.Potion:
                ui.OpenConfirmPurchase(OfferData, OfferData.Value);
                AppEventsProvider.TriggerEvent(MetaEvents.AddPotion, OfferData.OfferId);
                return true;
            case OfferTypes.CommonChest:
            case OfferTypes.RareChest:
            case OfferTypes.EpicChest:
                if (!game.TryPay(CurrencyTypes.Hard, OfferData.Price))
                {
                    ui.ShowToast(nameof(Tokens.hard_not_enough));
                    return false;
                }
                OnPurchased();
                return true;
            case OfferTypes.Building1001_5:
            {
                float amount = Links.Events.GetEventCurrency(OfferData.Value);
                if (amount == 0) return false;
                ui.OpenConfirmPurchase(OfferData, amount);
                return true;
            }
            case OfferTypes.Energy:
                if (!game.TryPay(CurrencyTypes.Hard, OfferData.Price))
                {
                    ui.ShowToast(nameof(Tokens.hard_not_enough));
                    return false;
                }
                game.AddCurrency(CurrencyTypes.Energy, OfferData.Value);
                ui.ShowBubbles(BubbleTypes.Energy, (int)OfferData.Value, pos);
                return true;
            default:
                OnPurchased();
                return true;
        }
    }

    /// <summary>The grant by type; then finished unless repeatable, the cooldown, and the Store badge.</summary>
    public void OnPurchased()
    {
        var game = Links.GameModel;
        switch (Type)
        {
            case OfferTypes.Hard:
                game.AddCurrency(CurrencyTypes.Hard, OfferData.Value);
                break;
            case OfferTypes.CommonChest:
            case OfferTypes.RareChest:
            case OfferTypes.EpicChest:
                game.ReceiveOffer(OfferData);
                AppEventsProvider.TriggerEvent(MetaEvents.OpenChest, OfferData.OfferId);
                break;
            case OfferTypes.BestDeal:
                game.ReceiveItems(new List<ItemGroupType>(OfferData.ItemGroupTypes), false, Vector2.Zero);
                break;
            case OfferTypes.Dragon:
                game.ReceiveItems(new List<ItemGroupType>(OfferData.ItemGroupTypes), true, _animRewardPos);
                ModelManager.Get<WorkerContainer>()?.AddWorkerCard(WorkerTypes.Dragon, 1);
                StopHudOffer();
                break;
            case OfferTypes.RoyalPass:
                Finished = true;
                Links.TownUi.RedrawEventRewards();
                break;
            case OfferTypes.ExtendIdle:
                Finished = true;
                break;
        }
        Finished = !OfferData.Repeatable;
        Time = OfferData.Timer;
        _badges?.Update(BadgeNotificationType.Store);
    }

    /// <summary>One watched ad: potions times the act, and at the last ad the row's potions and its chest.</summary>
    public void AdComponentOnAdEvent()
    {
        AdsCount += 1;
        Time = OfferData.Timer;
        _badges?.Update(BadgeNotificationType.Store);
        var game = Links.GameModel;
        if (AdsCount < OfferData.AdsCount)
        {
            int act = ModelManager.Get<GameData>()?.CurrentAct ?? 1;
            game.AddCurrency(CurrencyTypes.Potion, (double)OfferData.Value3 * act);
            return;
        }
        AdsCount = 0;
        game.AddCurrency(CurrencyTypes.Potion, OfferData.Value3);
        game.ReceiveOffer(OfferData);
    }

    public void CopyFrom(OfferModel source)
    {
        Type = source.Type;
        Id = source.Id;
        Time = source.Time;
        Duration = source.Duration;
        AdsCount = source.AdsCount;
        Finished = source.Finished;
        IsOpened = source.IsOpened;
    }
}

/// <summary>A worker card to be earned with ads; the store can show one, the game makes none.</summary>
[Serializable]
public class OfferWorkerCardModel : BaseModel
{
    [Engine.Storage.SerializeField] public WorkerTypes Worker;
    [Engine.Storage.SerializeField] public WorkerClasses WorkerClass;
    [Engine.Storage.SerializeField] public int NeedAdCount;
    [Engine.Storage.SerializeField] public int CurrentAdCount;

    public OfferWorkerCardModel(WorkerTypes worker, WorkerClasses workerClass)
    {
        Worker = worker;
        WorkerClass = workerClass;
        CurrentAdCount = 0;
        NeedAdCount = workerClass switch
        {
            WorkerClasses.Common => 3,
            WorkerClasses.Rare => 8,
            WorkerClasses.Epic => 8,
            WorkerClasses.Legendary => 20,
            _ => 0,
        };
    }

    public virtual void Buy() { }

    public void CopyFrom(OfferModel source) { }
}
