namespace Keepwright.Economy;

public partial class BuildingModel
{
    /// <summary>The worker figure of the building's live view, or null.</summary>
    public IWorkerView? GetWorkerView() => LiveView?.WorkerView;
}
