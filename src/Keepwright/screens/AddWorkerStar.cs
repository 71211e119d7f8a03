using Keepwright.Economy;
using Keepwright.Gui;

namespace Keepwright.Screens;

/// <summary>The panel that buys a worker's next star with hard currency.</summary>
public class AddWorkerStar : BaseGUIBehaviour
{
    public WorkerModel? Worker { get; protected set; }

    public virtual void Show(WorkerModel worker) => Worker = worker;

    public virtual void OnPressed() { }
}
