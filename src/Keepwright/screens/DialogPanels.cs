using Keepwright.Economy;

namespace Keepwright.Screens;

// The dialog layer's panels of the buildings and the workers, thin until their dialogs are built.

/// <summary>Buying a collector for a building.</summary>
public class SetCollectorDialogWindow : DialogPanel
{
    public BuildingModel? Building { get; protected set; }

    public virtual SetCollectorDialogWindow Open(BuildingModel building)
    {
        Building = building;
        Open();
        return this;
    }

    public virtual void OnPressedBuy() { }
}

/// <summary>Paying the missing cards and potions of a building upgrade with hard currency.</summary>
public class UpgradeBuildingDialogWindow : DialogPanel
{
    public BuildingModel? Building { get; protected set; }
    public int Price { get; protected set; }

    public virtual UpgradeBuildingDialogWindow Open(BuildingModel building)
    {
        Building = building;
        Open();
        return this;
    }

    public virtual void OnPressOk() { }
}

/// <summary>The tutorial's prompt to upgrade a worker; its continue hides only the prompt.</summary>
public class UpgradeWorkerTutorDialogWindow : DialogPanel
{
    public new virtual UpgradeWorkerTutorDialogWindow Open()
    {
        base.Open();
        return this;
    }
}
