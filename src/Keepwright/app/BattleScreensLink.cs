using System.Numerics;
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Engine.Scene;
using Keepwright.Gui;
using Keepwright.Screens;

namespace Keepwright.App;

/// <summary>The screens, scene roots and camera of the battle, as the registry and the scenes hold them.</summary>
internal sealed class BattleScreensLink : IBattleScreens
{
    // the HUD and the team window are found by their interfaces once screens implement them
    public IBattleHud? Hud => GameGUI.Find<IBattleHud>();
    public IBattleTeamWindow? TeamWindow => GameGUI.Find<IBattleTeamWindow>();
    public IBattleResultWindow? ResultWindow => GameGUI.Get<BattleFinishGUI>();

    public Transform? BattleSceneRoot => GameScenesManager.GetRoot(SceneTypes.Battle);
    public Transform? BattleSceneUIRoot => GameGUI.BattleSceneUIRoot;
    public Transform? MetaSceneUIRoot => GameGUI.MetaSceneUIRoot;

    public SceneObject? ToastLayer => GameGUI.Get<MessageContainer>()?.SceneObject;
    public SceneObject? ChestScreen => GameGUI.Find<ReceivingRewardsUI>()?.SceneObject;

    public void ShowToast(string key) => MessageContainer.ShowToast(Localization.Localized(key));

    public bool EventsScreenIsOpen => GameGUI.Find<EventsGUI>()?.IsOpened ?? false;

    public void OpenEventsScreen() => GameGUI.Get<EventsGUI>()?.Open();

    public void SetCameraPosition(Vector3 position) => GameCamera.SetPosition(position);
}
