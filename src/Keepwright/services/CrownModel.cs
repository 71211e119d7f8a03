using System.Numerics;
using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.State;
using Keepwright.State.Balance;
using Random = Keepwright.Core.Random;

namespace Keepwright.Services;

/// <summary>
/// The town's flying crown: it comes every <see cref="GlobalBalance.CrownSpawnTimer"/> seconds of counted time
/// once a building of the act is built, stays 10 s, pays soft currency at a tap, and every few taps offers
/// potions for an ad. The ads model drives it; nothing of it is saved.
/// </summary>
public class CrownModel : BaseModel
{
    private const float _timerDelay = 10f;

    public ICrownView? View;
    private bool _spawned;
    private int _currentAd;
    private int _maxAd;
    private float _spawnTimer;
    private float _timer;
    private GameModel? _gameModel;
    private IBuildingContainer? _buildings;
    private IResourceBubblesContainer? _bubbles;
    private IConfirmWatchAd? _ad;

    /// <summary>What the ads model hands in before the start; null ones are looked up.</summary>
    public ICrownHud? Hud { get; set; }
    public IConfirmWatchAd? Confirm { get; set; }
    public IResourceBubblesContainer? Bubbles { get; set; }
    public IBuildingContainer? Buildings { get; set; }

    public virtual bool IsShown => _spawned;
    public int CurrentAd => _currentAd;
    public int MaxAd => _maxAd;
    public float SpawnTimer => _spawnTimer;
    public float Timer => _timer;

    /// <summary>Taps that paid, ad offers made, and the last payment, in this run.</summary>
    public int Taps { get; private set; }
    public int Offers { get; private set; }
    public double LastPaid { get; private set; }

    public override void Start()
    {
        _gameModel = ModelManager.Get<GameModel>();
        _buildings = Buildings ?? ModelManager.Find<IBuildingContainer>();
        _bubbles = Bubbles;
        _ad = Confirm;
        _maxAd = DrawMaxAd();
        _timer = _timerDelay;
        _spawnTimer = GameBalance.Global?.CrownSpawnTimer ?? 0;
        _spawned = false;
        View = Hud?.CrownView ?? View;
        if (Hud != null && View == null) LogOnce.Warning("crown view", "The HUD has no crown: the crown is not shown");
        View?.SetModel(this);
        View?.ResetView();
        View?.SetActive(false);
        base.Start();
    }

    // the upper bound is never drawn
    private static int DrawMaxAd()
    {
        var g = GameBalance.Global;
        return g == null ? 0 : Random.Range(g.CrownAdCounterMin, g.CrownAdCounterMax);
    }

    public override void Update(float deltaTime)
    {
        // no crown while the act has nothing built: both timers stand still
        if (_buildings == null || !_buildings.HasBuiltBuilding) return;
        if (_spawned)
        {
            _timer -= deltaTime;
            if (_timer > 0f)
            {
                View?.UpdateMe(deltaTime);
                return;
            }
            _spawned = false;
            View?.ResetView();
            View?.SetActive(false);
            return;
        }
        _spawnTimer -= deltaTime;
        if (_spawnTimer > 0f) return;
        _spawned = true;
        _timer = _timerDelay;
        _spawnTimer = GameBalance.Global?.CrownSpawnTimer ?? 0;
        View?.Spawn();
        View?.SetActive(true);
    }

    /// <summary>Shows or hides the crown, only while one is spawned.</summary>
    public virtual void ActivateView(bool flag)
    {
        if (_spawned) View?.SetActive(flag);
    }

    /// <summary>
    /// A tap of the view: the income of <see cref="GlobalBalance.CrownTimeValue"/> seconds in Soft (the act
    /// times 1000 when the act earns nothing), its bubbles from the tap, and at the drawn count the ad offer.
    /// </summary>
    public virtual void OnPressedCrown(Vector2 position)
    {
        var game = _gameModel ??= ModelManager.Get<GameModel>();
        if (game == null) return;
        var global = GameBalance.Global;
        float income = _buildings?.GetIncomeQuantity(global?.CrownTimeValue ?? 0) ?? 0f;
        double amount = income > 0f ? income : (double)game.Data.CurrentAct * 1000;
        game.AddCurrency(CurrencyTypes.Soft, amount);
        _bubbles?.Show(BubbleTypes.Soft, (float)Math.Floor(amount), position);
        Taps++;
        LastPaid = amount;

        _currentAd++;
        // >= so that a drawn 0 or 1 offers at each tap
        if (_currentAd < _maxAd) return;
        _currentAd = 0;
        _maxAd = DrawMaxAd();
        Offers++;
        if (_ad != null) _ad.Open(AdsTypes.Crown, 0f);
        else LogOnce.Warning("crown offer", "There is no window to offer the crown's ad in");
    }
}

/// <summary>
/// The event crown: inside an event map it shows 15 s every <see cref="GlobalBalance.CrownSpawnTimer"/>
/// seconds; a tap offers the current event's score currency of <see cref="GlobalBalance.CrownTimeValue"/>
/// seconds for an ad.
/// </summary>
public class EventCrownModel : BaseModel
{
    private const float _timerDelay = 15f;

    private IEventCrownView? _view;
    private bool _spawned;
    private float _spawnTimer;
    private float _timer;
    private float _timeValue;
    private IEventContainer? _events;
    private IConfirmWatchAd? _ad;

    public IEventCrownView? View
    {
        get => _view;
        set => _view = value;
    }

    public ICrownHud? Hud { get; set; }
    public IConfirmWatchAd? Confirm { get; set; }
    public IEventContainer? Events { get; set; }

    public virtual bool IsShown => _spawned;
    public float SpawnTimer => _spawnTimer;
    public float Timer => _timer;

    /// <summary>Ad offers made in this run.</summary>
    public int Offers { get; private set; }

    public override void Start()
    {
        _events = Events ?? ModelManager.Find<IEventContainer>();
        _ad = Confirm;
        _view = Hud?.EventCrownView ?? _view;
        if (Hud != null && _view == null) LogOnce.Warning("event crown view", "The HUD has no event crown: the event crown is not shown");
        _view?.SetModel(this);
        _timeValue = GameBalance.Global?.CrownTimeValue ?? 0;
        _timer = _timerDelay;
        _spawnTimer = GameBalance.Global?.CrownSpawnTimer ?? 0;
        _spawned = false;
        _view?.SetActive(false);
        base.Start();
    }

    public override void Update(float deltaTime)
    {
        if (_spawned)
        {
            _timer -= deltaTime;
            if (_timer > 0f) return;
            _spawned = false;
            _view?.SetActive(false);
            return;
        }
        _spawnTimer -= deltaTime;
        if (_spawnTimer > 0f) return;
        _spawned = true;
        _timer = _timerDelay;
        _spawnTimer = GameBalance.Global?.CrownSpawnTimer ?? 0;
        _view?.SetActive(true);
        _view?.HidePuff();
    }

    /// <summary>
    /// The view hides and the current event's offer opens; its 15 s keep running. With the last rewards
    /// collected inside the map there is no current event: nothing is offered.
    /// </summary>
    public virtual void OnPressedCrown()
    {
        _view?.SetActive(false);
        var events = _events ??= ModelManager.Find<IEventContainer>();
        if (events == null || !events.HasCurrentEvent) return;
        float amount = events.GetEventCurrency(_timeValue);
        Offers++;
        if (_ad != null) _ad.Open(AdsTypes.EventCrown, amount);
        else LogOnce.Warning("event crown offer", "There is no window to offer the event crown's ad in");
    }
}

/// <summary>
/// The ad chest of the town map, from act 3 on: it stands 300 s at a point of the location with one of three
/// kinds, then moves at once; a tap offers its reward for an ad, and a paid reward leaves a 180 s gap.
/// </summary>
public class AdChestModel : BaseModel
{
    private const float _timerDelay = 300f;
    public const float CLAIM_PAUSE = 180f;

    public IAdChestView? View;
    private bool _spawned;
    private float _timer;
    private float _spawnTimer;
    private List<AdsConfigTypes> _adsConfigs = new();
    private AdsConfigTypes _type;
    private GameModel? _gameModel;
    private GameData? _gameData;
    private IConfirmWatchAd? _ad;
    // the act whose location the shown chest stands in
    private int _spawnAct;
    private bool _townShown = true;

    public IConfirmWatchAd? Confirm { get; set; }
    public IBuildingContainer? Buildings { get; set; }

    public virtual bool IsShown => _spawned;
    public AdsConfigTypes Type => _type;
    public float Timer => _timer;
    public float SpawnTimer => _spawnTimer;

    /// <summary>Ad offers made and rewards claimed, in this run.</summary>
    public int Offers { get; private set; }
    public int Claims { get; private set; }

    public override void Start()
    {
        _ad = Confirm;
        _gameModel = ModelManager.Get<GameModel>();
        _gameData = ModelManager.Get<GameData>();
        var root = _gameModel?.ViewRoot;
        View = root?.SceneObject.GetComponentInChildren<IAdChestView>(includeInactive: true) ?? View;
        // without a view the chest stays idle: it is said once, not at every update
        if (root != null && View == null) Log.Error("The town has no ad chest under its root: the map's ad chest stays idle");
        View?.SetModel(this);
        View?.SetActive(false);
        _spawned = false;
        _timer = _timerDelay;
        _spawnTimer = 0f;
        _adsConfigs = new List<AdsConfigTypes> { AdsConfigTypes.AdMapChestHard, AdsConfigTypes.AdMapChestSkip, AdsConfigTypes.AdMapChestPotions };
        base.Start();
    }

    private int CurrentAct => (_gameData ?? _gameModel?.Data)?.CurrentAct ?? 0;

    public override void Update(float deltaTime)
    {
        if (View == null) return;
        if (_spawned && _spawnAct != CurrentAct)
        {
            // the location changed under the chest: the next counted update shows it in the new one
            Unspawn(0f);
            return;
        }
        if (_spawned)
        {
            _timer -= deltaTime;
            if (_timer > 0f) return;
            // the spawn timer is left at 0 or less: the next update shows a new chest at once
            _spawned = false;
            View.SetActive(false);
            return;
        }
        _spawnTimer -= deltaTime;
        if (_spawnTimer > 0f) return;
        Spawn();
    }

    private void Spawn()
    {
        var position = _gameModel?.MapViewContainer?.GetAdChestPosition() ?? Vector2.Zero;
        if (position == Vector2.Zero)
        {
            LogOnce.Warning("ad chest points " + CurrentAct, $"The location of act {CurrentAct} has no ad chest point: no chest is shown");
            return;
        }
        _timer = _timerDelay;
        _spawned = true;
        _spawnAct = CurrentAct;
        _type = Random.RandomValue(_adsConfigs);
        View!.Spawn(position);
        View.SetActive(_townShown);
    }

    private void Unspawn(float pause)
    {
        _spawned = false;
        _spawnTimer = pause;
        View?.SetActive(false);
    }

    /// <summary>
    /// The chest follows the town: hidden while a battle or an event map has the screen, shown again with the
    /// town unless its location changed meanwhile.
    /// </summary>
    public virtual void ActivateView(bool flag)
    {
        _townShown = flag;
        if (!_spawned || View == null) return;
        if (flag && _spawnAct != CurrentAct)
        {
            Unspawn(0f);
            return;
        }
        View.SetActive(flag);
    }

    /// <summary>Offers the chest's ad of its kind; the chest stays while the window is open and after a refusal.</summary>
    public virtual void OnPressedCrown()
    {
        var config = GameBalance.Global?.GetAdsConfigs(_type);
        if (config == null)
        {
            LogOnce.Error("ad chest config " + _type, $"The design data has no AdsConfigs row {_type}: the chest offers nothing");
            return;
        }
        int act = CurrentAct;
        var (placement, amount) = _type switch
        {
            AdsConfigTypes.AdMapChestPotions => (AdsTypes.AdMapChest_Potions, config.Value * act),
            AdsConfigTypes.AdMapChestSkip => (AdsTypes.AdMapChest_Skip, (Buildings ?? ModelManager.Find<IBuildingContainer>())?.GetIncomeQuantity(config.Value) ?? 0f),
            _ => (AdsTypes.AdMapChest_Hard, config.Value),
        };
        Offers++;
        if (_ad != null) _ad.Open(placement, amount);
        else LogOnce.Warning("ad chest offer", "There is no window to offer the chest's ad in");
    }

    /// <summary>After a paid reward: the chest goes and the next comes after 180 s of counted time.</summary>
    public virtual void HideChest()
    {
        Claims++;
        Unspawn(CLAIM_PAUSE);
    }
}
