/*
 * Turns the dotted names of a play script into live UI buttons and window pixels. Resolve splits a
 * target at its dots, finds the screen or view behind the first word through FindGui or a model,
 * and returns that screen's button or a reason; some families of names go to private helpers.
 * TryTapPoint then turns the button into a pixel and tests that a tap there would reach it.
 * Resolve has to run first, because for list items it also scrolls the item into view, which
 * changes where the button lies. Nothing is cached: each call reads the screens as they are at
 * that moment.
 */
using Keepwright.Core;
using Keepwright.Screens;
using Keepwright.State;
using System.Numerics;
using Keepwright.Economy;
using Keepwright.Engine;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Ui;
using Keepwright.Gui;

namespace Keepwright.App.Dev;

/// <summary>
/// Finds the buttons a play script names, through the screens, the building views and the camera, so a
/// script survives layout changes: welcome.accept, notification.continue, dialog.close (and dialog.ok, .no, .ads,
/// .hard, .buy, .continue, .backdrop), gold.continue, gold.close, hud.toggle, hud.income, hud.bottom.ITEM, notice.close,
/// building.TYPE.dweller, building.TYPE.bag, building.TYPE.ad, ad.ok, ad.close, video.close, adreward.ok,
/// adreward.hide, event.building.TYPE.upgrade, store.offer.ID (scrolled into view first), store.close,
/// hud.offer.N, offer.buy, offer.close, hud.crown, hud.eventcrown, map.adchest, the battle team window's team.card.WORKER, team.slot.N
/// (0 to 4), team.fight and team.close, the reward chest's chest.tap and chest.continue, the events screen's
/// adventure.start, adventure.battle and adventure.collect, the quest panel's quests.card.N.collect and quests.boss,
/// the talents' talents.tab.castle, talents.tab.battle, talents.cell.TYPE and talents.get, building.TYPE.collector,
/// buildings.card.TYPE.view, buildings.card.TYPE.upgrade, buildinginfo.upgrade, buildinginfo.close,
/// workers.card.WORKER, worker.upgrade, worker.star, worker.close and dialog.addstar; comics.tap, actinfo.close,
/// map.location.ACT and map.return; daily.continue, mail.row.N and mail.receive; the boss fight's boss.tutor, boss.tap,
/// boss.ads and boss.continue.
/// </summary>
public static class ScriptTargets
{
    /// <summary>The registered screen of that type name (or of a type deriving from it), the opened one first.</summary>
    public static BaseGUI? FindGui(string typeName)
    {
        // Remembers the first living match while the loop keeps looking for an opened one. A
        // closed screen can therefore be returned, and callers that need a visible one must test
        // IsOpened themselves.
        BaseGUI? first = null;
        foreach (var gui in GameGUI.AllGuis)
        {
            // Destroyed screens are skipped before their type is compared, so a dead entry in the
            // list never hides a living one behind it.
            if (gui == null || !gui.IsAlive || !IsA(gui.GetType(), typeName)) continue;
            if (gui.IsOpened) return gui;
            first ??= gui;
        }
        return first;
    }

    /// <summary>
    /// Searches by the type's bare name and then casts. A match that has the same name but is
    /// another type gives null here instead of an exception.
    /// </summary>
    public static T? FindGui<T>() where T : BaseGUI => FindGui(typeof(T).Name) as T;

    /// <summary>
    /// Walks from the type up through its base classes and compares bare names without regard to
    /// case, so a screen derived from NotificationUI answers to "NotificationUI". Namespaces and
    /// interfaces play no part.
    /// </summary>
    private static bool IsA(Type? type, string name)
    {
        // Stops at object, so a name that matches no class on the way up gives false.
        for (; type != null && type != typeof(object); type = type.BaseType)
            if (string.Equals(type.Name, name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>Every target a script may name; upper-case words stand for a type, an id or a number.</summary>
    public static readonly List<string> NAMES =
    [
        "welcome.accept", "notification.continue", "tutorial.tap", "tutorial.allowed",
        "dialog.close", "dialog.ok", "dialog.no", "dialog.ads", "dialog.hard", "dialog.buy", "dialog.continue", "dialog.addstar", "dialog.backdrop",
        "chest.tap", "chest.continue", "gold.continue", "gold.close", "ad.ok", "ad.close", "notice.close", "video.close",
        "adreward.ok", "adreward.hide", "adventure.start", "adventure.battle", "adventure.collect",
        "hud.crown", "hud.eventcrown", "map.adchest", "hud.toggle", "hud.bottom.ITEM", "hud.offer.N",
        "building.TYPE.dweller", "building.TYPE.bag", "building.TYPE.ad", "building.TYPE.collector", "event.building.TYPE.upgrade",
        "store.offer.ID", "store.close", "offer.buy", "offer.close", "battle.continue", "quests.card.N.collect", "quests.boss",
        "talents.tab.castle", "talents.tab.battle", "talents.cell.TYPE", "talents.get",
        "buildings.card.TYPE.view", "buildings.card.TYPE.upgrade", "buildinginfo.upgrade", "buildinginfo.close",
        "workers.card.WORKER", "worker.upgrade", "worker.star", "worker.close",
        "team.card.WORKER", "team.slot.N", "team.fight", "team.close",
        "hud.menu", "hud.avatar", "hud.income", "menu.ROW", "info.settings", "options.music", "options.sound", "options.language.LANG",
        "comics.tap", "actinfo.close", "map.location.ACT", "map.return", "daily.continue", "mail.row.N", "mail.receive",
        "events.tile", "eventhud.track", "eventhud.scores", "eventtrack.cell.N.free", "eventtrack.cell.N.extra", "eventtrack.close",
        "eventtutor.continue", "boss.tutor", "boss.tap", "boss.ads", "boss.continue",
        "window.close",
    ];

    /// <summary>
    /// The message prints NAMES, which is kept by hand. A target added to Resolve works without an
    /// entry there, but script writers will not see it listed in this error.
    /// </summary>
    private static string Unknown(string target) => $"unknown target '{target}' (one of: {string.Join(", ", NAMES)})";

    // the boss fight's buttons: boss.tutor (the explanation's), boss.tap, boss.ads, boss.continue
    private static (bool Known, BaseButton? Button) BossButton(RestartUI? boss, string name) => name.ToLowerInvariant() switch
    {
        "tutor" => (true, boss?._btnTutor),
        "tap" => (true, boss?._btnTap),
        "ads" => (true, boss?._btnAds),
        "continue" => (true, boss?._btnContinue),
        _ => (false, null),
    };

    /// <summary>The button the target names, or null with the reason.</summary>
    public static BaseButton? Resolve(string target, out string? error)
    {
        // The reason is cleared first, so a branch that only sets button can leave the
        // missing-button check to the end of the method. Branches that return early must set error
        // themselves or pass on the one a helper gave them.
        error = null;
        var parts = target.Split('.');
        BaseButton? button = null;
        // String cases match exactly, so the first word is lower-cased here, while the later words
        // are compared through Is. Several cases share a first word and are told apart by their
        // guards; when no guard holds, as for "gold.open", the target drops to the default branch
        // and is reported as unknown.
        switch (parts[0].ToLowerInvariant())
        {
            case "welcome" when parts.Length == 2 && Is(parts[1], "accept"):
                button = FindGui<WelcomeUI>()?._btnAccept;
                break;
            case "notification" when parts.Length == 2 && Is(parts[1], "continue"):
                // This button is looked up by the name of its scene object, so renaming the object
                // named Continue in that screen breaks the target without any compile error.
                button = ChildButton(FindGui("NotificationUI"), "Continue");
                break;
            // The guard both tests the word and supplies the object name to look for:
            // "dialog.addstar" gives "AddStar". A word outside DIALOG_BUTTONS gives null, the
            // guard fails and the target counts as unknown.
            case "dialog" when parts.Length == 2 && DialogButtonName(parts[1]) is { } dialogButton:
                button = ChildButton(FindGui("DialogWindowGUI"), dialogButton);
                break;
            case "chest" when parts.Length == 2 && (Is(parts[1], "tap") || Is(parts[1], "continue")):
                var rewards = FindGui<ReceivingRewardsUI>();
                button = Is(parts[1], "tap") ? rewards?._btnTap : rewards?._btnContinue;
                break;
            // The guard unpacks the pair and accepts the case only when the word is known.
            // "boss.tap" without a RestartUI screen passes with a null button and ends as "is not
            // there", while "boss.jump" fails the guard and ends as an unknown target.
            case "boss" when parts.Length == 2 && BossButton(FindGui<RestartUI>(), parts[1]) is var (known, bossButton) && known:
                button = bossButton;
                break;
            case "gold" when parts.Length == 2 && (Is(parts[1], "continue") || Is(parts[1], "close")):
                var gold = FindGui<GoldReceivedWindow>();
                button = Is(parts[1], "continue") ? gold?._btnContinue : gold?._btnClose;
                break;
            case "ad" when parts.Length == 2 && (Is(parts[1], "ok") || Is(parts[1], "close")):
                var confirm = FindGui<ConfirmWatchAd>();
                button = Is(parts[1], "ok") ? confirm?._btnOk : confirm?._btnNo;
                break;
            case "notice" when parts.Length == 2 && Is(parts[1], "close"):
                button = FindGui<SaveNoticeUI>()?._btnClose;
                break;
            case "video" when parts.Length == 2 && Is(parts[1], "close"):
                button = FindGui<AdVideoUI>()?._btnClose;
                break;
            case "adreward" when parts.Length == 2 && (Is(parts[1], "ok") || Is(parts[1], "hide")):
                var reward = FindGui<AdWatchRewardUI>();
                button = Is(parts[1], "ok") ? reward?._btnReceive : reward?._btnHide;
                break;
            case "adventure" when parts.Length == 2 && (Is(parts[1], "start") || Is(parts[1], "battle") || Is(parts[1], "collect")):
                var adventure = FindGui<EventsGUI>()?._idleBattleUI;
                button = Is(parts[1], "start") ? adventure?._btnStartBattle : Is(parts[1], "battle") ? adventure?._btnBattle : adventure?._btnCollect;
                break;
            case "events" when parts.Length == 2 && Is(parts[1], "tile"):
                button = FindGui<EventsGUI>()?._eventGameUI?._open;
                break;
            case "eventhud" when parts.Length == 2 && (Is(parts[1], "track") || Is(parts[1], "scores")):
                var eventHud = FindGui<EventHudUI>();
                button = Is(parts[1], "track") ? eventHud?._btnOpenEventRewardsUI : eventHud?._scores;
                break;
            case "eventtrack" when parts.Length == 4 && Is(parts[1], "cell") && (Is(parts[3], "free") || Is(parts[3], "extra")):
                // Parsed with the invariant culture, so a script reads the same on every machine.
                // The number is compared with a cell's Id and is not a position in the list.
                if (!int.TryParse(parts[2], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int step))
                {
                    error = $"'{parts[2]}' is no step id";
                    return null;
                }
                // Only active cells count, so a cell object that is switched off is not picked
                // even when its Id matches. With no match, or no such screen, the null runs
                // through to the final check.
                var cell = FindGui<EventRewardsUI>()?._rewards.Find(c => c.Id == step && c.SceneObject.ActiveSelf);
                button = Is(parts[3], "free") ? cell?._btnGet : cell?._btnExtraGet;
                break;
            case "eventtrack" when parts.Length == 2 && Is(parts[1], "close"):
                button = FindGui<EventRewardsUI>()?._bntClose;
                break;
            case "eventtutor" when parts.Length == 2 && Is(parts[1], "continue"):
                button = FindGui<EventTutorUI>()?._btnContinue;
                break;
            case "hud" when parts.Length == 2 && Is(parts[1], "crown"):
                button = FindGui<MetaHUD>()?.CrownView?._button;
                break;
            case "hud" when parts.Length == 2 && Is(parts[1], "eventcrown"):
                button = FindGui<MetaHUD>()?.EventCrownView?._button;
                break;
            case "comics" when parts.Length == 2 && Is(parts[1], "tap"):
                button = FindGui<ComicsUI>()?._btnTap;
                break;
            case "actinfo" when parts.Length == 2 && Is(parts[1], "close"):
                button = FindGui<ActInfoUI>()?._btnClose;
                break;
            case "map" when parts.Length == 2 && Is(parts[1], "return"):
                button = FindGui<GlobalMapUI>()?._btnReturn;
                break;
            case "map" when parts.Length == 3 && Is(parts[1], "location"):
                var locations = FindGui<GlobalMapUI>()?._locationButtons;
                // Locations are numbered from 1 in a script. The upper limit can be tested only
                // when the map screen exists; without it a number of 1 or more passes, the button
                // stays null and the target is reported as not there.
                if (!int.TryParse(parts[2], out int location) || location < 1 || (locations != null && location > locations.Count))
                {
                    error = $"'{parts[2]}' is no location of the map (1 to {locations?.Count ?? GlobalMapUI.LOCATIONS})";
                    return null;
                }
                // Shifts from the script's count to the list's index: "map.location.1" is
                // locations[0], and with 8 buttons "map.location.8" is locations[7].
                button = locations != null ? locations[location - 1] : null;
                break;
            case "map" when parts.Length == 2 && Is(parts[1], "adchest"):
                button = (ModelManager.Get<Services.AdsModel>()?.AdChest?.View as AdChest)?._button;
                break;
            case "hud" when parts.Length == 2 && Is(parts[1], "toggle"):
                button = FindGui<MetaHUD>()?._btnIncreaseDwellers;
                break;
            case "hud" when parts.Length == 3 && Is(parts[1], "bottom"):
                if (!PlayScript.TryValue<MetaHudItem>(parts[2], "HUD item", out var item, out error)) return null;
                // Leaving the case with a null button when there is no HUD gives the general "is
                // not there" answer, as the name itself was valid.
                var hud = FindGui<MetaHUD>();
                if (hud == null) break;
                // the town's centre button is drawn as the ads button while it reads Ads
                bool castleIsAds = hud.CastleButtonToken == Tokens.Ads;
                // Searches the normal and the event menu together, since both can hold a button
                // for the same item. True sorts before false in descending order, so a visible
                // button wins; if all matches are hidden, the first in list order is returned.
                button = hud._bottomMenuButtons.Concat(hud._eventBottomMenuButtons)
                    .Where(b => b != null && (b.MetaHudItem == item
                        || (item == MetaHudItem.AdsButton && castleIsAds && b.MetaHudItem == MetaHudItem.BuildingModeButton)))
                    .OrderByDescending(b => b.SceneObject.ActiveInHierarchy)
                    .FirstOrDefault();
                break;
            case "building" when parts.Length == 3:
                if (!PlayScript.TryValue<BuildingTypes>(parts[1], "building type", out var type, out error)) return null;
                // Each step may be null, and the cast gives null for a view of another kind. The
                // buttons below are then null too, and the view is checked only after the last
                // word is known to be valid, so a misspelt word is reported first.
                var view = ModelManager.Get<BuildingContainer>()?.GetBuildingModel(type)?.LiveView as BuildingView;
                if (Is(parts[2], "dweller")) button = view?.GetDwellerButton();
                else if (Is(parts[2], "bag")) button = view?.GetProductionButton();
                else if (Is(parts[2], "ad")) button = view?.GetAdBubbleButton();
                else if (Is(parts[2], "collector")) button = view?.GetCollectButton();
                else
                {
                    error = Unknown(target);
                    return null;
                }
                if (view == null)
                {
                    // Names the act as the reason, which tells more than the general message at
                    // the end of the method would.
                    error = $"{type} has no view in the current act";
                    return null;
                }
                break;
            case "tutorial" when parts.Length == 2 && Is(parts[1], "allowed"):
                // The button is the one the tutorial lets through at this moment, so the same
                // target can name different buttons at different steps. "tutorial.tap" is no
                // button and has no case here; its point comes from TutorialTapPoint.
                button = BaseButton.AllowedTutorialButton;
                if (button == null)
                {
                    error = "'tutorial.allowed' is not there: no button is allowed";
                    return null;
                }
                break;
            case "event" when parts.Length == 4 && Is(parts[1], "building") && Is(parts[3], "upgrade"):
                // Enum.TryParse ignores case here and also takes plain numbers. A number that fits
                // no building on the event map passes this test and is turned down by the view
                // check below.
                if (!Enum.TryParse<BuildingTypes>(parts[2], true, out var eventType))
                {
                    error = $"no building type '{parts[2]}'";
                    return null;
                }
                var eventBuilding = ModelManager.Get<Battle.EventContainer>()?.GetCurrentEventModel()?.Buildings.Find(b => b.Type == eventType);
                // The pattern covers a missing model, a missing building, a missing view and a
                // view of another type with one test, so eventView can be used below without a
                // null check.
                if (eventBuilding?.View is not BuildingEventView eventView)
                {
                    error = $"{eventType} has no view on the event map";
                    return null;
                }
                button = eventView._btnUpgrade;
                break;
            case "store" when parts.Length == 3 && Is(parts[1], "offer"):
                var store = FindGui<StoreGUI>();
                if (!int.TryParse(parts[2], out int offerId))
                {
                    error = $"'{parts[2]}' is no offer id";
                    return null;
                }
                // Matches on the offer's own id and takes only cards that are visible in the
                // hierarchy. A card without an OfferModel compares as null and never matches.
                var card = store?.Offers.FirstOrDefault(c => c.OfferModel?.Id == offerId && c.SceneObject.ActiveInHierarchy);
                // Separates two failures: an open search with no such card gets its own message,
                // while a missing store screen falls through to "is not there".
                if (store != null && card == null)
                {
                    error = $"the store shows no card of offer {offerId}";
                    return null;
                }
                // Scrolls before the button is handed back, so that a tap point worked out
                // afterwards refers to the card's new place.
                if (card != null) store!.ScrollIntoView(card);
                // The two kinds of card keep their buy button in separate fields, so the card's
                // type picks the field. A further kind of card needs its own arm here; until then
                // it gives null.
                button = card switch
                {
                    OfferGUI pack => pack._btnBuy,
                    GrandOfferGUI chest => chest._btnBuy,
                    _ => null,
                };
                break;
            case "store" when parts.Length == 2 && Is(parts[1], "close"):
                button = FindGui<StoreGUI>()?._btnClose;
                break;
            case "hud" when parts.Length == 3 && Is(parts[1], "offer"):
                if (!int.TryParse(parts[2], out int n))
                {
                    error = $"'{parts[2]}' is no icon number";
                    return null;
                }
                var icons = FindGui<MetaHUD>()?.HudOffers;
                // Icon numbers start at 0. A number outside the list, including a negative one,
                // gives null and so "is not there": with 2 icons, "hud.offer.2" fails this way.
                button = icons != null && n >= 0 && n < icons.Count ? icons[n]._button : null;
                break;
            case "offer" when parts.Length == 2 && (Is(parts[1], "buy") || Is(parts[1], "close")):
                var details = FindGui<OfferHudDetailsUI>();
                button = Is(parts[1], "buy") ? details?._btnBuy : ChildButton(details, "Close");
                break;
            case "battle" when parts.Length == 2 && Is(parts[1], "continue"):
                button = FindGui<BattleFinishGUI>()?._btnContinue;
                break;
            case "quests" when parts.Length == 4 && Is(parts[1], "card") && Is(parts[3], "collect"):
                if (!int.TryParse(parts[2], out int cardIndex) || cardIndex < 0)
                {
                    error = $"'{parts[2]}' is no card number";
                    return null;
                }
                var questCards = FindGui<QuestsGUI>()?.QuestCards;
                // Cards count from 0 in the order of QuestCards. A number past the end is treated
                // as a card that is not shown, unlike text or a negative number, which is refused
                // above with its own reason.
                button = questCards != null && cardIndex < questCards.Count ? questCards[cardIndex].CompleteButton : null;
                break;
            case "quests" when parts.Length == 2 && Is(parts[1], "boss"):
                button = FindGui<QuestsGUI>()?._btnRestart;
                break;
            case "talents" when parts.Length == 3 && Is(parts[1], "tab") && (Is(parts[2], "castle") || Is(parts[2], "battle")):
                var talentsTabs = FindGui<TalentsUI>();
                button = Is(parts[2], "castle") ? talentsTabs?._castleTab : talentsTabs?._battleTab;
                break;
            case "talents" when parts.Length == 3 && Is(parts[1], "cell"):
                if (!PlayScript.TryValue<TalentType>(parts[2], "talent", out var talentType, out error)) return null;
                // FirstOrDefault gives null when no cell has that talent, and the final check
                // reports it.
                button = FindGui<TalentsUI>()?._talents.FirstOrDefault(c => c.Type == talentType)?._btnElement;
                break;
            case "talents" when parts.Length == 2 && Is(parts[1], "get"):
                button = FindGui<TalentsUI>()?._btnGet;
                break;
            case "daily" or "mail":
                // The helpers used from here on share one contract. False means the target cannot
                // be used and error says why, so it is returned at once; true means the name was
                // valid, even if button is null because its screen does not exist.
                if (!MenuScreenButton(parts, out button, out error)) return null;
                break;
            case "buildings" or "workers" or "buildinginfo" or "worker":
                if (!ListButton(parts, out button, out error)) return null;
                break;
            case "team" when parts.Length >= 2:
                if (!TeamButton(parts, out button, out error)) return null;
                break;
            case "hud" when parts.Length == 2 && (Is(parts[1], "menu") || Is(parts[1], "avatar")):
                var hudMenu = FindGui<MetaHUD>();
                button = Is(parts[1], "menu") ? hudMenu?._btnMainMenu : hudMenu?._btnAvatar;
                break;
            case "hud" when parts.Length == 2 && Is(parts[1], "income"):
                button = FindGui<MetaHUD>()?._btnIncomeCurrency;
                break;
            case "menu" or "info" or "options" or "window":
                if (!MetaScreenButton(parts, out button, out error)) return null;
                break;
            default:
                error = Unknown(target);
                return null;
        }
        // The common check for all branches that reach the end. A destroyed button is still
        // returned along with its error, so callers should test error and not only the button for
        // null.
        if (button == null || !button.IsAlive) error = $"'{target}' is not there";
        return button;
    }

    /// <summary>The script targets of the HUD's buttons shown and tappable now: the bottom menu's, then the others.</summary>
    public static List<string> ShownHudTargets()
    {
        var shown = new List<string>();
        var hud = FindGui<MetaHUD>();
        // The pattern fails for a null HUD as well as for a closed one, and both give an empty
        // list, never null.
        if (hud is not { IsOpened: true }) return shown;
        // Each entry is written in the form Resolve accepts, with the item's enum name as the last
        // word, so a listed target can be used in a script as it stands.
        foreach (var b in hud._bottomMenuButtons.Concat(hud._eventBottomMenuButtons))
            if (b != null && b.SceneObject.ActiveInHierarchy && b.Interactable) shown.Add("hud.bottom." + b.MetaHudItem);
        // Accepts null so that optional buttons, such as the crown's when there is no CrownView,
        // can be passed without a check at each call.
        void Add(string target, BaseButton? button)
        {
            if (button != null && button.SceneObject.ActiveInHierarchy) shown.Add(target);
        }
        Add("hud.menu", hud._btnMainMenu);
        Add("hud.avatar", hud._btnAvatar);
        Add("hud.toggle", hud._btnIncreaseDwellers);
        Add("hud.income", hud._btnIncomeCurrency);
        Add("hud.crown", hud.CrownView?._button);
        // Hidden offers are left out but the index still counts them, so the numbers agree with
        // those Resolve uses: with the first of three icons hidden the list holds "hud.offer.1"
        // and "hud.offer.2".
        for (int i = 0; i < hud.HudOffers.Count; i++) Add("hud.offer." + i, hud.HudOffers[i]._button);
        return shown;
    }

    /// <summary>Where a tap answers the tutorial's Tap step: the tip box's centre, else the screen's.</summary>
    public static Vector2 TutorialTapPoint()
    {
        // The tip box is used only if the tutorial is open, a tip is shown and the box has a
        // rectangle on the screen. If any of these fails, the centre is taken, for example (640,
        // 360) in a window of 1280 by 720.
        var ui = FindGui<TutorialUI>();
        if (ui is { IsOpened: true, TipShown: true } && ScreenRect(ui.TipBox) is { } r) return r.Center;
        return new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
    }

    /// <summary>
    /// Ordinal comparison keeps the names independent of the system language; a culture-aware one
    /// could treat the letter i differently under Turkish settings.
    /// </summary>
    private static bool Is(string a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    private static bool TeamButton(string[] parts, out BaseButton? button, out string? error)
    {
        button = null;
        error = null;
        var team = FindGui<BattleTeamGUI>();
        if (parts.Length == 2 && Is(parts[1], "fight")) button = team?._btnFight;
        else if (parts.Length == 2 && Is(parts[1], "close")) button = team?._btnClose;
        else if (parts.Length == 3 && Is(parts[1], "card"))
        {
            if (!PlayScript.TryValue<WorkerTypes>(parts[2], "worker type", out var worker, out error)) return false;
            // Destroyed cards may still be in the list, so IsAlive is tested before the card's
            // worker is read. A card without a worker matches no type.
            button = team?.Cards.FirstOrDefault(c => c.IsAlive && c.Worker?.Type == worker)?._btnCard;
            if (button == null && team != null) error = $"the team window shows no card of {worker}";
        }
        else if (parts.Length == 3 && Is(parts[1], "slot") && int.TryParse(parts[2], out int n))
        {
            // The number is checked against the fixed count of slots first, so an impossible slot
            // is refused even when the window does not exist. "team.slot.x" fails to parse in the
            // condition above and ends as an unknown target.
            if (n < 0 || n >= BattleTeamGUI.SLOTS)
            {
                error = $"team slots run from 0 to {BattleTeamGUI.SLOTS - 1}";
                return false;
            }
            var slots = team?.PlayerSlots;
            // The window may hold fewer slot views than SLOTS, so the list's own length is tested
            // as well before indexing.
            button = slots != null && n < slots.Count ? slots[n]._btnUnit : null;
        }
        else
        {
            error = Unknown(string.Join('.', parts));
            return false;
        }
        return true;
    }

    // daily.continue; mail.row.N, the Read button of the mail box's row N (from 0, scrolled into view first); the message's mail.receive
    private static bool MenuScreenButton(string[] parts, out BaseButton? button, out string? error)
    {
        button = null;
        error = null;
        if (Is(parts[0], "daily") && parts.Length == 2 && Is(parts[1], "continue")) button = FindGui<DailyRewardsGUI>()?._btnContinue;
        else if (Is(parts[0], "mail") && parts.Length == 2 && Is(parts[1], "receive")) button = FindGui<MailMessageUI>()?._btnReceive;
        else if (Is(parts[0], "mail") && parts.Length == 3 && Is(parts[1], "row"))
        {
            if (!int.TryParse(parts[2], out int n) || n < 0)
            {
                error = $"'{parts[2]}' is no row number";
                return false;
            }
            var box = FindGui<MailBoxUI>();
            // Without a mail box the row cannot be checked, so the name counts as valid and
            // Resolve reports the button as not there.
            if (box == null) return true;
            // Rows count from 0, so with 3 items the valid rows are 0 to 2 and "mail.row.3" is
            // refused here.
            if (n >= box.Items.Count)
            {
                error = $"the mail box shows {box.Items.Count} rows";
                return false;
            }
            var row = box.Items[n];
            // The scroll view is found by going up from the row. If there is none, ScrollIntoView
            // returns without doing anything and the button is still given back.
            ScrollIntoView(row.SceneObject.GetComponentInParent<ScrollView>(), row.RectTransform);
            button = row._btnRead;
        }
        else
        {
            error = $"unknown target '{string.Join('.', parts)}'";
            return false;
        }
        return true;
    }

    // the building and worker lists' cards (scrolled into view first) and their detail screens' buttons
    private static bool ListButton(string[] parts, out BaseButton? button, out string? error)
    {
        button = null;
        error = null;
        string target = string.Join('.', parts);
        if (Is(parts[0], "buildings") && parts.Length == 4 && Is(parts[1], "card") && (Is(parts[3], "view") || Is(parts[3], "upgrade")))
        {
            if (!PlayScript.TryValue<BuildingTypes>(parts[2], "building type", out var type, out error)) return false;
            var list = FindGui<BuildingListGUI>();
            // A missing list screen is no error of the name: true with a null button lets Resolve
            // give its general message. The worker branch does the same.
            if (list == null) return true;
            if (!list.BuildingCards.TryGetValue(type, out var card))
            {
                error = $"the building list has no card of {type}";
                return false;
            }
            // The card is moved first, since a card outside the viewport could not be hit by a tap
            // at its centre.
            ScrollIntoView(list._scroll, card.RectTransform);
            button = Is(parts[3], "view") ? card._btnView : card.GetUpgradeButton();
        }
        else if (Is(parts[0], "workers") && parts.Length == 3 && Is(parts[1], "card"))
        {
            if (!PlayScript.TryValue<WorkerTypes>(parts[2], "worker type", out var type, out error)) return false;
            var list = FindGui<WorkerListGUI>();
            if (list == null) return true;
            if (!list.WorkerCards.TryGetValue(type, out var card))
            {
                error = $"the worker list has no card of {type}";
                return false;
            }
            ScrollIntoView(list._scroll, card.RectTransform);
            // The worker card is itself the button, so a tap anywhere that reaches the card opens
            // the same target, unlike building cards with their separate buttons.
            button = card;
        }
        else if (Is(parts[0], "buildinginfo") && parts.Length == 2 && (Is(parts[1], "upgrade") || Is(parts[1], "close")))
        {
            var info = FindGui<BuildingInfoGUI>();
            button = Is(parts[1], "upgrade") ? info?._btnUpgrade : info?._btnClose;
        }
        else if (Is(parts[0], "worker") && parts.Length == 2 && (Is(parts[1], "upgrade") || Is(parts[1], "star") || Is(parts[1], "close")))
        {
            var info = FindGui<WorkerInfoGUI>();
            button = Is(parts[1], "upgrade") ? info?._btnUpdate : Is(parts[1], "star") ? info?._btnIncreaseStar : info?._btnClose;
        }
        else
        {
            error = Unknown(target);
            return false;
        }
        return true;
    }

    /// <summary>Moves a scroll view's content at once so that the whole item lies inside its viewport.</summary>
    public static void ScrollIntoView(ScrollView? scroll, RectTransform? item)
    {
        var content = scroll?.Content;
        // Any missing piece makes the call do nothing, so callers may pass the result of a search
        // without checking it.
        if (scroll == null || content == null || item == null) return;
        // Rebuilds the layout before measuring. Cards added or resized since the last layout pass
        // would otherwise be measured at their old places and the shift would be wrong.
        content.SceneObject.GetComponent<LayoutGroup>()?.RebuildNow();
        Span<Vector2> c = stackalloc Vector2[4];
        Span<Vector2> v = stackalloc Vector2[4];
        item.GetWorldCorners(c);
        scroll.Viewport.GetWorldCorners(v);
        float viewHeight = scroll.Viewport.Rect.Height;
        if (viewHeight <= 0f) return;
        // World units for one unit of the viewport's own space, taken from its left edge, where
        // corner 0 is the bottom and corner 1 the top. A viewport 400 high that spans 200 in the
        // world gives 0.5. The guards before and after keep zero out of the divisions.
        float scale = (v[1].Y - v[0].Y) / viewHeight;
        if (scale <= 0f) return;
        float shift = 0f;
        // An item above the viewport moves the content down, one below it moves the content up. At
        // scale 0.5, a top edge 30 too high gives a shift of -60, and a bottom edge 25 too low
        // gives +50. The top is tested first, so an item taller than the viewport that sticks out
        // at both ends is aligned by its top.
        if (c[1].Y > v[1].Y) shift = -(c[1].Y - v[1].Y) / scale;
        else if (c[0].Y < v[0].Y) shift = (v[0].Y - c[0].Y) / scale;
        if (shift == 0f) return;
        // Ends any scrolling still under way, which could otherwise carry the content on from the
        // position set below.
        scroll.StopMovement();
        // The furthest the content may move: 1000 high in a viewport of 400 gives 600. Content
        // shorter than the viewport gives 0, which also keeps the limits of Clamp in order, as it
        // throws when the lower exceeds the upper.
        float max = MathF.Max(0f, content.Rect.Height - viewHeight);
        var p = content.AnchoredPosition;
        content.AnchoredPosition = new Vector2(p.X, Math.Clamp(p.Y + shift, 0f, max));
    }

    /// <summary>The dialog panels' buttons by the names a script gives them.</summary>
    public static readonly string[] DIALOG_BUTTONS = ["Close", "Ok", "No", "Ads", "Hard", "Buy", "Continue", "AddStar"];

    /// <summary>
    /// Returns the spelling used in DIALOG_BUTTONS whatever the case of the script's word, or null
    /// if the word is not in the list.
    /// </summary>
    private static string? DialogButtonName(string part) => Array.Find(DIALOG_BUTTONS, n => Is(n, part));

    /// <summary>
    /// "dialog.backdrop": a window pixel where a tap reaches the open dialog layer's backdrop, beside its
    /// panels; false with the reason when there is none. Other targets are not points.
    /// </summary>
    public static bool TryBackdropPoint(string target, out Vector2 point, out string? why)
    {
        point = default;
        why = null;
        // False means only that the target is some other name. For "dialog.backdrop" the result is
        // true even when no point is found, so the caller must look at why before using point.
        if (!Is(target, "dialog.backdrop")) return false;
        var layer = FindGui<DialogWindowGUI>();
        var back = layer?.WindowBack;
        var button = back?.SceneObject.GetComponent<Button>();
        if (layer == null || !layer.IsOpened || back == null || button == null || !back.SceneObject.ActiveInHierarchy)
        {
            why = "the dialog layer's backdrop is not shown";
            return true;
        }
        // from the top of the screen down and from the bottom up, the middle first
        foreach (var fy in new[] { 0.96f, 0.04f, 0.9f, 0.1f, 0.8f, 0.2f })
            foreach (var fx in new[] { 0.5f, 0.1f, 0.9f })
            {
                // Fractions of the window, so the points fit any size: the first one tried in a
                // window of 1000 by 500 is (500, 480).
                var p = new Vector2(Screen.Width * fx, Screen.Height * fy);
                // The backdrop counts only if its own Button would receive the tap; a panel or
                // another window above that point gives a different handler, and the next point is
                // tried.
                if (!ReferenceEquals(UiEventSystem.HandlerAt(p), button)) continue;
                point = p;
                return true;
            }
        why = "the backdrop is covered everywhere";
        return true;
    }

    // the shown one first, so a panel among several answers with its live button
    // the main menu's rows and close, the information screen's settings, the options' switches and languages,
    // and the close button of the window drawn on top
    private static bool MetaScreenButton(string[] parts, out BaseButton? button, out string? error)
    {
        button = null;
        error = null;
        string what = string.Join('.', parts);
        if (Is(parts[0], "menu") && parts.Length == 2)
        {
            var menu = FindGui<MainMenuUI>();
            button = menu?.Button(parts[1]);
            // An unknown row can be told from a missing menu only when the menu exists, and then
            // the message lists the valid rows. With no menu the button stays null and error stays
            // null, so Resolve answers "is not there".
            if (menu != null && button == null)
                error = $"'{what}': the menu has {string.Join(", ", MainMenuUI.Rows.Select(r => r.Name))} and close";
        }
        else if (Is(parts[0], "info") && parts.Length == 2 && Is(parts[1], "settings")) button = FindGui<InformationGUI>()?._btnSettings;
        else if (Is(parts[0], "options") && parts.Length == 2 && (Is(parts[1], "music") || Is(parts[1], "sound")))
        {
            var options = FindGui<OptionsGUI>();
            button = Is(parts[1], "music") ? options?._btnMusic : options?._btnSound;
        }
        else if (Is(parts[0], "options") && parts.Length == 3 && Is(parts[1], "language"))
        {
            if (!PlayScript.TryValue<Language>(parts[2], "language", out var language, out error)) return false;
            var buttons = FindGui<OptionsGUI>()?._languageButtons;
            // The enum's number is the index into the list, so the buttons must stand in the same
            // order as the values of Language.
            button = buttons != null && (int)language < buttons.Count ? buttons[(int)language] : null;
        }
        else if (Is(parts[0], "window") && parts.Length == 2 && Is(parts[1], "close")) button = TopCloseButton();
        else error = $"unknown target '{what}'";
        // Success is read from error, so the language branch relies on TryValue leaving it null
        // when the value is valid.
        return error == null;
    }

    /// <summary>The close button of the open window drawn on top: its backdrop's, else its child named Close.</summary>
    public static BaseButton? TopCloseButton()
    {
        ScreenSpaceGUI? top = null;
        int best = int.MinValue;
        foreach (var window in ScreenSpaceGUI.AllOpened)
        {
            if (window == null || !window.IsAlive || !window.SceneObject.ActiveInHierarchy) continue;
            // A window without a close button is passed over, even if it is drawn above the
            // others. The result is then the close button of the highest window that has one.
            var close = window.WindowBack?._closeWindowButton ?? ChildButton(window, "Close");
            if (close == null) continue;
            // A window without a Canvas of its own counts as order 0.
            int order = window.SceneObject.GetComponent<Canvas>()?.EffectiveSortingOrder ?? 0;
            // Only a lower order is skipped, so among equal orders the later window wins: with 10,
            // 20 and 20 the third is chosen.
            if (order < best) continue;
            best = order;
            top = window;
        }
        return top == null ? null : top.WindowBack?._closeWindowButton ?? ChildButton(top, "Close");
    }

    /// <summary>
    /// Looks through all descendants, hidden ones included, and prefers a visible match. Returning
    /// a hidden one when nothing better exists lets TryTapPoint say "is hidden" instead of the
    /// button being reported as not there.
    /// </summary>
    private static BaseButton? ChildButton(BaseGUI? gui, string name)
    {
        if (gui == null) return null;
        BaseButton? first = null;
        foreach (var b in gui.SceneObject.GetComponentsInChildren<BaseButton>(includeInactive: true))
        {
            if (!Is(b.SceneObject.Name, name)) continue;
            if (b.SceneObject.ActiveInHierarchy) return b;
            first ??= b;
        }
        return first;
    }

    /// <summary>
    /// The window pixel where a tap reaches the button; false with the reason when it is hidden, not
    /// interactable, off the screen or covered by something else.
    /// </summary>
    public static bool TryTapPoint(BaseButton button, out Vector2 point, out string? why)
    {
        point = default;
        why = null;
        // All checks use the engine's own button inside the wrapper, since that is the object the
        // event system returns for a hit.
        var engineButton = button._button;
        if (engineButton == null)
        {
            why = "has no button";
            return false;
        }
        // The checks run from the most basic cause to the last, so the reason given is the first
        // that applies: a hidden button is called hidden, not covered.
        if (!button.SceneObject.ActiveInHierarchy || !engineButton.Enabled)
        {
            why = "is hidden";
            return false;
        }
        if (!engineButton.IsInteractable)
        {
            why = "is not interactable";
            return false;
        }
        var rect = ScreenRect(button.SceneObject.Transform as RectTransform);
        if (rect == null)
        {
            why = "has no place on the screen";
            return false;
        }
        // The point is set before the last two checks, so it can hold a value even when the method
        // returns false.
        point = rect.Value.Center;
        // Pixels run from 0 up to but not including the window's size: in a window 1280 wide, 1279
        // is inside and 1280 is off the screen.
        if (point.X < 0 || point.Y < 0 || point.X >= Screen.Width || point.Y >= Screen.Height)
        {
            why = "is off the screen";
            return false;
        }
        // Asks the event system what a tap at this pixel would hit. Only the centre is tried, so a
        // button whose centre is covered fails even if its edges are free.
        var handler = UiEventSystem.HandlerAt(point);
        if (!ReferenceEquals(handler, engineButton))
        {
            why = handler is Keepwright.Engine.Scene.Component c ? $"is covered by {c.SceneObject.Name} of {c.SceneObject.Parent?.Name}" : "is covered";
            return false;
        }
        return true;
    }

    /// <summary>The window-pixel rectangle of a UI rectangle, through the camera for world canvases.</summary>
    public static Rect? ScreenRect(RectTransform? rt)
    {
        if (rt == null || !rt.SceneObject.IsAlive) return null;
        var canvas = rt.SceneObject.GetComponentInParent<Canvas>();
        // Without a canvas above it the rectangle has no defined place in the window, so there is
        // no result.
        if (canvas == null) return null;
        Span<Vector2> corners = stackalloc Vector2[4];
        rt.GetWorldCorners(corners);
        // For other canvases the corners are used as window pixels as they are. Those of a world
        // canvas are in world units and must go through the main camera, so without a camera there
        // is no result.
        if (canvas.EffectiveRenderMode == RenderMode.World)
        {
            var camera = Camera2D.Main;
            if (camera == null) return null;
            for (int i = 0; i < 4; i++) corners[i] = camera.WorldToScreen(corners[i]);
        }
        return Bounds(corners);
    }

    /// <summary>The window-pixel bounds of a sprite in the world.</summary>
    public static Rect? ScreenRect(SpriteRenderer? renderer)
    {
        if (renderer == null || !renderer.SceneObject.IsAlive) return null;
        var camera = Camera2D.Main;
        // Both the camera and the sprite's corners are needed; if either is missing the sprite has
        // no bounds and null is returned.
        if (camera == null || renderer.WorldCorners() is not { } c) return null;
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = camera.WorldToScreen(c.Item1);
        corners[1] = camera.WorldToScreen(c.Item2);
        corners[2] = camera.WorldToScreen(c.Item3);
        corners[3] = camera.WorldToScreen(c.Item4);
        return Bounds(corners);
    }

    /// <summary>The window-pixel bounds of a rectangle in world units.</summary>
    public static Rect? ScreenRect(Rect world)
    {
        var camera = Camera2D.Main;
        if (camera == null) return null;
        // Two opposite corners are enough for an upright rectangle, as long as the camera does not
        // turn the view.
        Span<Vector2> corners = stackalloc Vector2[2];
        corners[0] = camera.WorldToScreen(new Vector2(world.X, world.Y));
        corners[1] = camera.WorldToScreen(new Vector2(world.X + world.Width, world.Y + world.Height));
        return Bounds(corners);
    }

    /// <summary>
    /// Takes the smallest and largest x and y, so the order of the corners does not matter and a
    /// turned shape gets the upright box around it. Corners (10, 40) and (30, 20) give x 10, y 20,
    /// width 20, height 20. It needs at least one corner, since the starting values are the
    /// extremes of float.
    /// </summary>
    private static Rect Bounds(ReadOnlySpan<Vector2> corners)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in corners)
        {
            x0 = MathF.Min(x0, p.X);
            y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X);
            y1 = MathF.Max(y1, p.Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}
