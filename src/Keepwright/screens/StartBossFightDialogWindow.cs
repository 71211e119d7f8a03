/*
 * Puts the trip to the boss before the player as a yes/no question laid over a window. Build makes
 * the nodes and buttons but wires no taps; Open(quest) does that, stores the quest and sets the
 * arrow before it shows the panel, so callers have to come in through it. Yes hands the stored
 * quest to the act map, raises the confirm event and closes the layer, while No just closes it.
 * The quest sits in a static field, so the latest opening decides which one is passed on.
 */
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Engine;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.Progress;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Screens;

/// <summary>Asks whether to travel to the act's boss; yes opens the act map for the boss quest.</summary>
public class StartBossFightDialogWindow : DialogPanel
{
    public BaseButton? _btnOk;
    public BaseButton? _btnNo;
    public SceneObject? _arrow;
    /// <summary>The boss quest of the last opening, shared by the class.</summary>
    public static BaseQuestHandler? _quest;

    public StartBossFightDialogWindow Open(BaseQuestHandler quest)
    {
        _btnOk?.SetListener(OnPressOk);
        _btnNo?.SetListener(OnPressClose);
        _quest = quest;
        // the pointing hint only on the first trip
        _arrow?.SetActive(ModelManager.Get<GameData>()?.CurrentAct == 1);
        Open();
        return this;
    }

    /// <summary>The map opens before the layer closes, with the event raised between the two.</summary>
    public virtual void OnPressOk()
    {
        var map = GameGUI.Get<GlobalMapUI>();
        // Without a map the failure is logged, but the event and the close below still run, so the
        // dialog does not stay on the screen.
        if (map != null) map.Open(_quest);
        else Log.Warning("StartBossFightDialogWindow: there is no act map to open");
        AppEventsProvider.TriggerEvent(MetaEvents.OnPressedAdventureConfirm);
        CloseLayer();
    }

    public virtual void OnPressClose() => CloseLayer();

    public static StartBossFightDialogWindow Build(UiNode layer, DialogWindowGUI? window = null)
    {
        var node = layer.AddChild(nameof(StartBossFightDialogWindow)).Anchors(new(0.06f, 0.36f), new(0.94f, 0.64f)).Offsets(default, default);
        ScreenParts.Framed(node);
        var panel = node.Object.AddComponent<StartBossFightDialogWindow>();
        panel._parentWindow = window;
        DialogTexts.Localized(ScreenParts.Text(node, "Title", new(0f, 0.76f), new(1f, 0.95f), 76f, ScreenParts.TITLE, 60f, wrap: false), "boss_trip_title");
        DialogTexts.Localized(ScreenParts.Text(node, "Text", new(0f, 0.38f), new(1f, 0.76f), 50f, margin: 70f), "boss_trip_text");
        panel._btnNo = ScreenParts.Button(node, "No", new(0.08f, 0.08f), new(0.46f, 0.3f), UiSprites.ButtonSecondary, 56f);
        DialogTexts.Localized(panel._btnNo, "no");
        panel._btnOk = ScreenParts.Button(node, "Ok", new(0.54f, 0.08f), new(0.92f, 0.3f), UiSprites.ButtonPrimary, 56f);
        DialogTexts.Localized(panel._btnOk, "ok");
        panel._btnOk.SceneObject.AddComponent<TutorialElement>()._type = TutorialElementType.ConfirmAdventure;
        // The arrow is a child of the yes button, its bottom centre 10 units above the button's
        // top edge, so it follows the button. Raycasts are off so that it takes no tap.
        var arrow = UiBuilder.Node("Arrow", panel._btnOk.SceneObject).Anchor(0.5f, 1f).Pivot(0.5f, 0f).Position(0f, 10f).Size(110f, 130f)
            .Image(Color.White, ScreenParts.Ui(UiSprites.TutorialArrow), configure: i => { i.PreserveAspect = true; i.RaycastTarget = false; });
        panel._arrow = arrow.Object;
        return panel;
    }
}
