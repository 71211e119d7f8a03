/*
 * Lets tests check what the HUD asks of the screens and models around it, as one ordered text. The
 * recording subclasses write to a shared static list, most of them before passing the call on to
 * the real screen, while a few stop at the log. The fixture's constructor sets texts and templates
 * first, then builds the scenes, adds the models, and only then initialises the HUD and the GUI.
 * Tests act on the HUD and compare the result of Calls or Toasts, or look at single buttons and
 * counters.
 */
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.Screens;
using Keepwright.Services;
using Keepwright.State;
using Keepwright.Tests.State;

namespace Keepwright.Tests.Gui;

/// <summary>What the HUD's seams were asked, in order.</summary>
public static class HudCalls
{
    /// <summary>
    /// Static because the window builder creates the recorders through their parameterless
    /// constructors, leaving no way to hand them a list. It outlives a test, so the fixture clears
    /// it at both ends.
    /// </summary>
    public static readonly List<string> All = new();
    public static void Add(string call) => All.Add(call);
}

public sealed class RecordingQuests : QuestsGUI
{
    public override BaseGUI Open() { HudCalls.Add("quests open"); return base.Open(); }
    /// <summary>
    /// IsOpened is read before the base closes the window. Closing an already closed panel leaves
    /// no entry, so the log holds real closes only.
    /// </summary>
    public override void Close() { if (IsOpened) HudCalls.Add("quests close"); base.Close(); }
    /// <summary>
    /// Does not reach the base, so the request is logged but nothing is redrawn.
    /// </summary>
    public override void RedrawEpisode() => HudCalls.Add("episode");
}

public sealed class RecordingStore : StoreGUI
{
    /// <summary>
    /// The flag is part of the entry, which tells the town store ("store open False") from the
    /// event store ("store open True").
    /// </summary>
    public override BaseGUI Open(bool eventItems) { HudCalls.Add($"store open {eventItems}"); return base.Open(eventItems); }
    public override void Close() { if (IsOpened) HudCalls.Add("store close"); base.Close(); }
}

public sealed class RecordingWorkers : WorkerListGUI
{
    public override BaseGUI Open() { HudCalls.Add("workers open"); return base.Open(); }
    public override void Close() { if (IsOpened) HudCalls.Add("workers close"); base.Close(); }
}

public sealed class RecordingBuildingList : BuildingListGUI
{
    public override BaseGUI Open() { HudCalls.Add("buildings open"); return base.Open(); }
    public override void Close() { if (IsOpened) HudCalls.Add("buildings close"); base.Close(); }
}

public sealed class RecordingEvents : EventsGUI
{
    public override BaseGUI Open() { HudCalls.Add("events open"); return base.Open(); }
    public override void Close() { if (IsOpened) HudCalls.Add("events close"); base.Close(); }
}

/// <summary>
/// Both methods stop at the log, so the event button itself does not change.
/// </summary>
public sealed class RecordingEventHud : EventHudUI
{
    public override void ShowEventButton() => HudCalls.Add("event button show");
    public override void HideEventButton() => HudCalls.Add("event button hide");
}

public sealed class RecordingDialog : DialogWindowGUI
{
    public override DoubleSpeedDialogWindow? OpenDoubleSpeedDialogWindow(bool isEvent)
    {
        HudCalls.Add($"double speed {isEvent}");
        // No dialog is built, so the HUD's caller has to cope with null here.
        return null;
    }
}

/// <summary>
/// Only opening is recorded for this screen and the two after it; their closes leave no entry.
/// </summary>
public sealed class RecordingMainMenu : MainMenuUI
{
    public override BaseGUI Open() { HudCalls.Add("main menu open"); return base.Open(); }
}

public sealed class RecordingInformation : InformationGUI
{
    public override BaseGUI Open() { HudCalls.Add("information open"); return base.Open(); }
}

public sealed class RecordingGoldReceived : GoldReceivedWindow
{
    public override BaseGUI Open() { HudCalls.Add("gold received open"); return base.Open(); }
}

public sealed class RecordingAds : AdsModel
{
    /// <summary>
    /// Null until an ad is requested. A test invokes it to play the part of a watched ad, and a
    /// later request replaces it.
    /// </summary>
    public Action? Reward;
    public override void ShowAd(AdsTypes type, Action onRewarded)
    {
        HudCalls.Add($"ad {type}");
        Reward = onRewarded;
    }
}

public sealed class RecordingEventContainer : EventContainer
{
    public override void StopEvent()
    {
        // Logged before the base runs, so the entry precedes whatever ending the event sets off.
        HudCalls.Add("stop event");
        base.StopEvent();
    }
}

/// <summary>
/// The real HUD built by its builder in the town scene, beside recording fakes of the screens it drives,
/// the real toast and bubble layers, and the models it reads: a wallet, an ads model, an event container
/// and a building container. Texts come from a small English table.
/// </summary>
public abstract class HudFixture : WidgetFixture
{
    /// <summary>
    /// Differs from 0, the event id that Counter assumes for town currencies.
    /// </summary>
    public const int EVENT_ID = 7;

    /// <summary>
    /// Hides the inherited Hud, because this scene holds the real MetaHUD and tests reach into its
    /// buttons and currencies.
    /// </summary>
    protected new readonly MetaHUD Hud;
    protected readonly RecordingAds Ads;
    protected readonly RecordingEventContainer Events;
    protected readonly FakeOffers Offers;
    protected readonly FakeBuildings Buildings;
    protected readonly BadgesModel Badges;
    /// <summary>
    /// Assigned inside the scene-building lambda, where a readonly field could not be set; it is
    /// filled once LoadScenes returns.
    /// </summary>
    protected BadgeNotification StoreWindowBadge = null!;

    protected HudFixture()
    {
        HudCalls.All.Clear();
        LocalizationsContainer.SetInstance(new LocalizationsContainer
        {
            Localization =
            {
                new("closed", "Закрыто", "Closed"),
                new("store_is_locked", "Магазин пока закрыт", "The store is still locked"),
                new("castle", "Замок", "Castle"),
                new("ads", "Реклама", "Ads"),
                new("store", "Магазин", "Store"),
            },
        });
        // Picks the last column of each entry, so a toast for the key "closed" reads "Closed".
        Localization.ApplyLanguage(Language.En);

        // Templates are only collected here. LoadScenes passes the list to the registry before it
        // loads a scene, so they have to be added first.
        AddTemplate(MessageUI.Build);
        AddTemplate(ResourceBubbleUI.Build);
        LoadScenes(meta: root =>
        {
            MetaHUD.Build(root, devButtons: true);
            AddWindow<RecordingQuests>(root, 15, b => b.Flags(addToOpenedStack: false, metaHUDWindow: false));
            // the store carries a badge of its own: the HUD redraws badges of every town screen
            var store = AddWindow<RecordingStore>(root, 30);
            StoreWindowBadge = HudWidgets.Badge(store.SceneObject, BadgeNotificationType.Store);
            AddWindow<RecordingWorkers>(root, 30);
            AddWindow<RecordingBuildingList>(root, 30);
            AddWindow<RecordingEvents>(root, 30);
            AddWindow<RecordingEventHud>(root, 25, b => b.Flags(addToOpenedStack: false, metaHUDWindow: false));
            AddWindow<RecordingDialog>(root, 50);
            AddWindow<RecordingMainMenu>(root, 30);
            AddWindow<RecordingInformation>(root, 30);
            AddWindow<RecordingGoldReceived>(root, 30);
            AddWindow<PlainWindow>(root, 30);
            MessageContainer.Build(root);
            ResourceBubblesContainer.Build(root);
        });
        Pool.Init(Canvas.Transform);

        Offers = ModelManager.Add(new FakeOffers(), false)!;
        Buildings = ModelManager.Add(new FakeBuildings(), false)!;
        // The explicit type argument adds the recorder as an AdsModel instead of under its own
        // type; the cast back gives tests access to Reward.
        Ads = (RecordingAds)ModelManager.Add<AdsModel>(new RecordingAds(), false)!;
        Events = (RecordingEventContainer)ModelManager.Add<EventContainer>(new RecordingEventContainer(), false)!;
        Badges = ModelManager.Add(new BadgesModel(), false)!;

        Hud = GameGUI.Get<MetaHUD>()!;
        // Comes after the models are added and the scenes are loaded, since it needs both. The HUD
        // is not opened here; tests do that when their flags are set.
        Hud.InitModels();
        GameGUI.Init();
    }

    public override void Dispose()
    {
        LocalizationsContainer.Reset();
        HudCalls.All.Clear();
        base.Dispose();
    }

    /// <summary>
    /// Joined in call order, so one comparison catches a missing, extra or misplaced call. No calls
    /// give an empty text.
    /// </summary>
    protected string Calls() => string.Join("|", HudCalls.All);

    protected string Toasts() => string.Join("|", GameGUI.Get<MessageContainer>()!.Messages.Select(m => m._text!.Text));

    /// <summary>
    /// Looks through the town menu before the event menu, and throws when neither has the item.
    /// </summary>
    protected MetaHUDButton Button(MetaHudItem item) =>
        Hud._bottomMenuButtons.Concat(Hud._eventBottomMenuButtons).First(b => b.MetaHudItem == item);

    /// <summary>
    /// The currency type alone is not enough, since AddEventCounter can add the same type for an
    /// event. The default of 0 picks the town counter.
    /// </summary>
    protected MetaHUDCurrency Counter(CurrencyTypes type, int eventId = 0) =>
        Hud._currencies.First(c => c.CurrencyType == type && c.EventId == eventId);

    /// <summary>The buttons of the town menu whose lock icon shows, in menu order.</summary>
    protected string Locked() => string.Join(",", Hud._bottomMenuButtons
        .Where(b => b.Sprite == GameResourcesTools.GetIconSprite(Tokens.Lock)).Select(b => b.MetaHudItem));

    /// <summary>
    /// Covers the town menu only, in menu order; event buttons are left out.
    /// </summary>
    protected string Interactable() => string.Join(",", Hud._bottomMenuButtons.Where(b => b.Interactable).Select(b => b.MetaHudItem));

    /// <summary>An event counter placed beside the town bar, as the events' HUD part adds its own.</summary>
    protected MetaHUDCurrency AddEventCounter(CurrencyTypes type, int eventId)
    {
        var row = Hud.SceneObject.Find("Panel")!.Find("TopBar")!.Find("EventCurrencies")!;
        var counter = HudWidgets.Counter(row, type, out _, eventId);
        // The HUD's list must hold the counter too, because Counter searches that list and not the
        // scene.
        Hud._currencies.Add(counter);
        return counter;
    }

    /// <summary>
    /// Tests the object's own active flag, so a component under a hidden parent still counts as
    /// shown. Null counts as not shown.
    /// </summary>
    protected static bool Shown(Component? c) => c != null && c.SceneObject.ActiveSelf;
}
