using Keepwright.Economy;
using Keepwright.Gui;

namespace Keepwright.Screens;

/// <summary>The income earned while away, with its ad and hard-currency multipliers.</summary>
public class ReturnToGameDialogWindow : BaseDialog
{
    public double Income { get; protected set; }
    public float OfflineTime { get; protected set; }

    public virtual void Show(double income, float offlineTime)
    {
        Income = income;
        OfflineTime = offlineTime;
    }
}

/// <summary>The rewarded-ad income boost of the town or of the event.</summary>
public class DoubleSpeedDialogWindow : BaseDialog
{
    public bool IsEvent { get; protected set; }

    public virtual void Show(bool isEvent) => IsEvent = isEvent;
}

/// <summary>Buying a collector for a building.</summary>
public class SetCollectorDialogWindow : BaseDialog
{
    public BuildingModel? Building { get; protected set; }

    public virtual void Show(BuildingModel building) => Building = building;

    public virtual void OnPressedBuy() { }
}

/// <summary>Paying the missing cards and potions of a building upgrade with hard currency.</summary>
public class UpgradeBuildingDialogWindow : BaseDialog
{
    public BuildingModel? Building { get; protected set; }
    public int Price { get; protected set; }

    public virtual void Open(BuildingModel building) => Building = building;

    public virtual void OnPressOk() { }
}
