using Keepwright.Economy;

namespace Keepwright.Gui;

// The screens the town's views open live a layer above them, so the views reach them through these.

/// <summary>The dialog that sets a building's collector.</summary>
public interface ISetCollectorDialog
{
    void OpenSetCollectorDialogWindow(BuildingModel model);
}

/// <summary>The screen of one owned worker.</summary>
public interface IWorkerInfoScreen
{
    void Open(WorkerModel worker);
}
