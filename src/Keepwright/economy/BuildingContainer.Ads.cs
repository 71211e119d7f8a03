using Keepwright.Core;
using Keepwright.Engine.Platform;
using Keepwright.State;
using Keepwright.State.Balance;
using Random = Keepwright.Core.Random;

namespace Keepwright.Economy;

// The rewarded-ad bubble: now and then one building of the act offers a speed-up or an income boost.
public partial class BuildingContainer
{
    private readonly List<BoostSource> _listBoostSource = new();
    private float _timeToNextAdBuilding;
    private float _baseTimeAdView;
    // candidates of one pick, kept so a pick allocates nothing
    private readonly List<BuildingModel> _adCandidates = new();

    /// <summary>Seconds until the next ad bubble.</summary>
    public float TimeToNextAdBuilding => _timeToNextAdBuilding;

    /// <summary>
    /// The timer from the BuildingBubble ad row and the two sources whose boost rows exist. Without the
    /// row, or without any usable source, the bubble is off for the run.
    /// </summary>
    private void StartBuildingAd()
    {
        _listBoostSource.Clear();
        var global = GameBalance.Global;
        var row = global?.GetAdsConfigs(AdsConfigTypes.BuildingBubble);
        if (row == null || !float.IsFinite(row.BaseTimeAdView))
        {
            Log.Error("Buildings: the design data has no usable BuildingBubble ad row; the ad bubble is off");
            return;
        }
        _baseTimeAdView = row.BaseTimeAdView;
        _timeToNextAdBuilding = _baseTimeAdView;
        foreach (var source in new[] { BoostSource.AdsBuildingDecreaseCd, BoostSource.AdsBuildingIncomeValue })
        {
            if (BoostRow(source) != null) _listBoostSource.Add(source);
            else Log.Error($"Buildings: the design data has no usable {source} boost row; the ad bubble leaves it out");
        }
    }

    /// <summary>
    /// Every frame after the buildings: while the player has the building ads and no bubble is shown,
    /// the timer runs; when it runs out a source and then a building are drawn, the bubble is shown on
    /// it, and the timer starts again (also when no building could be picked).
    /// </summary>
    public void UpdateBuildingAd(float deltaTime)
    {
        if (_gameData == null || !_gameData.HasFlag(MetaFlag.BuildingAdsIsOpened)) return;
        if (_listBoostSource.Count == 0) return;
        foreach (var b in Unlocked)
            if (b.LiveView is { AdBubbleIsActive: true }) return;

        _timeToNextAdBuilding -= deltaTime;
        if (_timeToNextAdBuilding > 0) return;

        var source = Random.RandomValue(_listBoostSource);
        _adCandidates.Clear();
        foreach (var b in Unlocked)
            if (b.IsUnlock && b.LiveView is { AdIsActive: false }) _adCandidates.Add(b);
        var building = Random.RandomValue(_adCandidates);
        _adCandidates.Clear();
        if (building != null) ShowAdBubble(building, source);
        _timeToNextAdBuilding = _baseTimeAdView;
    }

    // apart, so the closure is made only when a bubble is shown, not on every frame's call
    private void ShowAdBubble(BuildingModel building, BoostSource source)
        => building.LiveView?.ActivateAdBubble(() => OnPressedBuildingBubble(building, source));

    /// <summary>
    /// A press on a building's ad bubble: opens the watch-ad confirmation with the current and the
    /// boosted value and the boost row, then hides the bubble, whether or not the ad is watched.
    /// </summary>
    public void OnPressedBuildingBubble(BuildingModel building, BoostSource boost)
    {
        var row = BoostRow(boost);
        if (row != null)
        {
            if (boost == BoostSource.AdsBuildingDecreaseCd)
            {
                float cycle = building.IncomeCd;
                Links.Ads.OpenConfirmWatchAd(AdsTypes.BuildingSpeedUp, building, cycle, cycle / row.BoostValue, row);
            }
            else
            {
                float income = building.IncomeValue;
                Links.Ads.OpenConfirmWatchAd(AdsTypes.BuildingIncomeIncrease, building, income, income * row.BoostValue, row);
            }
        }
        else
        {
            LogOnce.Error($"ad press {boost}", $"Buildings: no usable boost row for the ad bubble's {boost}; the bubble is hidden");
        }
        building.LiveView?.DeactivateAdBubble();
    }

    // the boost row of an ad source; a multiplier of 0 or less is no row at all
    private static BoostConfigs? BoostRow(BoostSource source)
    {
        var type = source switch
        {
            BoostSource.AdsBuildingDecreaseCd => BoostTypes.DecreaseIncomeCD,
            BoostSource.AdsBuildingIncomeValue => BoostTypes.IncreaseIncomeValue,
            _ => BoostTypes.None,
        };
        if (type == BoostTypes.None) return null;
        var row = GameBalance.Global?.GetBoostConfigs(source, type);
        return row != null && float.IsFinite(row.BoostValue) && row.BoostValue > 0 ? row : null;
    }
}
