using Keepwright.Core;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Economy;

// Dwellers: the dweller button (the ruin, then batches), batch planning and the purchase, the step bars
// and the button hint.
public partial class BuildingModel
{
    private const float NAMEPLATE_HINT_INTERVAL = 2f;
    private const float PREVIEW_LIFT = 0.05f;

    /// <summary>
    /// The dweller button: buys the ruin, or the planned dweller batch. Refused (false, nothing changed)
    /// unless the price is affordable and the building is not under construction, as the button itself.
    /// </summary>
    public bool OnPressDwellerButton()
    {
        if (!CanPurchase()) return false;
        if (IsUnlock)
        {
            if (!BuyDweller()) return false;
            LiveView?.StartDwellerAnimator();
        }
        else
        {
            if (!UnlockNewBuilding()) return false;
            LiveView?.SetNameplateInteractable(false);
            AppEventsProvider.TriggerEvent(MetaEvents.OnPressBuildBuilding, Type);
        }
        _nameplatePressedTimer = 0;
        return true;
    }

    /// <summary>
    /// Buys the ruin, paid before anything changes, and starts construction; false, changing nothing, when
    /// it is not affordable.
    /// </summary>
    public bool UnlockNewBuilding()
    {
        if (IsUnlock || !CanPurchase()) return false;
        if (!Links.GameModel.TryPay(_currencyPrice, this[PriceKey])) return false;
        Dwellers = 1;
        IsUnlock = true;
        _dwellersProgress = 1;
        ChangePriceUpdate(Links.GameModel.IncreaseType);
        // the phases of an earlier build (a former act's) ran out: this one plays them all
        _constructionTimer = CONSTRUCTION_TIME;
        _finishConstructionTimer = FINISH_CONSTRUCTION_TIME;
        _addedEffectTimer = ADDED_EFFECT_TIME;
        SetState(BuildingState.UnderConstruction);
        Links.GameModel.SendMetaScores(ScoreType.NewBuilding);
        AppEventsProvider.TriggerEvent(MetaEvents.AddDweller, Type, 1);
        return true;
    }

    /// <summary>
    /// Plans the next batch: one dweller (X1), or as many as the wallet affords up to the end of the
    /// milestone step (Max). Prices grow by 1.07 on the unrounded value; the batch price sums the floors.
    /// </summary>
    public void ChangePriceUpdate(IncreaseTypes type)
    {
        if (!IsUnlock || !_initialised) return;
        if (_currentFloatPrice == 0) _currentFloatPrice = Type.GetBuildingPriceUpgrade(Dwellers, 0);

        if (type == IncreaseTypes.X1)
        {
            NewDwellers = 1;
            this[PriceUpgradeKey] = MathF.Floor(_currentFloatPrice);
            _increaseFloatPrice = 0;
        }
        else if (type == IncreaseTypes.Max)
        {
            double money = Links.GameModel.GetCurrency(_currencyPrice);
            int room = GameBalance.Buildings!.GetIncreaseCap(Dwellers) - _dwellersProgress;
            if (room < 1 || money < MathF.Floor(_currentFloatPrice))
            {
                NewDwellers = 1;
                this[PriceUpgradeKey] = MathF.Floor(_currentFloatPrice);
                // a stale plan must not become the base of the next price
                _increaseFloatPrice = 0;
            }
            else
            {
                float p = _currentFloatPrice;
                int n = 0;
                float total = 0;
                while (true)
                {
                    float price = MathF.Floor(p);
                    if (money - price < 0) break;
                    money -= price;
                    total += price;
                    n++;
                    _increaseFloatPrice = p;
                    if (n == room) break;
                    p = Type.GetBuildingPriceUpgrade(n, p);
                }
                NewDwellers = n;
                this[PriceUpgradeKey] = total;
            }
        }
        SetProgressValues();
    }

    /// <summary>
    /// Buys the planned batch at its planned price, paid before anything changes, so that every listener of
    /// the events raised here sees the wallet paid. Refused (false, nothing changed) unless it is affordable
    /// and the building is unlocked and not under construction. A listener of the wallet or of the events
    /// may re-plan; the batch, its price and the base of the next price stay the ones bought, and the next
    /// batch is planned from the new count.
    /// </summary>
    public bool BuyDweller()
    {
        if (!IsUnlock || !CanPurchase()) return false;
        int batch = NewDwellers;
        float price = this[PriceUpgradeKey];
        float lastPrice = _increaseFloatPrice > 0 ? _increaseFloatPrice : _currentFloatPrice;
        if (!Links.GameModel.TryPay(_currencyPrice, price)) return false;

        Dwellers += batch;
        _dwellersProgress += batch;
        if (_dwellersProgress >= _dwellersIncreaseCap)
        {
            _dwellersProgress = 0;
            if (Dwellers <= _dwellersMaxCap) QueueMilestoneReward();
        }
        AppEventsProvider.TriggerEvent(MetaEvents.AddDweller, Type, batch);
        SetIncomeValue();

        _currentFloatPrice = Type.GetBuildingPriceUpgrade(Dwellers, lastPrice);
        _increaseFloatPrice = 0;
        // the wallet's listeners re-planned while the old count stood
        ChangePriceUpdate(Links.GameModel.IncreaseType);
        SetNameplateInteractable(CanPurchase());
        AppEventsProvider.TriggerEvent(MetaEvents.CollectDwellers);
        return true;
    }

    /// <summary>The step size and the fills of the step bar and its preview.</summary>
    public void SetProgressValues()
    {
        if (!_initialised) return;
        int cap = GameBalance.Buildings!.GetIncreaseCap(Dwellers);
        _dwellersIncreaseCap = cap;
        int p = _dwellersProgress == 0 ? 1 : _dwellersProgress;
        DwellerProgressValue = (float)p / cap;
        float q = (float)(p + NewDwellers) / cap;
        DwellerProgressIncreaseValue = q < 1 ? q + PREVIEW_LIFT : q;
    }

    /// <summary>The wallet holds the price (of the batch when unlocked, of the ruin otherwise); false without a wallet entry of the building's currency.</summary>
    public bool CanBuyDweller()
    {
        if (!_initialised) return false;
        var entry = FindWalletEntry();
        if (entry == null) return false;
        float price = IsUnlock ? this[PriceUpgradeKey] : this[PriceKey];
        return entry.CurrentValue >= price;
    }

    public bool EnoughGold()
        => _initialised && Links.GameModel.GetCurrency(_currencyPrice) >= this[PriceUpgradeKey];

    // the dweller button's own rule
    private bool CanPurchase() => State != BuildingState.UnderConstruction && CanBuyDweller();

    /// <summary>The first wallet entry of the building's currency; none is created.</summary>
    private Currency? FindWalletEntry()
    {
        var list = _gameData?.Currencies;
        if (list == null) return null;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Type == _currencyPrice) return list[i];
        return null;
    }

    // 10 s after the last press, then every 2 s, while the player could buy; otherwise the timer stands
    private void UpdateDwellerHint(float deltaTime)
    {
        if (_gameData == null || !_gameData.HasFlag(MetaFlag.TutorialFinished)) return;
        if (!IsUnlock || !Links.GameModel.IsActive || !EnoughGold()) return;
        _nameplatePressedTimer += deltaTime;
        if (_nameplatePressedTimer >= NAMEPLATE_HINT_DELAY)
        {
            _nameplatePressedTimer -= NAMEPLATE_HINT_INTERVAL;
            LiveView?.StartDwellerAnimator();
        }
    }
}
