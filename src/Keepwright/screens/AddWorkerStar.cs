using Keepwright.Economy;

namespace Keepwright.Screens;

/// <summary>The panel that buys a worker's next star with hard currency.</summary>
public class AddWorkerStar : DialogPanel
{
    public WorkerModel? Worker { get; protected set; }

    public virtual AddWorkerStar Open(WorkerModel worker)
    {
        Worker = worker;
        Open();
        return this;
    }

    public virtual void OnPressed() { }
}
