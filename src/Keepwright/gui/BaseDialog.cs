using Keepwright.Core;

namespace Keepwright.Gui;

/// <summary>An inner panel of the dialog window; it shows and hides without animation.</summary>
public class BaseDialog : BaseGUIBehaviour
{
    public bool IsOpened { get; private set; }

    public void Init() => this.Deactivate();

    public void Open()
    {
        IsOpened = true;
        this.Activate();
    }

    public virtual void Close()
    {
        IsOpened = false;
        this.Deactivate();
    }

    public virtual void Execute() { }
}
