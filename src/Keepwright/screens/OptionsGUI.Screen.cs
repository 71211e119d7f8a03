using Keepwright.State;
using Keepwright.Core;
using Keepwright.Gui;

namespace Keepwright.Screens;

public partial class OptionsGUI : ScreenSpaceGUI
{
    public BaseButton? _btnAddSoft;
    public BaseButton? _btnAddPotion;
    public BaseButton? _btnAddHard;
    public BaseButton? _btnSendLogs;

    /// <summary>The developer buttons add currency; the send button sends the developer log.</summary>
    public override void Init()
    {
        _btnAddSoft?.SetListener(Cheats.AddSoft);
        _btnAddPotion?.SetListener(Cheats.AddPotion);
        _btnAddHard?.SetListener(Cheats.AddHard125);
        _btnSendLogs?.SetListener(() => ModelManager.Find<ILogSender>()?.SendLog());
        base.Init();
    }
}
