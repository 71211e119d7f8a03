using Keepwright.Economy;
using Keepwright.Gui;

namespace Keepwright.Screens;

/// <summary>The screen of one worker: its texts, cards, stars and upgrade buttons.</summary>
public class WorkerInfoGUI : ScreenSpaceGUI, IWorkerInfoScreen
{
    public WorkerModel? Worker { get; protected set; }

    /// <summary>Shows the worker (no longer new) and opens.</summary>
    void IWorkerInfoScreen.Open(WorkerModel worker) => Open(worker);

    public virtual BaseGUI Open(WorkerModel worker)
    {
        Worker = worker;
        worker.IsNew = false;
        Redraw();
        return Open();
    }

    public virtual void Redraw() { }
}
