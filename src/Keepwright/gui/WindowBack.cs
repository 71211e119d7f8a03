using Keepwright.Engine.Ui;

namespace Keepwright.Gui;

/// <summary>The backdrop of a window: a tap beside the window counts as a tap on its close button.</summary>
public class WindowBack : BaseGUIBehaviour
{
    public event Action? Clicked;
    public BaseButton? _closeWindowButton;
    private Button? _button;

    public void Init(BaseButton closeWindowButton) => _closeWindowButton = closeWindowButton;

    protected override void OnCreated() => Bind();

    protected override void OnActiveChanged(bool activeInHierarchy)
    {
        if (activeInHierarchy) Bind();
    }

    private void Bind() => _button = BindClick(_button, OnClick);

    public void OnClick()
    {
        if (_closeWindowButton == null || !_closeWindowButton.SceneObject.ActiveInHierarchy) return;
        if (Clicked != null)
        {
            Clicked();
            return;
        }
        _closeWindowButton.SimulateClick();
    }
}
