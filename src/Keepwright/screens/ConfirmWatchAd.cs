using Keepwright.State;
using System.Globalization;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Gui;
using Keepwright.State.Balance;

namespace Keepwright.Screens;

/// <summary>The confirmation before a building's rewarded ad: what the boost changes, and the ad button.</summary>
public class ConfirmWatchAd : ScreenSpaceGUI
{
    public AdsTypes Type { get; protected set; } = AdsTypes.None;
    public BuildingModel? Building { get; protected set; }
    public float Param { get; protected set; }
    public float Value { get; protected set; }
    public BoostConfigs? Config { get; protected set; }

    /// <summary>The line that compares the current value with the boosted one.</summary>
    public string InfoText { get; protected set; } = string.Empty;

    public virtual BaseGUI Open(AdsTypes type, BuildingModel? building, float param, float value, BoostConfigs? config)
    {
        Type = type;
        Building = building;
        Param = param;
        Value = value;
        Config = config;
        InfoText = GetInfoText(type, param, value);
        return Open();
    }

    /// <summary>Current and boosted cycle seconds, or current and boosted income.</summary>
    public static string GetInfoText(AdsTypes type, float param, float value)
    {
        var c = CultureInfo.InvariantCulture;
        return type switch
        {
            AdsTypes.BuildingSpeedUp =>
                string.Format(c, "<sprite name=Stopwatch> {0} <sprite name=Arrow> ", param)
                + string.Format(c, "<sprite name=Stopwatch> {0:0.##}", value),
            AdsTypes.BuildingIncomeIncrease =>
                "<sprite name=Soft> " + MathF.Round(param).ToString(c) + " <sprite name=Arrow> <sprite name=Soft> "
                + MathF.Round(value).ToString(c),
            _ => string.Empty,
        };
    }

    /// <summary>After a watched ad: the building's boost of the remembered row, then the window closes.</summary>
    public virtual void AdComponentOnAdEvent()
    {
        var boosts = ModelManager.Get<BoostContainer>();
        if (Building != null && Config != null && boosts != null)
        {
            if (Type == AdsTypes.BuildingSpeedUp)
                boosts.AddBoost(Building.Type, BoostTypes.DecreaseIncomeCD, BoostSource.AdsBuildingDecreaseCd, Config.BoostValue, Config.BoostDuration);
            else if (Type == AdsTypes.BuildingIncomeIncrease)
                boosts.AddBoost(Building.Type, BoostTypes.IncreaseIncomeValue, BoostSource.AdsBuildingIncomeValue, Config.BoostValue, Config.BoostDuration);
        }
        Close();
    }
}
