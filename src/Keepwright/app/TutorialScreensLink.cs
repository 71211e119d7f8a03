/*
 * Turns a tutorial step into what the player sees and may press. ShowTarget finds the element a
 * step points at, moves the pointer or the focus frame to it and puts its button in the static
 * gate BaseButton.AllowedTutorialButton; its result says whether the element was found.
 * RunScreenAction opens or changes screens for a step and returns whether it could. Screens and
 * cards are looked up on each call, so a call can succeed after an earlier one found nothing. The
 * state kept here is the last focused step and element, which stops the camera and lists from
 * being moved again for the same target.
 */
using System.Globalization;
using System.Numerics;
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Storage;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.Progress;
using Keepwright.Screens;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.App;

/// <summary>The tutorial's window, pointer, gate and the screens its actions open, found in the screen registry.</summary>
internal sealed class TutorialScreensLink(BuildingContainer buildings, OfferContainer offers) : ITutorialScreens
{
    private static TutorialUI? Ui => GameGUI.Get<TutorialUI>();

    /// <summary>
    /// Both flags must be false, so a window that exists but is not initialized does not count as
    /// open; a missing one gives false too.
    /// </summary>
    public bool LoadingWindowOpen => GameGUI.Get<LoadingGUI>() is { IsClosed: false, IsNotInitialized: false };
    public bool TipWindowOpen => Ui?.IsOpened == true;
    /// <summary>
    /// A number for noticing that windows opened or closed: 2 opened and 3 on the stack give 2003.
    /// The two counts stay apart while the stack holds fewer than 1000.
    /// </summary>
    public int WindowsVersion => ScreenSpaceGUI.AllOpened.Count * 1000 + ScreenSpaceGUI.WindowsStack.Count;
    /// <summary>
    /// ShowTarget reads this too and reports Missing for real targets while the notification window
    /// is open.
    /// </summary>
    public bool Paused => GameGUI.Get<NotificationUI>()?.IsOpened == true;
    public bool GateUsable => BaseButton.AllowedButtonCanBePressed();

    public void ShowTip(string token, TutorialTipPosisions position, SpeakerType speaker, bool tapHint)
    {
        if (Ui is not { } ui) return;
        // TapHint is set before ShowTip, so the tip is shown with this step's hint and not the
        // previous one's.
        ui.TapHint = tapHint;
        ui.ShowTip(token, position, speaker);
    }
    public void HideTip() => Ui?.HideTip();
    public void HideTarget() => GameGUI.HideTutorialTargets();
    /// <summary>
    /// ShowTarget assigns buttons to the gate but does not assign null itself, so a step that needs
    /// no button relies on this call.
    /// </summary>
    public void ClearGate() => BaseButton.AllowedTutorialButton = null;
    public void SetDevInfo(string text)
    {
        if (GameGUI.Get<MetaDevUI>() is { } dev) dev.OtherInfo = text;
    }

    /// <summary>
    /// Missing means the target cannot be used at present, Resolved that it was found and handled,
    /// Unchanged that there was nothing to resolve. The step may be null: registered elements are
    /// then only pointed at and the gate is left alone, while targets that need a name from the
    /// step cannot be resolved.
    /// </summary>
    public TargetResolution ShowTarget(TutorialElementType type, TutorialStep? step)
    {
        var ui = Ui;
        // the tip box would cover the quest panel's cards
        ui?.SetTipClearOfQuests(type == TutorialElementType.QuestCard);
        // Null without a tutorial window; the pointer is not drawn in that case either.
        var offset = ui?.GetTargetOffset(type);
        bool hideArrow = step?.HideArrow ?? false;
        // the new-quest cards come first: the target is looked for again once they are continued
        if (type is not (TutorialElementType.None or TutorialElementType.CloseTargetFrame) && Paused) return TargetResolution.Missing;
        // a card's own arrow outlives its step when the pack was not bought
        if (type != TutorialElementType.OfferButton) HideOfferArrows();
        switch (type)
        {
            // Only the pointer is hidden; the gate keeps its button.
            case TutorialElementType.None:
                HideTarget();
                return TargetResolution.Unchanged;
            case TutorialElementType.CloseTargetFrame:
                GameGUI.Get<TargetFrame>()?.Close();
                return TargetResolution.Unchanged;
            case TutorialElementType.ProductionBubble:
            case TutorialElementType.Nameplate:
            case TutorialElementType.AutoCollectButton:
            {
                // TriggerParam1 names the building. A name that does not parse and a building
                // without a live view both end as Missing.
                if (step == null || !TryBuilding(step.TriggerParam1, out var view)) return TargetResolution.Missing;
                var button = type switch
                {
                    TutorialElementType.ProductionBubble => view.GetProductionButton(),
                    TutorialElementType.Nameplate => view.GetDwellerButton(),
                    _ => view.GetCollectButton(),
                };
                if (button == null || !button.SceneObject.ActiveInHierarchy) return TargetResolution.Missing;
                // Set each time the button is found, even when the camera is not moved again,
                // because the gate may have been cleared or given another button in between.
                BaseButton.AllowedTutorialButton = button;
                if (type == TutorialElementType.AutoCollectButton) HideTarget();
                // a target found again (after the player dragged it under the HUD) keeps the camera where the player left it
                else if (FirstFocus(step, type) && button.RectTransform is { } rect)
                    GameGUI.Get<TargetFrame>()?.FocusOnTarget(
                        type == TutorialElementType.Nameplate ? TargetElementType.Nameplate : TargetElementType.BuildingBubble,
                        rect.WorldPosition, true);
                return TargetResolution.Resolved;
            }
            case TutorialElementType.ShopBottomButton:
            case TutorialElementType.BuildingListBottomButton:
            {
                var element = GameGUI.GetTutorialElement(type);
                // No element of this type is an oddity worth one warning, while an inactive one,
                // checked below, is reported as Missing without a log.
                if (element == null)
                {
                    LogOnce.Warning($"tutorial element {type}", $"There is no ui element with {type} tutorial type");
                    return TargetResolution.Missing;
                }
                if (!element.SceneObject.ActiveInHierarchy) return TargetResolution.Missing;
                // Without a step the arrow alone is shown, and neither the HUD's current button
                // nor the gate changes.
                if (step != null)
                {
                    var hud = GameGUI.Get<MetaHUD>();
                    // The gate holds one button, so with several active HUD buttons under the
                    // element the last one visited stays allowed.
                    foreach (var button in element.SceneObject.GetComponentsInChildren<MetaHUDButton>(includeInactive: false))
                    {
                        hud?.SetCurrentBottomButton(button);
                        BaseButton.AllowedTutorialButton = button;
                    }
                }
                Arrow(ui, element, hideArrow, offset);
                return TargetResolution.Resolved;
            }
            case TutorialElementType.OfferButton:
                // FindOfferCard returns null for a null step, so a found card proves that step is
                // set.
                if (FindOfferCard(step) is { } offerCard) return OfferButton(offerCard, step!);
                // No store card matches, so an element registered under this type is tried,
                // without a warning if there is none.
                return RegisteredElement(ui, type, step, hideArrow, offset, logMissing: false);
            case TutorialElementType.WorkerCard:
            {
                // A worker name that does not parse gives Unchanged; a valid name whose card is
                // absent or inactive gives Missing below.
                if (step == null || !BalanceText.TryParseName<WorkerTypes>(step.TriggerParam1, out var worker)) return TargetResolution.Unchanged;
                var cards = GameGUI.Get<WorkerListGUI>()?.WorkerCards;
                if (cards == null || !cards.TryGetValue(worker, out var card) || !card.SceneObject.ActiveInHierarchy) return TargetResolution.Missing;
                // The whole card is the allowed button here, unlike the building card below, where
                // only its upgrade button is.
                BaseButton.AllowedTutorialButton = card;
                if (ui != null && card.RectTransform is { } rect) ui.ShowTarget(rect, hideArrow, offset);
                return TargetResolution.Resolved;
            }
            case TutorialElementType.UpgradeBuildingButton:
            {
                if (step == null || !BalanceText.TryParseName<BuildingTypes>(step.TriggerParam1, out var building)) return TargetResolution.Unchanged;
                var cards = GameGUI.Get<BuildingListGUI>()?.BuildingCards;
                // A missing list, a missing card and a card without an upgrade button all become
                // null, so one check below covers them.
                var button = cards != null && cards.TryGetValue(building, out var card) ? card.GetUpgradeButton() : null;
                if (button == null || !button.SceneObject.ActiveInHierarchy) return TargetResolution.Missing;
                BaseButton.AllowedTutorialButton = button;
                if (ui != null && button.RectTransform is { } rect) ui.ShowTarget(rect, hideArrow, offset);
                return TargetResolution.Resolved;
            }
            case TutorialElementType.FirstUnitElement:
            {
                // While the team screen is closed the target is the registered element instead;
                // once it is open, the frame goes around its unit cards.
                if (GameGUI.Get<BattleTeamGUI>() is not { IsOpened: true } team)
                    return RegisteredElement(ui, type, step, hideArrow, offset, logMissing: false);
                // the pointer and the gate stay as they were: the frame alone shows the unit cards
                if (step == null || FirstFocus(step, type))
                    GameGUI.Get<TargetFrame>()?.FocusOnTarget(TargetElementType.BattleUnits, team.UnitsContainer, false);
                return TargetResolution.Resolved;
            }
            case TutorialElementType.QuestCard:
                return QuestCard(step);
            default:
                // The other types depend wholly on the registry, so an unregistered one is logged.
                return RegisteredElement(ui, type, step, hideArrow, offset, logMissing: true);
        }
    }

    // the store's card of the offer id the step names; none while the store has no such card
    private static BaseOffer? FindOfferCard(TutorialStep? step)
    {
        // TriggerParam1 must be a whole number in invariant format: "12" finds the first card
        // whose OfferId is 12, while empty text or a name finds none. A card without a model never
        // matches, since null does not equal the id.
        if (step == null || !int.TryParse(step.TriggerParam1, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) return null;
        if (GameGUI.Get<StoreGUI>() is not { } store) return null;
        foreach (var card in store.Offers)
            if (card.OfferModel?.OfferData.OfferId == id) return card;
        return null;
    }

    private static void HideOfferArrows()
    {
        if (GameGUI.Get<StoreGUI>() is not { } store) return;
        // Only OfferGUI cards with an arrow that is active at present match; the others are passed
        // over.
        foreach (var card in store.Offers)
            if (card is OfferGUI { _arrow: { ActiveSelf: true } arrow }) arrow.SetActive(false);
    }

    /// <summary>
    /// TriggerParam2 is the scroll position: empty brings the card into view on each call, "250"
    /// scrolls to 250 once per step, and text that is not a whole number scrolls to 0 once.
    /// </summary>
    private TargetResolution OfferButton(BaseOffer card, TutorialStep step)
    {
        // Not null here: the card was just found in this same store.
        var store = GameGUI.Get<StoreGUI>()!;
        if (!store.IsOpened || !card.SceneObject.ActiveInHierarchy) return TargetResolution.Missing;
        var button = card.GetRectOfferButton();
        if (button == null) return TargetResolution.Missing;
        // Reached only once the button is known, so a Missing result above leaves both pointer and
        // gate as they were.
        HideTarget();
        BaseButton.AllowedTutorialButton = button;
        // without a position the card is brought into view (a list at its top could hide it), also when found again
        if (string.IsNullOrEmpty(step.TriggerParam2)) store.ScrollIntoView(card);
        // a position is scrolled to once per step, so a card found again does not pull the list from under the player
        else if (FirstFocus(step, TutorialElementType.OfferButton))
            store.ScrollTo(int.TryParse(step.TriggerParam2, NumberStyles.Integer, CultureInfo.InvariantCulture, out var y) ? y : 0);
        return TargetResolution.Resolved;
    }

    // the panel's first card: only its collect button works, the frame focuses the card; the pointer stays
    private TargetResolution QuestCard(TutorialStep? step)
    {
        // Cards that are null or no longer alive can still be in the list, so the first living one
        // is taken.
        var card = GameGUI.Get<QuestsGUI>()?.QuestCards.Find(c => c != null && c.IsAlive);
        if (card == null || !card.SceneObject.ActiveInHierarchy) return TargetResolution.Missing;
        // A card without a complete button leaves the gate as it was, and the result is still
        // Resolved.
        if (step != null && card.CompleteButton is { } collect) BaseButton.AllowedTutorialButton = collect;
        // once per step: each focus locks the HUD's menu for a while
        if ((step == null || FirstFocus(step, TutorialElementType.QuestCard)) && card.RectTransform is { } rect)
            GameGUI.Get<TargetFrame>()?.FocusOnTarget(TargetElementType.QuestCard, rect.WorldRect.Center, false);
        return TargetResolution.Resolved;
    }

    /// <summary>
    /// Holds only the latest pair, not a history. If step 5 focuses its bubble, then its nameplate,
    /// then the bubble again, all three count as first.
    /// </summary>
    private (int Step, TutorialElementType Type) _focused;

    /// <summary>
    /// Records the pair as well as testing it, so a second call with the same arguments returns
    /// false. Call it only where the focus or scroll is about to happen, otherwise the real one is
    /// skipped.
    /// </summary>
    private bool FirstFocus(TutorialStep step, TutorialElementType type)
    {
        if (_focused == (step.ID, type)) return false;
        _focused = (step.ID, type);
        return true;
    }

    /// <summary>
    /// Points at an element from the tutorial registry. Only a step triggered by PressedButton goes
    /// on to the gate; for the others the arrow is enough and the gate is not changed.
    /// </summary>
    private static TargetResolution RegisteredElement(TutorialUI? ui, TutorialElementType type, TutorialStep? step, bool hideArrow,
        Vector3? offset, bool logMissing)
    {
        var element = GameGUI.GetTutorialElement(type);
        if (element == null || !element.SceneObject.ActiveInHierarchy)
        {
            // An element that exists but is inactive is not logged, as it may simply be on a
            // closed screen.
            if (element == null && logMissing) LogOnce.Warning($"tutorial element {type}", $"There is no ui element with {type} tutorial type");
            return TargetResolution.Missing;
        }
        // Comes before the button search, so the pointer can already show while the result is
        // still Missing.
        Arrow(ui, element, step == null ? false : hideArrow, offset);
        if (step == null || step.Trigger != TutorialTipTriggers.PressedButton) return TargetResolution.Resolved;
        BaseButton? allowed = null;
        // Takes the first active button whose inner button is interactable. If all are disabled
        // the result is Missing, so the gate is never given a button that cannot be pressed at
        // that moment.
        foreach (var button in element.SceneObject.GetComponentsInChildren<BaseButton>(includeInactive: false))
            if (button._button is { Interactable: true }) { allowed = button; break; }
        if (allowed == null) return TargetResolution.Missing;
        BaseButton.AllowedTutorialButton = allowed;
        if (type == TutorialElementType.AdventureButton && allowed.RectTransform is { } a)
            GameGUI.Get<TargetFrame>()?.FocusOnTarget(TargetElementType.AdventureButton, a.WorldPosition, false);
        if (type == TutorialElementType.ConfirmAdventure && allowed.RectTransform is { } c)
        {
            GameGUI.Get<TargetFrame>()?.FocusOnTarget(TargetElementType.ConfirmAdventure, c.WorldPosition, false);
            // The frame takes the pointer's place here. This has to follow the Arrow call above,
            // which would otherwise show the pointer again.
            GameGUI.HideTutorialTargets();
        }
        return TargetResolution.Resolved;
    }

    private static void Arrow(TutorialUI? ui, TutorialElement element, bool hideArrow, Vector3? offset)
    {
        if (ui != null && element.RectTransform is { } rect) ui.ShowTarget(rect, hideArrow, offset);
    }

    /// <summary>
    /// The view is valid only when this returns true; on false it is null despite its non-nullable
    /// type.
    /// </summary>
    private bool TryBuilding(string name, out BuildingView view)
    {
        view = null!;
        if (!BalanceText.TryParseName<BuildingTypes>(name, out var type) || type == BuildingTypes.None) return false;
        // The type test also fails on null, so an unknown building and one without a view end the
        // same way.
        if (buildings.GetBuildingModel(type)?.LiveView is not BuildingView v) return false;
        view = v;
        return true;
    }

    // by name among the act's unlocked buildings; a text that names none means the last unlocked
    private BuildingView? BuildingOrLast(string name)
    {
        // The fallback is for text that names no building: with two unlocked, empty text picks the
        // second. A valid name that is not among the unlocked gives null, not the last one.
        var unlocked = buildings.Unlocked;
        BuildingModel? model = null;
        if (BalanceText.TryParseName<BuildingTypes>(name, out var type) && type != BuildingTypes.None)
            model = unlocked.Find(b => b.Type == type);
        else if (unlocked.Count > 0) model = unlocked[^1];
        return model?.LiveView as BuildingView;
    }

    /// <summary>
    /// Returns false when a screen, model or scroll view the action needs is missing, and for
    /// actions not listed here. The param is read only by the building, scroll and offer actions.
    /// </summary>
    public bool RunScreenAction(TutorialCustomAction action, string param)
    {
        switch (action)
        {
            case TutorialCustomAction.OpenComics: return Open<ComicsUI>();
            case TutorialCustomAction.OpenActInfo: return Open<ActInfoUI>();
            case TutorialCustomAction.OpenUpdateWorkerDialogWindow:
                return GameGUI.Get<DialogWindowGUI>()?.OpenUpgradeWorkerTutorDialogWindow() != null;
            case TutorialCustomAction.OpenEventTutor:
            {
                // Both a current event and its tutorial screen are needed; nothing opens if either
                // is missing.
                var current = ModelManager.Get<EventContainer>()?.GetCurrentEventModel();
                if (current == null || GameGUI.Get<EventTutorUI>() is not { } tutor) return false;
                tutor.Open(current.Id);
                return true;
            }
            case TutorialCustomAction.ShowCollectArrow:
            case TutorialCustomAction.HideCollectArrow:
            {
                var view = BuildingOrLast(param);
                view?.ActivateCollectArrow(action == TutorialCustomAction.ShowCollectArrow);
                return view != null;
            }
            case TutorialCustomAction.DisableNameplate:
            {
                var view = BuildingOrLast(param);
                view?.SetNameplateInteractable(false);
                return view != null;
            }
            case TutorialCustomAction.LockVerticalScroll:
            case TutorialCustomAction.UnlockVerticalScroll:
            {
                bool on = action == TutorialCustomAction.UnlockVerticalScroll;
                // The names match exactly, including case; any other text leaves screen null and
                // the action returns false.
                BaseGUI? screen = param switch
                {
                    "WorkerList" => GameGUI.Get<WorkerListGUI>(),
                    "Store" => GameGUI.Get<StoreGUI>(),
                    "BuildingList" => GameGUI.Get<BuildingListGUI>(),
                    _ => null,
                };
                // Inactive children are searched too, so the scroll can be locked or unlocked
                // while its screen is hidden.
                var scroll = screen?.SceneObject.GetComponentInChildren<ScrollView>(includeInactive: true);
                if (scroll != null) scroll.Vertical = on;
                // Unlocking also makes the HUD interactable, even if no scroll view was found and
                // the result is false.
                if (on) GameGUI.Get<MetaHUD>()?.SetInteractableFlag(true);
                return scroll != null;
            }
            case TutorialCustomAction.CloseOpenedWindows:
                // CloseOpenedWindows is called on an instance, so the tutorial window serves, or
                // else the first opened one. With neither the action returns false.
                var any = GameGUI.Get<TutorialUI>() ?? (ScreenSpaceGUI?)ScreenSpaceGUI.AllOpened.FirstOrDefault();
                any?.CloseOpenedWindows();
                return any != null;
            case TutorialCustomAction.HideTargetFrame:
                GameGUI.Get<TargetFrame>()?.Close();
                // True even without a frame, since there is then nothing to close.
                return true;
            case TutorialCustomAction.ShowRateGame:
                // A stored key counts as done, so the window is not opened again and the action
                // still succeeds.
                if (PreferenceStore.Current.HasKey(RateGameUI.SHOWED_KEY)) return true;
                return Open<RateGameUI>();
            case TutorialCustomAction.StartOffer:
            {
                var offer = FindOffer(param);
                if (offer == null) return false;
                // An offer that is already open, or has a duration above zero, is not started, yet
                // the action counts as done.
                if (!offer.IsOpened && offer.Duration <= 0) offer.StartHudOffer();
                return true;
            }
            case TutorialCustomAction.OpenOffer:
            {
                var offer = FindOffer(param);
                var details = GameGUI.Get<OfferHudDetailsUI>();
                if (offer == null || details == null) return false;
                details.Open(offer);
                return true;
            }
        }
        return false;
    }

    private OfferModel? FindOffer(string name)
    {
        var type = TutorialActions.ParseName<OfferTypes>(name, TutorialCustomAction.StartOffer);
        // The enum's default value stands for no offer, so text that yields it gives null and the
        // calling action returns false.
        return type == default ? null : offers.GetOfferModel(type);
    }

    /// <summary>
    /// False only when the screen is not found; true means Open was called, not that the screen was
    /// checked afterwards.
    /// </summary>
    private static bool Open<T>() where T : BaseGUI
    {
        var screen = GameGUI.Get<T>();
        if (screen == null) return false;
        screen.Open();
        return true;
    }
}
