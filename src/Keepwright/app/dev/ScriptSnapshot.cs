/*
 * Builds one indented JSON text describing what the running game shows and holds at the moment of
 * the call. Write owns the buffer and the JSON writer and hands that writer to a fixed series of
 * section helpers, which read live models through ModelManager and windows through ScriptTargets.
 * The helpers share nothing but the writer's position, so a helper must close what it opens, and
 * one that writes named properties must be called while an object is open. Missing models and
 * closed windows usually become null, zero, false or empty text instead of stopping the snapshot.
 * Rectangles pass through WriteRect, where a null rectangle, the usual sign of something hidden,
 * becomes a JSON null.
 */
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Screens;
using Keepwright.Services;
using System.Text;
using System.Text.Json;
using Keepwright.Economy;
using Keepwright.Engine;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.Progress;
using Keepwright.State;

namespace Keepwright.App.Dev;

/// <summary>
/// What a screenshot shows, as JSON: the loader state, the open windows in opening order and the top
/// one, the HUD items shown, the wallet, the current act's buildings with their screen rectangles, the
/// panels of the open windows, the crowns and the map's ad chest, the unit battle with its HUD band and result window, the running quests with the new-quest card's texts and the last
/// warnings. Rectangles are window pixels, origin lower left.
/// </summary>
public static class ScriptSnapshot
{
    /// <summary>
    /// Returns the finished JSON as a string; nothing is written to disk here. The name is copied
    /// into the root object as given, and recentLog is enumerated once, near the end, so a lazy
    /// sequence is evaluated at that point and not at the call.
    /// </summary>
    public static string Write(string name, IEnumerable<string> recentLog)
    {
        // Declared outside the using block because it has to outlive the writer: the writer holds
        // back output until it is flushed, and disposing it does that without closing this stream.
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            // The root object stays open until the end of the block. The writer's default
            // validation throws when a named property is written inside an array or an end call
            // does not match its start, so a helper that leaves the nesting wrong tends to fail at
            // a later write, not in its own code.
            w.WriteStartObject();
            w.WriteString("name", name);
            w.WriteNumber("frame", Time.FrameCount);
            w.WriteNumber("width", Screen.Width);
            w.WriteNumber("height", Screen.Height);
            w.WriteString("loader", (ModelManager.Get<LoaderModel>()?.State ?? LoaderState.None).ToString());
            w.WriteNumber("offlineTime", ModelManager.Get<LoaderModel>()?.OfflineTime ?? 0f);
            w.WriteNumber("act", ModelManager.Get<GameData>()?.CurrentAct ?? 0);

            // Materialised once so that the windows array, the top window and the panels section
            // work from the same list. Dead entries are dropped here because the later steps read
            // the scene objects without checking again; the order of AllOpened is kept.
            var opened = ScreenSpaceGUI.AllOpened.Where(g => g != null && g.IsAlive).ToList();
            w.WriteStartArray("windows");
            foreach (var g in opened) w.WriteStringValue(g.GetType().Name);
            w.WriteEndArray();
            // Null when no window is open or when the open ones are just those that Top passes
            // over.
            var top = Top(opened);
            if (top != null) w.WriteString("top", top.GetType().Name);
            else w.WriteNull("top");

            // the save notice's text while it is shown
            if (ScriptTargets.FindGui<SaveNoticeUI>() is { IsOpened: true } notice)
            {
                // The title key exists only in this branch. While the notice is closed, notice is
                // null and noticeTitle is absent, so a reader should test notice first.
                w.WriteString("notice", notice.Text);
                w.WriteString("noticeTitle", notice.Title);
            }
            else w.WriteNull("notice");
            // From here the helpers write into the root object, so the call order is the key order
            // of the output. The JSON writer does not reject a repeated name, so a new section
            // needs a key that no other root section uses.
            WriteHud(w);
            WriteWallet(w);
            WriteBuildings(w);
            WriteEvent(w);
            WriteTownFigures(w);
            WriteSmallText(w);
            WriteCounters(w);
            WritePanels(w, opened);
            WriteDialog(w);
            WriteStore(w);
            WriteBuildingAndWorkerScreens(w);
            WriteServices(w);
            WriteAds(w);
            WriteTapBonuses(w);
            WriteBattle(w);
            WriteAdventure(w);
            WriteQuests(w);
            WriteTalents(w);
            ScriptMenuScreens.Write(w);
            WriteTutorial(w);
            WriteChest(w);
            WriteMetaScreens(w);
            WriteBoss(w);
            WriteStory(w);

            // Counts the bubbles whose objects are active, not the whole list. The lifted ?. and
            // ?? turn a missing container into 0.
            int bubbles = ScriptTargets.FindGui<ResourceBubblesContainer>()?.Bubbles.Count(b => b != null && b.SceneObject.ActiveInHierarchy) ?? 0;
            w.WriteNumber("bubblesInFlight", bubbles);

            w.WriteStartArray("log");
            // A null entry would come out as a JSON null, because that is how the writer treats a
            // null string value.
            foreach (var line in recentLog) w.WriteStringValue(line);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        // Must stay after the using block. Read any earlier, the buffer could lack whatever the
        // writer had not flushed yet, including the closing brace.
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// The open window drawn on top: the highest sorting order, the later opened of equals. The tutorial's
    /// overlay and focus frame take no taps and are drawn over everything, so they never count.
    /// </summary>
    public static ScreenSpaceGUI? Top(IReadOnlyList<ScreenSpaceGUI> opened)
    {
        ScreenSpaceGUI? top = null;
        // The lowest possible start lets the first eligible window win whatever its order is,
        // negative ones included.
        int best = int.MinValue;
        foreach (var g in opened)
        {
            // Skipped before the comparison, so a high order on one of these can't raise the bar
            // for the real windows.
            if (g is TutorialUI or TargetFrame) continue;
            // A window without a Canvas of its own competes as order 0 instead of being left out.
            int order = g.SceneObject.GetComponent<Canvas>()?.EffectiveSortingOrder ?? 0;
            // Only a strictly lower order loses, which is what lets the later of two equals win.
            // With orders 5, 10, 10 in opening order, best goes 5, 10, 10 and the third window is
            // returned; with <= the second would be.
            if (order < best) continue;
            best = order;
            top = g;
        }
        return top;
    }

    /// <summary>
    /// Adds four root properties: hudOpen, hud, hudTargets and toasts. The three arrays are written
    /// even when the HUD is missing or closed, so a reader finds an empty list and not a missing
    /// key.
    /// </summary>
    private static void WriteHud(Utf8JsonWriter w)
    {
        var hud = ScriptTargets.FindGui<MetaHUD>();
        w.WriteBoolean("hudOpen", hud?.IsOpened == true);
        w.WriteStartArray("hud");
        if (hud != null && hud.IsOpened)
        {
            // Sorted by item so the output doesn't depend on the collection's own order and two
            // snapshots of the same HUD can be compared as text.
            foreach (var (item, obj) in hud._items.OrderBy(p => p.Key))
                if (obj != null && obj.ActiveInHierarchy) w.WriteStringValue(item.ToString());
            // Menu buttons have a stricter test than the items above: they must also be
            // interactable, so a visible but disabled button is left out. The "bottom." prefix
            // keeps a button distinct from a HUD item of the same name.
            foreach (var b in hud._bottomMenuButtons.Concat(hud._eventBottomMenuButtons))
                if (b != null && b.SceneObject.ActiveInHierarchy && b.Interactable) w.WriteStringValue("bottom." + b.MetaHudItem);
        }
        w.WriteEndArray();
        w.WriteStartArray("hudTargets");
        // Taken from ScriptTargets outside the open check above, so what is listed here is decided
        // by that class and not by the hud variable.
        foreach (var target in ScriptTargets.ShownHudTargets()) w.WriteStringValue(target);
        w.WriteEndArray();
        // the toasts on screen, oldest first
        w.WriteStartArray("toasts");
        // A toast without a text label still yields an empty string, which keeps the array's
        // length equal to the number of messages.
        if (ScriptTargets.FindGui<MessageContainer>() is { } toasts)
            foreach (var m in toasts.Messages) w.WriteStringValue(m._text?.Text ?? string.Empty);
        w.WriteEndArray();
    }

    // each handler of the act with its count and goal, the act's hidden progress and the new-quest card
    private static void WriteQuests(Utf8JsonWriter w)
    {
        var quests = ModelManager.Get<QuestModel>();
        // Needed for the hidden quest lookup below; the active list is not filtered by act. With
        // no GameData the act is 0.
        int act = ModelManager.Get<GameData>()?.CurrentAct ?? 0;
        w.WriteStartObject("quests");
        w.WriteStartArray("active");
        if (quests != null)
            foreach (var q in quests.ActiveQuests)
            {
                // Narrower than the list's name suggests: a quest gets in when its type is Task
                // and its state is neither Finished nor None. Hidden quests are handled separately
                // below.
                if (q.Type != QuestType.Task || q.State is QuestState.Finished or QuestState.None) continue;
                w.WriteStartObject();
                w.WriteNumber("id", q.ID);
                w.WriteString("action", q.ActionType.ToString());
                w.WriteString("state", q.State.ToString());
                w.WriteNumber("count", q.CurrentCount);
                w.WriteNumber("need", q.NeedCount);
                w.WriteEndObject();
            }
        w.WriteEndArray();
        // Takes the first quest that is hidden, belongs to the current act and counts finished
        // quests. Its count and need therefore express progress through the act. A null quests
        // short-circuits to null, as does finding no match.
        var hidden = quests?.ActiveQuests.Find(q => q.Type == QuestType.HiddenTask && q.Act == act && q.ActionType == Keepwright.State.Balance.QuestAction.FinishQuest);
        if (hidden != null)
        {
            w.WriteStartObject("hidden");
            w.WriteNumber("id", hidden.ID);
            w.WriteString("state", hidden.State.ToString());
            w.WriteNumber("count", hidden.CurrentCount);
            w.WriteNumber("need", hidden.NeedCount);
            w.WriteEndObject();
        }
        else w.WriteNull("hidden");
        // Looked up through GameGUI and not ScriptTargets, then narrowed to the first widget of
        // the new-quest kind. The widget can exist while hidden, hence the separate activity test
        // before it is written.
        var card = GameGUI.Find<NotificationUI>()?._widgets.OfType<NotificationsNewQuest>().FirstOrDefault();
        if (card != null && card.SceneObject.ActiveInHierarchy)
        {
            w.WriteStartObject("card");
            w.WriteString("label", card.Label?.Text ?? string.Empty);
            w.WriteString("description", card.Description?.Text ?? string.Empty);
            w.WriteEndObject();
        }
        else w.WriteNull("card");
        // Called while the quests object is open, so the panel's keys (panelOpen, cards,
        // progressGroup and the rest) land inside it and not in the root.
        WriteQuestPanel(w);
        w.WriteEndObject();
    }

    // the panel's cards with their quest, look and rectangle, and the act's progress and boss groups (null while hidden)
    private static void WriteQuestPanel(Utf8JsonWriter w)
    {
        var panel = ScriptTargets.FindGui<QuestsGUI>();
        // Two conditions, because an opened panel may still sit on an inactive object; just the
        // combination counts as open.
        w.WriteBoolean("panelOpen", panel is { IsOpened: true } && panel.SceneObject.ActiveInHierarchy);
        w.WriteStartArray("cards");
        // The cards are listed whenever the panel object exists, even if panelOpen is false. Their
        // rectangles show whether they are on screen.
        if (panel != null)
            foreach (var c in panel.QuestCards)
            {
                if (c == null || !c.IsAlive) continue;
                w.WriteStartObject();
                // An id of 0 stands for a card with no quest assigned.
                w.WriteNumber("id", c.Quest?.ID ?? 0);
                w.WriteString("look", c.CompletedLook ? "completed" : "running");
                w.WriteBoolean("arrow", c._arrow?.SceneObject.ActiveInHierarchy == true);
                w.WriteString("progress", c._progressInfo?.Text ?? string.Empty);
                w.WriteString("icon", c.IconKey);
                WriteRect(w, "rect", c.SceneObject.ActiveInHierarchy ? ScriptTargets.ScreenRect(c.RectTransform) : null);
                // The pattern both checks the button for null and names it for the rest of the
                // expression. A button that exists but is inactive gives null, so a non-null
                // rectangle means there is something to press at that place.
                WriteRect(w, "collect", c.CompleteButton is { } b && b.SceneObject.ActiveInHierarchy ? ScriptTargets.ScreenRect(b.RectTransform) : null);
                WriteRect(w, "bar", c._progressSlider is { } s && s.SceneObject.ActiveInHierarchy ? ScriptTargets.ScreenRect(s.SceneObject.Transform as RectTransform) : null);
                w.WriteEndObject();
            }
        w.WriteEndArray();
        // The ?. covers a missing panel, and Shown covers a group that is missing or inactive, so
        // the three cases all read as null.
        WriteRect(w, "progressGroup", Shown(panel?._questProgressContainer));
        WriteRect(w, "bossGroup", Shown(panel?._questBossFightContainer));
        w.WriteString("progressText", panel?._progressText?.Text ?? string.Empty);
        w.WriteString("episode", panel?._episodeText?.Text ?? string.Empty);
    }

    /// <summary>
    /// Gives the window rectangle of an object that is active in the hierarchy, or null if it is
    /// missing or inactive. It is the scene-object counterpart of RectOf, which takes a component.
    /// </summary>
    private static Rect? Shown(Engine.Scene.SceneObject? obj) =>
        obj != null && obj.ActiveInHierarchy ? ScriptTargets.ScreenRect(obj.Transform as RectTransform) : null;

    // the talents window: the selection, the Skulls shown and each cell's level and lock
    private static void WriteTalents(Utf8JsonWriter w)
    {
        var talents = ScriptTargets.FindGui<TalentsUI>();
        // The negated pattern matches a null reference as well as a closed window, so one JSON
        // null covers both and the code below can use talents without further checks.
        if (talents is not { IsOpened: true })
        {
            w.WriteNull("talents");
            return;
        }
        w.WriteStartObject("talents");
        w.WriteString("tab", talents.CastleTabShown ? "castle" : "battle");
        w.WriteString("selected", talents.SelectedTalent?.Type.ToString() ?? string.Empty);
        w.WriteString("skulls", talents._skullValue?.Text ?? string.Empty);
        w.WriteString("name", talents._talentName?.Text ?? string.Empty);
        w.WriteString("value", talents._talentValue?.Text ?? string.Empty);
        w.WriteString("get", talents._btnGet?._text?.Text ?? string.Empty);
        // Comparing with true turns the nullable result of ?. into a plain bool: a missing button
        // counts as false. The same idiom is used throughout this class.
        w.WriteBoolean("getEnabled", talents._btnGet?.Interactable == true);
        WriteRect(w, "getRect", ScriptTargets.ScreenRect(talents._btnGet?.RectTransform));
        // The details box is measured through the parent of the talent's name label, so moving
        // that label under another object changes which rectangle is reported.
        WriteRect(w, "detail", Shown(talents._talentName?.SceneObject.Parent));
        w.WriteStartArray("cells");
        foreach (var cell in talents._talents)
        {
            // The level and limit come from the model while text comes from the cell's label, so
            // the output lets a reader compare what is stored with what is displayed. A talent
            // missing from the container shows 0 for both numbers.
            var model = ModelManager.Get<TalentContainer>()?.GetTalent(cell.Type);
            w.WriteStartObject();
            w.WriteString("type", cell.Type.ToString());
            w.WriteString("text", cell._value?.Text ?? string.Empty);
            w.WriteNumber("level", model?.CurrentLevel ?? 0);
            w.WriteNumber("max", model?.MaxLevel ?? 0);
            w.WriteBoolean("locked", cell.LockShown);
            WriteRect(w, "rect", Shown(cell.SceneObject));
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    // what the run reported to analytics and what the local boards hold
    private static void WriteServices(Utf8JsonWriter w)
    {
        w.WriteStartObject("analytics");
        var analytics = ModelManager.Get<AnalyticsModel>();
        // Event names become property names. Ordinal sorting fixes the order regardless of the
        // machine's culture, so snapshots stay comparable. Without the model the object is empty,
        // not null.
        if (analytics != null)
            foreach (var (name, count) in analytics.WrittenEvents().OrderBy(e => e.Key, StringComparer.Ordinal)) w.WriteNumber(name, count);
        w.WriteEndObject();
        w.WriteStartObject("scores");
        var services = ModelManager.Get<GameServicesModel>();
        // Written in the same way as the analytics counts: board name as key, local best as value,
        // in ordinal order.
        if (services != null)
            foreach (var (board, best) in services.LocalBestValues().OrderBy(e => e.Key, StringComparer.Ordinal)) w.WriteNumber(board, best);
        w.WriteEndObject();
    }

    // the rewarded ads: the running show, the cycle, and where their windows are (null when closed)
    private static void WriteAds(Utf8JsonWriter w)
    {
        w.WriteStartObject("ads");
        var ads = ModelManager.Get<AdsModel>();
        var data = ModelManager.Get<GameData>();
        w.WriteBoolean("inProgress", ads?.IsAdInProgress == true);
        // None is written when the ads model is missing, which looks the same as a model that has
        // no placement set.
        w.WriteString("placement", (ads?.Placement ?? AdsTypes.None).ToString());
        w.WriteNumber("viewsCounted", ads?.ViewsCounted ?? 0);
        w.WriteNumber("showsStarted", ads?.ShowsStarted ?? 0);
        w.WriteNumber("showsPaid", ads?.ShowsPaid ?? 0);
        // This counter and the date below live in GameData, not in the ads model, so they can be
        // filled in even when every ads value above is a default.
        w.WriteNumber("cycleCounter", data?.AdRewardCounter ?? 0);
        if (data != null) w.WriteString("nextRewardDate", SaveDates.Format(data.NextAdRewardDate));
        else w.WriteNull("nextRewardDate");
        // PanelRect returns null for a missing or closed window, so these three keys also tell
        // which of the ad windows is open.
        WriteRect(w, "confirm", PanelRect(ScriptTargets.FindGui<ConfirmWatchAd>()));
        WriteRect(w, "video", PanelRect(ScriptTargets.FindGui<AdVideoUI>()));
        WriteRect(w, "reward", PanelRect(ScriptTargets.FindGui<AdWatchRewardUI>()));
        // what the open panels say, and the boosts an ad paid
        var confirm = ScriptTargets.FindGui<ConfirmWatchAd>();
        if (confirm is { IsOpened: true })
        {
            // Position carries the meaning here: index 0 is _text and index 1 is _text1. Empty
            // strings fill in for missing labels so the indices don't shift.
            w.WriteStartArray("confirmTexts");
            w.WriteStringValue(confirm._text?.Text ?? string.Empty);
            w.WriteStringValue(confirm._text1?.Text ?? string.Empty);
            w.WriteEndArray();
        }
        else w.WriteNull("confirmTexts");
        var video = ScriptTargets.FindGui<AdVideoUI>();
        // A number while the window is open and null otherwise, so a remaining time of 0 can be
        // told from no video at all.
        if (video is { IsOpened: true }) w.WriteNumber("videoRemaining", video.Remaining);
        else w.WriteNull("videoRemaining");
        var reward = ScriptTargets.FindGui<AdWatchRewardUI>();
        if (reward is { IsOpened: true })
        {
            w.WriteString("rewardText", reward._text?.Text ?? string.Empty);
            w.WriteBoolean("rewardReceive", reward._btnReceive?.SceneObject.ActiveInHierarchy == true);
        }
        else
        {
            // Both keys are written in this branch too, so the shape of the ads object doesn't
            // depend on whether the reward window is open.
            w.WriteNull("rewardText");
            w.WriteBoolean("rewardReceive", false);
        }
        w.WriteStartArray("boosts");
        var boosts = ModelManager.Get<BoostContainer>();
        if (boosts != null)
            foreach (var b in boosts.All)
            {
                // Keeps the boosts whose source is one of these two ad sources; boosts from
                // elsewhere are dropped even if they affect the same building.
                if (b.Source is not (BoostSource.AdsBuildingDecreaseCd or BoostSource.AdsBuildingIncomeValue)) continue;
                w.WriteStartObject();
                w.WriteString("building", b.BuildingType.ToString());
                w.WriteString("type", b.Type.ToString());
                w.WriteString("source", b.Source.ToString());
                w.WriteNumber("value", b.Value);
                w.WriteNumber("time", b.Time);
                w.WriteEndObject();
            }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    // the crown, the event crown and the map's chest where they are on the screen (null when hidden), the chest's kind
    private static void WriteTapBonuses(Utf8JsonWriter w)
    {
        // Writes its keys directly into the root. The views are reached through the ads model, so
        // with no model the rectangles are null and the counters 0.
        var ads = ModelManager.Get<AdsModel>();
        // The as cast gives null both when no view exists and when the view is of another type,
        // and the patterns below treat either as hidden.
        var crown = ads?.Crown?.View as Crown;
        var eventCrown = ads?.EventCrown?.View as EventCrown;
        var chest = ads?.AdChest?.View as AdChest;
        WriteRect(w, "crown", crown is { IsShown: true } ? ScriptTargets.ScreenRect(crown.RectTransform) : null);
        WriteRect(w, "eventCrown", eventCrown is { IsShown: true } ? ScriptTargets.ScreenRect(eventCrown.RectTransform) : null);
        // The chest must be shown according to its view and its model alike. A true result also
        // proves that ads, AdChest and chest are not null, which is what the ! operators further
        // down rely on; loosening this test would remove that guarantee.
        bool chestShown = chest is { IsShown: true } && ads!.AdChest!.IsShown;
        WriteRect(w, "adChest", chestShown ? ScriptTargets.ScreenRect(chest!.Renderer) : null);
        if (chestShown)
        {
            w.WriteString("adChestKind", ads!.AdChest!.Type.ToString());
            // the map point it stands at, in world units
            w.WriteStartObject("adChestPoint");
            // World coordinates, unlike the window pixels of the rectangles, so the two can't be
            // compared without the camera's projection.
            w.WriteNumber("x", MathF.Round(chest!.transform.Position.X, 1));
            w.WriteNumber("y", MathF.Round(chest.transform.Position.Y, 1));
            w.WriteEndObject();
        }
        else
        {
            w.WriteNull("adChestKind");
            w.WriteNull("adChestPoint");
        }
        // The counters are written whether or not anything is visible, so activity can still be
        // seen after a crown or chest has gone.
        w.WriteNumber("crownTaps", ads?.Crown?.Taps ?? 0);
        w.WriteNumber("crownOffers", ads?.Crown?.Offers ?? 0);
        w.WriteNumber("crownLastPaid", ads?.Crown?.LastPaid ?? 0);
        w.WriteNumber("eventCrownOffers", ads?.EventCrown?.Offers ?? 0);
        w.WriteNumber("adChestOffers", ads?.AdChest?.Offers ?? 0);
        w.WriteNumber("adChestClaims", ads?.AdChest?.Claims ?? 0);
    }

    /// <summary>
    /// Measures an open window by its direct child named "Panel" and falls back to the window's own
    /// object when there is none. Only the first level of children is searched, so nesting the
    /// panel deeper or renaming it makes the result the whole window. Null means missing or closed.
    /// </summary>
    private static Rect? PanelRect(BaseGUI? gui)
    {
        if (gui == null || !gui.IsOpened) return null;
        var panel = gui.SceneObject.Children.FirstOrDefault(c => c.Name == "Panel");
        return ScriptTargets.ScreenRect((panel ?? gui.SceneObject).Transform as RectTransform);
    }

    // the battle's phase and point, and each unit with its hit points and where its figure stands
    private static void WriteBattle(Utf8JsonWriter w)
    {
        var battle = ModelManager.Get<BattleModel>();
        // No battle model means a null for the entire section, so the team window, HUD and result
        // window below aren't reported either, as they are nested in this object.
        if (battle == null)
        {
            w.WriteNull("battle");
            return;
        }
        w.WriteStartObject("battle");
        w.WriteString("state", battle.CurrentState.ToString());
        w.WriteBoolean("active", battle.BattleIsActivate);
        w.WriteNumber("point", battle.LocationId);
        w.WriteStartArray("units");
        // Both sides go into one array, player units first. The side value in an entry tells them
        // apart, so readers need not count.
        foreach (var unit in battle.PlayerUnits) WriteUnit(w, unit);
        foreach (var unit in battle.Enemies) WriteUnit(w, unit);
        w.WriteEndArray();
        w.WriteStartArray("projectiles");
        // Kept as a separate array in the same order of sides. WriteProjectiles may add several
        // entries or none for a unit, so positions here don't match those in units.
        foreach (var unit in battle.PlayerUnits) WriteProjectiles(w, unit);
        foreach (var unit in battle.Enemies) WriteProjectiles(w, unit);
        w.WriteEndArray();
        // These three write inside the battle object. Their keys, such as hud, would clash with or
        // be mistaken for root keys if the calls were moved outside it.
        WriteTeamWindow(w);
        WriteBattleHud(w);
        WriteResultWindow(w);
        w.WriteEndObject();
    }

    // the band over the field: each side's texts, its bar's value and the rectangle of the bar's track
    private static void WriteBattleHud(Utf8JsonWriter w)
    {
        var hud = ScriptTargets.FindGui<BattleHUD>();
        if (hud == null || !hud.IsOpened)
        {
            w.WriteNull("hud");
            return;
        }
        w.WriteStartObject("hud");
        // A small table of side name and controls drives one loop body, so both sides have the
        // same keys. A new field has to be added to both tuples and to the deconstruction.
        foreach (var (side, title, hp, power, slider) in new[]
        {
            ("team", hud._youText, hud._playerUnitsHp, hud._playerUnitsPower, hud._playerUnitsSlider),
            ("enemies", hud._enemiesText, hud._enemiesHp, hud._enemiesPower, hud._enemiesSlider),
        })
        {
            w.WriteStartObject(side);
            w.WriteString("title", title?.Text ?? string.Empty);
            w.WriteString("hp", hp?.Text ?? string.Empty);
            w.WriteString("power", power?.Text ?? string.Empty);
            // Four decimals keep small changes of the bar visible, where rectangles are rounded to
            // one. A missing slider reads as 0, the same as an empty bar; the track being null
            // tells the two apart.
            w.WriteNumber("bar", MathF.Round(slider?.Value ?? 0f, 4));
            WriteRect(w, "track", slider != null ? ScriptTargets.ScreenRect(slider.SceneObject.Transform as RectTransform) : null);
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    // the result window: its shown title, each enemy slot with its cross, and each reward cell
    private static void WriteResultWindow(Utf8JsonWriter w)
    {
        var result = ScriptTargets.FindGui<BattleFinishGUI>();
        if (result == null || !result.IsOpened)
        {
            w.WriteNull("result");
            return;
        }
        w.WriteStartObject("result");
        w.WriteBoolean("win", result.IsWin);
        // The window holds separate objects for winning and losing, and the flag decides which one
        // is read. The text of the other is ignored even if that object happens to be visible.
        var title = result.IsWin ? result._win : result._defeat;
        w.WriteString("title", title?.GetComponent<Label>()?.Text ?? string.Empty);
        w.WriteString("continue", result._btnContinue?._text?.Text ?? string.Empty);
        WriteRect(w, "continueRect", ScriptTargets.ScreenRect(result._btnContinue?.SceneObject.Transform as RectTransform));
        w.WriteStartArray("enemies");
        foreach (var slot in result.EnemySlots)
        {
            // Slots whose object is gone are skipped, so an index in this array need not be the
            // slot's index in the window.
            if (!slot.IsAlive) continue;
            w.WriteStartObject();
            w.WriteBoolean("crossed", slot._cross?.SceneObject.ActiveInHierarchy == true);
            WriteRect(w, "rect", ScriptTargets.ScreenRect(slot.RectTransform));
            // Measured whenever the cross object exists, even if it is inactive. Whether it is
            // visible has to be read from crossed, not from this rectangle being present.
            WriteRect(w, "cross", slot._cross != null ? ScriptTargets.ScreenRect(slot._cross.SceneObject.Transform as RectTransform) : null);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("rewards");
        foreach (var cell in result.RewardCells)
        {
            if (!cell.IsAlive) continue;
            w.WriteStartObject();
            // Takes the horizontal scale alone, to three decimals, which is enough to follow a
            // cell that grows or shrinks evenly.
            w.WriteNumber("scale", MathF.Round(cell.SceneObject.Transform.LocalScale.X, 3));
            WriteRect(w, "rect", ScriptTargets.ScreenRect(cell.RectTransform));
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("fireworks");
        foreach (var f in result._fireworks)
        {
            // Only active fireworks are counted, so an empty array means none is playing or
            // visible at this moment.
            if (!f.IsAlive || !f.ActiveInHierarchy) continue;
            w.WriteStartObject();
            // An active object without a particle component gives 0, as does an effect that has no
            // live particles just now.
            w.WriteNumber("particles", f.GetComponent<Keepwright.Engine.Animation.ParticleEffect>()?.ParticleCount ?? 0);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    // the projectiles in flight, each where its sprite is
    // the adventure's energy and, while the events screen shows it, the panel's track, fill and look
    private static void WriteAdventure(Utf8JsonWriter w)
    {
        var idle = ModelManager.Get<IdleBattleModel>();
        if (idle == null)
        {
            w.WriteNull("adventure");
            return;
        }
        w.WriteStartObject("adventure");
        w.WriteBoolean("unlocked", idle.IsUnlock);
        w.WriteNumber("currentId", idle.CurrentId);
        w.WriteNumber("pool", idle.CurrentValue);
        // Energy is read from the game's currencies, while pool above comes from the adventure
        // model itself; they are different amounts and either can change without the other.
        w.WriteNumber("energy", ModelManager.Get<GameModel>()?.GetCurrency(CurrencyTypes.Energy) ?? 0);
        w.WriteNumber("timer", idle.EnergyTimer);
        var screen = ScriptTargets.FindGui<EventsGUI>();
        var panel = screen?._idleBattleUI;
        // The screen must be open and its panel active. These checks stand together because the
        // panel object can exist inside a closed screen.
        bool shown = screen != null && screen.IsOpened && panel != null && panel.SceneObject.ActiveInHierarchy;
        w.WriteBoolean("shown", shown);
        // The second test is already implied by shown, but the compiler's null analysis does not
        // follow a bool variable, so it is repeated here. When the branch is skipped, its keys are
        // absent and not null; shown tells the reader which to expect.
        if (shown && panel != null)
        {
            w.WriteBoolean("closedLook", panel._closedContainer?.ActiveInHierarchy == true);
            w.WriteNumber("fill", panel._incomeProgress?.FillAmount ?? 0f);
            WriteRect(w, "fillRect", ScriptTargets.ScreenRect(panel._incomeProgress?.SceneObject.Transform as RectTransform));
            WriteRect(w, "panelRect", ScriptTargets.ScreenRect(panel.RectTransform));
            WriteRect(w, "runnerRect", ScriptTargets.ScreenRect(panel._characterContainer?.Transform as RectTransform));
            w.WriteString("energyText", panel._autoCollectValue?.Text ?? string.Empty);
            w.WriteString("timerText", panel._timer?.Text ?? string.Empty);
            w.WriteBoolean("battleIsActive", panel.BattleIsActive);
            w.WriteBoolean("priceShown", panel._priceStartBattle?.SceneObject.ActiveInHierarchy == true);
            w.WriteBoolean("adShown", panel._adBattle?.SceneObject.ActiveInHierarchy == true);
            w.WriteString("runner", panel.CurrentState.ToString());
            w.WriteString("enemy", panel.EnemySkin.ToString());
            w.WriteStartArray("markers");
            foreach (var point in panel.Points)
            {
                // Dead points are skipped before their label and rectangle are touched. An entry
                // carries its own id, so a gap does no harm to matching.
                if (!point.IsAlive) continue;
                w.WriteStartObject();
                w.WriteNumber("id", point.Id);
                w.WriteString("look", point.Look);
                w.WriteString("name", point._levelText?.Text ?? string.Empty);
                WriteRect(w, "rect", ScriptTargets.ScreenRect(point.RectTransform));
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Adds entries to the array the caller has open, and adds nothing for a unit with no live
    /// view. The projectiles belong to the view, so they vanish from the output together with it.
    /// </summary>
    private static void WriteProjectiles(Utf8JsonWriter w, UnitModel unit)
    {
        if (unit.View is not { } view || !view.IsAlive) return;
        foreach (var p in view.Projectiles)
        {
            // Projectiles that exist but are not in flight stay out, so an entry here means
            // something is moving across the field.
            if (!p.IsAlive || !p.IsFlying) continue;
            w.WriteStartObject();
            // Enemies are named by skin and other units by their worker's type, with None if no
            // worker is set. WriteUnit builds its type in the same way, so the two arrays can be
            // matched; change both together.
            w.WriteString("from", unit.Type == UnitTypes.Enemy ? unit.Skin.ToString() : (unit.Worker?.Type ?? WorkerTypes.None).ToString());
            w.WriteString("type", p.Type.ToString());
            // Without a sprite an 80 by 80 box in world units, centred on the projectile, is
            // converted instead. A position of (100, 50) gives a box starting at (60, 10) and
            // ending at (140, 90) before conversion.
            WriteRect(w, "rect", p._sprite != null ? ScriptTargets.ScreenRect(p._sprite) : ScriptTargets.ScreenRect(new Rect(p.transform.Position.X - 40f, p.transform.Position.Y - 40f, 80f, 80f)));
            w.WriteEndObject();
        }
    }

    // the team window's slots (filled, open or locked) and cards while it is open
    private static void WriteTeamWindow(Utf8JsonWriter w)
    {
        var team = ScriptTargets.FindGui<BattleTeamGUI>();
        // Closed and missing windows are treated alike; the null is written inside the battle
        // object.
        if (team == null || !team.IsOpened)
        {
            w.WriteNull("team");
            return;
        }
        w.WriteStartObject("team");
        w.WriteStartArray("slots");
        // Player and enemy slots have the same element type and go through one helper, so their
        // entries have the same form.
        foreach (var slot in team.PlayerSlots) WriteSlot(w, slot);
        w.WriteEndArray();
        w.WriteStartArray("enemies");
        foreach (var slot in team.EnemySlots) WriteSlot(w, slot);
        w.WriteEndArray();
        w.WriteStartArray("cards");
        foreach (var card in team.Cards)
        {
            if (!card.IsAlive) continue;
            w.WriteStartObject();
            w.WriteString("type", (card.Worker?.Type ?? WorkerTypes.None).ToString());
            // The value under marked is the card's IsLocked flag, so look there when tracing where
            // it gets set.
            w.WriteBoolean("marked", card.IsLocked);
            WriteRect(w, "rect", ScriptTargets.ScreenRect(card.RectTransform));
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// Adds one object to the caller's open array, or nothing when the slot's object is gone.
    /// </summary>
    private static void WriteSlot(Utf8JsonWriter w, UnitElementGUI slot)
    {
        if (!slot.IsAlive) return;
        w.WriteStartObject();
        // Emptiness is tested first, so an occupied slot reads filled whatever its lock flag says.
        // Locked and open are distinguished for empty slots alone.
        w.WriteString("state", !slot.IsEmpty ? "filled" : slot.IsLocked ? "locked" : "open");
        WriteRect(w, "rect", ScriptTargets.ScreenRect(slot.RectTransform));
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes an entry for every unit it is given, with or without a figure, so the arrays still
    /// show hit points after a view is gone.
    /// </summary>
    private static void WriteUnit(Utf8JsonWriter w, UnitModel unit)
    {
        w.WriteStartObject();
        w.WriteString("side", unit.Type.ToString());
        w.WriteString("type", unit.Type == UnitTypes.Enemy ? unit.Skin.ToString() : (unit.Worker?.Type ?? WorkerTypes.None).ToString());
        w.WriteNumber("hp", unit.Hp);
        w.WriteNumber("maxHp", unit.MaxHp);
        var view = unit.View;
        // The bounds are world coordinates converted by ScreenRect. The liveness test comes first
        // because the model can keep a reference to a view that has been destroyed.
        WriteRect(w, "rect", view != null && view.IsAlive ? ScriptTargets.ScreenRect(view.WorldBounds) : null);
        w.WriteEndObject();
    }

    /// <summary>
    /// Uses the currency type as the property name and its current value as the number. With no
    /// GameData the result is an empty object, not null.
    /// </summary>
    private static void WriteWallet(Utf8JsonWriter w)
    {
        w.WriteStartObject("wallet");
        var data = ModelManager.Get<GameData>();
        if (data != null)
            foreach (var c in data.Currencies)
                if (c != null) w.WriteNumber(c.Type.ToString(), c.CurrentValue);
        w.WriteEndObject();
    }

    /// <summary>
    /// Lists the container's Unlocked collection in its own order. An entry has two parts: figures
    /// from the model, written for each building, and screen positions, written if a live view
    /// exists.
    /// </summary>
    private static void WriteBuildings(Utf8JsonWriter w)
    {
        w.WriteStartArray("buildings");
        var container = ModelManager.Get<BuildingContainer>();
        if (container != null)
        {
            foreach (var b in container.Unlocked)
            {
                if (b == null) continue;
                w.WriteStartObject();
                w.WriteString("type", b.Type.ToString());
                w.WriteString("state", b.State.ToString());
                w.WriteBoolean("unlocked", b.IsUnlock);
                w.WriteNumber("dwellers", b.Dwellers);
                w.WriteNumber("level", b.Level);
                w.WriteNumber("incomeTotalValue", b.IncomeTotalValue);
                w.WriteNumber("incomeValue", b.IncomeValue);
                // Rounded down to a whole number, so a computed price of 12.9 is reported as 12.
                // The income values above are written as they are.
                w.WriteNumber("price", Math.Floor(b[BuildingParams.Price]));
                w.WriteNumber("dwellerPrice", Math.Floor(b[BuildingParams.PriceUpgrade]));
                // With no live view the keys in this block are left out altogether, so a reader
                // must distinguish a missing key (no view) from a null (view present, part
                // hidden).
                if (b.LiveView is BuildingView view)
                {
                    WriteRect(w, "rect", ScriptTargets.ScreenRect(view.BuildingObject?.GetComponent<SpriteRenderer>()));
                    var dweller = view.GetDwellerButton();
                    WriteRect(w, "nameplate", dweller != null && dweller.SceneObject.ActiveInHierarchy ? ScriptTargets.ScreenRect(dweller.SceneObject.Transform as RectTransform) : null);
                    var bag = view.GetProductionButton();
                    bool bagShown = bag != null && bag.SceneObject.ActiveInHierarchy;
                    // Written next to the rectangle because ScreenRect can itself return null;
                    // this flag still shows that the bag is active in that case.
                    w.WriteBoolean("bagShown", bagShown);
                    WriteRect(w, "bag", bagShown ? ScriptTargets.ScreenRect(bag!.SceneObject.Transform as RectTransform) : null);
                    var label = view.DwellerPriceLabel;
                    // The label's text is reported only while the label is visible, so a stale
                    // price on a hidden label doesn't reach the output.
                    if (label != null && label.SceneObject.ActiveInHierarchy) w.WriteString("priceLabel", label.Text);
                    else w.WriteNull("priceLabel");
                    WriteRect(w, "productionBar", view.ProductionBar is { } bar && bar.SceneObject.ActiveInHierarchy ? ScriptTargets.ScreenRect(bar.RectTransform) : null);
                    WriteRect(w, "stepBar", view.StepBars is { } steps && steps.ActiveInHierarchy ? ScriptTargets.ScreenRect(steps.Transform as RectTransform) : null);
                    var figure = view.WorkerView?.SceneObject;
                    // A worker's figure consists of several sprites or a skeleton, so its
                    // rectangle is built by FigureRect and not taken from a single renderer.
                    WriteRect(w, "figure", figure != null && figure.IsAlive && figure.ActiveInHierarchy ? FigureRect(figure) : null);
                }
                w.WriteEndObject();
            }
        }
        w.WriteEndArray();
    }

    // the current event: its score and level, each building's state and view, and the couriers on their way
    private static void WriteEvent(Utf8JsonWriter w)
    {
        var events = ModelManager.Get<Battle.EventContainer>();
        // Null when there is no container or no current event, and the entire section is then a
        // single null, the event screens included.
        var current = events?.GetCurrentEventModel();
        if (current == null)
        {
            w.WriteNull("event");
            return;
        }
        w.WriteStartObject("event");
        w.WriteNumber("id", current.Id);
        // The ! is sound because current came through events: a non-null current proves that
        // events is not null.
        w.WriteBoolean("active", events!.IsActive);
        w.WriteNumber("level", current.CurrentItemId);
        w.WriteNumber("score", current.CurrentValue);
        w.WriteNumber("target", current.NeedValue);
        w.WriteStartArray("buildings");
        foreach (var b in current.Buildings)
        {
            w.WriteStartObject();
            w.WriteString("type", b.Type.ToString());
            w.WriteString("state", b.CurrentState.ToString());
            w.WriteNumber("level", b.Level);
            var view = b.View as BuildingEventView;
            // Computed once per building and reused. When it is true, view is known to be
            // non-null, which the view! expressions below depend on.
            bool shown = view != null && view.IsAlive && view.SceneObject.ActiveInHierarchy;
            WriteRect(w, "rect", shown ? ScriptTargets.ScreenRect(view!._building?.GetComponent<SpriteRenderer>()) : null);
            WriteRect(w, "plate", shown ? ScriptTargets.ScreenRect(view!._nameplateImage?.RectTransform) : null);
            // Tying the label to shown means that a hidden building reports an empty recipe and a
            // null rectangle, even if its label still holds text.
            var recipe = shown ? view!._outcomeResourceValue : null;
            w.WriteString("recipe", recipe?.Text ?? string.Empty);
            WriteRect(w, "recipeRect", recipe != null ? ScriptTargets.ScreenRect(recipe.RectTransform) : null);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("couriers");
        var workers = ModelManager.Get<WorkerContainer>();
        if (workers != null)
        {
            // An index loop, because the index is written as the courier's id. If couriers 0 and 2
            // are walking and 1 is idle, the ids are 0 and 2, so a courier keeps its id from one
            // snapshot to the next as long as the list order stays.
            for (int i = 0; i < workers.Couriers.Count; i++)
            {
                var c = workers.Couriers[i];
                // A courier needs to be moving, have a WorkerView, and have that figure active.
                // The negated pattern also introduces figure for the code below.
                if (!c.IsMoving || c.LiveView is not WorkerView figure || !figure.SceneObject.ActiveInHierarchy) continue;
                w.WriteStartObject();
                w.WriteNumber("id", i);
                WriteRect(w, "rect", FigureRect(figure.SceneObject));
                w.WriteEndObject();
            }
        }
        w.WriteEndArray();
        // Runs before the event object is closed, so hud, tile and track become its keys and don't
        // collide with the root's hud array.
        WriteEventScreens(w);
        w.WriteEndObject();
    }

    // the event's HUD, its tile on the events screen and its reward track, each while shown
    private static void WriteEventScreens(Utf8JsonWriter w)
    {
        var hud = ScriptTargets.FindGui<EventHudUI>();
        // The three parts of this method are independent: a closed one becomes null and the others
        // are still written.
        if (hud != null && hud.IsOpened)
        {
            w.WriteStartObject("hud");
            w.WriteString("season", hud._season?.Text ?? string.Empty);
            w.WriteString("level", hud._currentCrown?.Text ?? string.Empty);
            w.WriteString("progress", hud.ProgressText);
            w.WriteString("finishedText", hud._finishedText?.Text ?? string.Empty);
            w.WriteBoolean("finished", hud.ShowsFinished);
            w.WriteBoolean("progressShown", hud._progressUi?.ActiveInHierarchy == true);
            w.WriteNumber("bar", hud.BarValue);
            WriteRect(w, "barRect", ScriptTargets.ScreenRect(hud._activeContainer?.Transform as RectTransform));
            w.WriteEndObject();
        }
        else w.WriteNull("hud");
        var screen = ScriptTargets.FindGui<EventsGUI>();
        var tile = screen?._eventGameUI;
        // The tile belongs to the events screen, so both the screen's open flag and the tile's
        // activity count. The adventure panel on the same screen is measured here too, which lets
        // a reader check how the two are placed.
        if (screen != null && screen.IsOpened && tile != null && tile.SceneObject.ActiveInHierarchy)
        {
            w.WriteStartObject("tile");
            w.WriteString("text", tile.TimerText);
            WriteRect(w, "rect", ScriptTargets.ScreenRect(tile.RectTransform));
            WriteRect(w, "adventureRect", ScriptTargets.ScreenRect(screen._idleBattleUI?.RectTransform));
            w.WriteEndObject();
        }
        else w.WriteNull("tile");
        var track = ScriptTargets.FindGui<EventRewardsUI>();
        if (track != null && track.IsOpened)
        {
            w.WriteStartObject("track");
            w.WriteString("timer", track.TimerText);
            w.WriteString("progress", track.ProgressText);
            w.WriteStartArray("cells");
            foreach (var cell in track._rewards)
            {
                // Cells that are switched off are skipped. The cell's own id is written, so the
                // remaining entries can be identified without relying on position.
                if (!cell.SceneObject.ActiveInHierarchy) continue;
                w.WriteStartObject();
                w.WriteNumber("id", cell.Id);
                // One method serves both rewards of a cell: false asks for the free one, true for
                // the extra one. The two rectangles below belong to the buttons in the same order.
                w.WriteString("free", cell.State(false));
                w.WriteString("extra", cell.State(true));
                WriteRect(w, "freeRect", ScriptTargets.ScreenRect(cell._btnGet?.RectTransform));
                WriteRect(w, "extraRect", ScriptTargets.ScreenRect(cell._btnExtraGet?.RectTransform));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        else w.WriteNull("track");
    }

    // the figures placed about the town (the event map hides them)
    private static void WriteTownFigures(Utf8JsonWriter w)
    {
        w.WriteStartArray("townFigures");
        // The model exposes the container under a more general type, so it is cast; null from the
        // cast or a missing model leaves the array empty.
        var container = ModelManager.Get<GameModel>()?.WorkerViewContainer as WorkerViewContainer;
        if (container != null)
            foreach (var config in container._workersConfigs)
            {
                // The chain tolerates an empty config and one whose figure has not been made.
                // Hidden or destroyed figures are dropped on the next line.
                var figure = config?.WorkerView?.SceneObject;
                if (figure == null || !figure.IsAlive || !figure.ActiveInHierarchy) continue;
                w.WriteStartObject();
                w.WriteString("name", figure.Name);
                WriteRect(w, "rect", FigureRect(figure));
                w.WriteEndObject();
            }
        w.WriteEndArray();
    }

    /// <summary>Text drawn below this many window pixels high is hard to read.</summary>
    public const float LEGIBLE_PIXELS = 11f;

    // every shown text in the window drawn below the legible height, with its height in pixels
    private static void WriteSmallText(Utf8JsonWriter w)
    {
        // Walks the labels of every loaded scene, not just the open windows, and then filters by
        // what can be seen. An empty array means that nothing passing these filters is below the
        // limit.
        w.WriteStartArray("smallText");
        var window = new Rect(0f, 0f, Screen.Width, Screen.Height);
        foreach (var scene in Keepwright.Engine.Scene.SceneRegistry.LoadedScenes)
            foreach (var l in scene.GetComponentsInChildren<Label>())
            {
                // Filters out labels that draw nothing: inactive ones, blank text and full
                // transparency of the label itself.
                if (!l.SceneObject.ActiveInHierarchy || string.IsNullOrWhiteSpace(l.Text) || l.Alpha <= 0f) continue;
                // The local height is the divisor in the size calculation below, so zero or
                // negative heights have to be excluded here.
                if (l.SceneObject.Transform is not RectTransform rt || rt.Rect.Height <= 0f) continue;
                // A label can be opaque itself and still be invisible because of the canvas group
                // it belongs to, which the label's own alpha does not show.
                if (Keepwright.Engine.Ui.CanvasGroup.AlphaOf(l.SceneObject) <= 0f) continue;
                // Keeps labels that overlap the window at least partly. The comparisons are
                // strict, so one whose edge merely touches the border counts as outside.
                if (ScriptTargets.ScreenRect(rt) is not { } r || !(r.XMax > window.X && r.X < window.XMax && r.YMax > window.Y && r.Y < window.YMax)) continue;
                // Scales the font size by how much the rectangle is enlarged or shrunk on its way
                // to the screen. A size of 20 in a rectangle 50 units high drawn 25 pixels high
                // gives 20 * 25 / 50 = 10, which is reported; drawn 30 pixels high it gives 12 and
                // is not.
                float px = l.CurrentFontSize * r.Height / rt.Rect.Height;
                if (px >= LEGIBLE_PIXELS) continue;
                w.WriteStartObject();
                w.WriteString("path", PathOf(l.SceneObject));
                w.WriteString("text", l.Text);
                // Rounded after the comparison, so a label of 10.96 pixels is listed although its
                // value reads 11.
                w.WriteNumber("pixels", MathF.Round(px, 1));
                WriteRect(w, "rect", r);
                w.WriteEndObject();
            }
        w.WriteEndArray();
    }

    // the town bar's shown counters: the amount, its height in window pixels and whether it fits its rect
    private static void WriteCounters(Utf8JsonWriter w)
    {
        w.WriteStartArray("counters");
        // A missing HUD gives an empty list. The HUD's open flag isn't checked; the activity of
        // the label decides.
        foreach (var c in ScriptTargets.FindGui<MetaHUD>()?._currencies ?? [])
        {
            var l = c._valueLabel;
            if (l == null || !l.SceneObject.ActiveInHierarchy || l.SceneObject.Transform is not RectTransform rt) continue;
            if (ScriptTargets.ScreenRect(rt) is not { } r || rt.Rect.Height <= 0f) continue;
            w.WriteStartObject();
            w.WriteString("type", c.CurrencyType.ToString());
            w.WriteString("text", l.Text);
            // The same scaling as in WriteSmallText, but with no threshold: counters are reported
            // at any size.
            w.WriteNumber("pixels", MathF.Round(l.CurrentFontSize * r.Height / rt.Rect.Height, 1));
            // Both widths are in the rectangle's local units, so screen scale plays no part. The
            // 0.01 absorbs float noise: with a width of 120, a text of 120.005 fits and one of
            // 120.5 does not.
            w.WriteBoolean("fits", l.Layout.Width <= rt.Rect.Width + 0.01f);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    /// <summary>
    /// Names an object by itself and up to three ancestors, which is short enough to read but not
    /// necessarily unique. In a chain A/B/C/D/E the result for E is "B/C/D/E".
    /// </summary>
    private static string PathOf(Keepwright.Engine.Scene.SceneObject o)
    {
        var parts = new List<string>();
        for (var p = o; p != null && parts.Count < 4; p = p.Parent) parts.Add(p.Name);
        // The walk goes from the object upwards, so the names are collected innermost first and
        // have to be turned round.
        parts.Reverse();
        return string.Join("/", parts);
    }

    // the whole figure, not only its first part (the shadow under its feet)
    private static Rect? FigureRect(Keepwright.Engine.Scene.SceneObject figure)
    {
        // Stays null until a visible part is found, so that the first part sets the rectangle
        // instead of being merged with an empty one at the origin, which would stretch the result.
        Rect? all = null;
        // Grows the result to the smallest rectangle that holds both: parts spanning 0 to 10 and 5
        // to 20 along an axis become 0 to 20.
        void Add(Rect r) => all = all is { } a ? Rect.FromMinMax(System.Numerics.Vector2.Min(a.Min, r.Min), System.Numerics.Vector2.Max(a.Max, r.Max)) : r;
        foreach (var part in figure.GetComponentsInChildren<SpriteRenderer>())
            if (part.SceneObject.ActiveInHierarchy && ScriptTargets.ScreenRect(part) is { } r) Add(r);
        var camera = Camera2D.Main;
        foreach (var body in figure.GetComponentsInChildren<Keepwright.Engine.Animation.SkeletonAnimation>())
        {
            // Skeletons are measured by their world bounds, which need the camera for projection,
            // so without a main camera they are left out and just the sprites count. A skeleton
            // with no bounds is skipped too.
            if (camera == null || !body.SceneObject.ActiveInHierarchy || body.WorldBounds() is not { } b) continue;
            var p = camera.WorldToScreen(new System.Numerics.Vector3(b.Min, 0f));
            var q = camera.WorldToScreen(new System.Numerics.Vector3(b.Max, 0f));
            // Projected corners are ordered again, since FromMinMax expects the smaller corner
            // first and a projection need not keep that order.
            Add(Rect.FromMinMax(System.Numerics.Vector2.Min(p, q), System.Numerics.Vector2.Max(p, q)));
        }
        return all;
    }

    /// <summary>
    /// Maps the type name of an open window to the rectangle of its visible face. It goes further
    /// than PanelRect, which stops at the "Panel" child without asking whether that child has an
    /// image.
    /// </summary>
    private static void WritePanels(Utf8JsonWriter w, IReadOnlyList<ScreenSpaceGUI> opened)
    {
        w.WriteStartObject("panels");
        foreach (var g in opened)
        {
            var panel = g.SceneObject.Children.FirstOrDefault(c => c.Name == "Panel");
            // the panel with a face of its own, else the first shown face inside it (the dialog layer's panels)
            var framed = panel != null && panel.GetComponent<Image>() == null
                ? panel.Children.FirstOrDefault(c => c.ActiveInHierarchy && c.GetComponent<Image>() != null)
                : panel;
            // Falls back in steps: the face that was found, then the plain panel if none of its
            // shown children has an image, then the window's own object if it has no "Panel"
            // child.
            var rt = (framed ?? panel ?? g.SceneObject).Transform as RectTransform;
            WriteRect(w, g.GetType().Name, ScriptTargets.ScreenRect(rt));
        }
        w.WriteEndObject();
    }

    private static void WriteDialog(Utf8JsonWriter w)
    {
        // Found by name, so the result has a general type; the cast further down is what gives
        // access to the current panel.
        var dialog = ScriptTargets.FindGui("DialogWindowGUI");
        if (dialog == null || !dialog.IsOpened)
        {
            w.WriteNull("dialog");
            return;
        }
        w.WriteStartObject("dialog");
        // A lazy query, evaluated by the loop below. It covers the entire dialog window, whereas
        // labels further down is limited to the current panel.
        var texts = dialog.SceneObject.GetComponentsInChildren<Label>()
            .Where(l => l.SceneObject.ActiveInHierarchy && !string.IsNullOrEmpty(l.Text))
            .Select(l => l.Text);
        w.WriteStartArray("texts");
        foreach (var t in texts) w.WriteStringValue(t);
        w.WriteEndArray();
        // Resolved by its script target name, so the rectangle belongs to the button that scripts
        // reach under that same name. The out value is not needed here.
        var close = ScriptTargets.Resolve("dialog.close", out _);
        WriteRect(w, "close", close != null && close.SceneObject.ActiveInHierarchy ? ScriptTargets.ScreenRect(close.SceneObject.Transform as RectTransform) : null);
        // the current panel: its type, its face and its shown buttons by name
        var current = (dialog as Screens.DialogWindowGUI)?.CurrentDialogWindow;
        // If there is no open panel, type is null and the keys panel, buttons and labels are
        // absent.
        if (current != null && current.IsOpened)
        {
            w.WriteString("type", current.GetType().Name);
            WriteRect(w, "panel", ScriptTargets.ScreenRect(current.SceneObject.Transform as RectTransform));
            w.WriteStartObject("buttons");
            // Object names serve as keys, so renaming a button in the scene changes the snapshot's
            // format for whoever reads it.
            foreach (var b in current.SceneObject.GetComponentsInChildren<BaseButton>())
                if (b.SceneObject.ActiveInHierarchy) WriteRect(w, b.SceneObject.Name, ScriptTargets.ScreenRect(b.SceneObject.Transform as RectTransform));
            w.WriteEndObject();
            // the current panel's own texts, by label, with where each is drawn
            w.WriteStartArray("labels");
            foreach (var l in current.SceneObject.GetComponentsInChildren<Label>())
            {
                if (!l.SceneObject.ActiveInHierarchy || string.IsNullOrEmpty(l.Text)) continue;
                w.WriteStartObject();
                w.WriteString("name", l.SceneObject.Name);
                w.WriteString("text", l.Text);
                WriteRect(w, "rect", ScriptTargets.ScreenRect(l.SceneObject.Transform as RectTransform));
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        else w.WriteNull("type");
        w.WriteEndObject();
    }

    private static void WriteTutorial(Utf8JsonWriter w)
    {
        var tutorial = ModelManager.Get<Progress.TutorialModel>();
        w.WriteStartObject("tutorial");
        // Step 0 is also what a missing tutorial model gives. An empty trigger means that there is
        // no model or no configuration for the current step.
        w.WriteNumber("step", tutorial?.CurrentStepId ?? 0);
        w.WriteString("trigger", tutorial?.CurrentStepConfig?.Trigger.ToString() ?? string.Empty);
        w.WriteString("awaited", tutorial?.Awaited ?? string.Empty);
        // A static reference on the button class, so it can outlast the button it points to; that
        // is why IsAlive is tested before measuring.
        var allowed = BaseButton.AllowedTutorialButton;
        WriteRect(w, "allowed", allowed != null && allowed.IsAlive ? ScriptTargets.ScreenRect(allowed.SceneObject.Transform as RectTransform) : null);
        var ui = ScriptTargets.FindGui<TutorialUI>();
        // The pattern asks for three things at once: the window exists, it is open and its tip is
        // shown.
        WriteRect(w, "tipBox", ui is { IsOpened: true, TipShown: true } ? ScriptTargets.ScreenRect(ui.TipBox) : null);
        var pointer = ui?.Pointer;
        // ArrowShown is relied on as proof that _arrow exists, hence the !. If that property's
        // meaning changes, this line has to change with it.
        WriteRect(w, "arrow", pointer != null && pointer.ArrowShown ? ScriptTargets.ScreenRect(pointer._arrow!.Transform as RectTransform) : null);
        w.WriteEndObject();
    }

    // the store's shown cards, its sections and scroll; the HUD's offer icons; the offer details
    private static void WriteStore(Utf8JsonWriter w)
    {
        // Writes three independent root keys: store, hudOffers and offerDetails. The last two are
        // written even when the store is closed.
        var store = ScriptTargets.FindGui<Screens.StoreGUI>();
        if (store == null || !store.IsOpened) w.WriteNull("store");
        else
        {
            w.WriteStartObject("store");
            w.WriteBoolean("eventItems", store.EventItems);
            // The container's vertical offset is used as the scroll position; compare it with
            // maxScroll to see how far down the list is.
            w.WriteNumber("scroll", MathF.Round(store.Container?.AnchoredPosition.Y ?? 0f, 1));
            w.WriteNumber("maxScroll", MathF.Round(store.MaxScroll(), 1));
            w.WriteStartObject("sections");
            w.WriteBoolean("chests", store._offersContainer?.SceneObject.ActiveInHierarchy == true);
            // These sections are switched on and off through the parent of their container, unlike
            // the chests above, where the container itself is tested.
            foreach (var (name, container) in new[] { ("currency", store._softContainer), ("potion", store._potionContainer), ("energy", store._energyContainer) })
                w.WriteBoolean(name, container?.Parent?.SceneObject.ActiveInHierarchy == true);
            w.WriteEndObject();
            w.WriteStartArray("cards");
            foreach (var card in store.Offers)
            {
                if (!card.SceneObject.ActiveInHierarchy || card.OfferModel == null) continue;
                // The buy button is declared separately by the two card types, so it has to be
                // picked by type. A card of another type is still listed, with empty button text
                // and interactable false; a new type with a button needs its own arm here.
                var button = card switch
                {
                    Screens.OfferGUI pack => pack._btnBuy,
                    Screens.GrandOfferGUI chest => chest._btnBuy,
                    _ => null,
                };
                w.WriteStartObject();
                w.WriteNumber("id", card.OfferModel.Id);
                w.WriteString("type", card.OfferModel.Type.ToString());
                WriteRect(w, "rect", ScriptTargets.ScreenRect(card.SceneObject.Transform as RectTransform));
                WriteRect(w, "button", ScriptTargets.ScreenRect(button?.SceneObject.Transform as RectTransform));
                w.WriteString("buttonText", button?._text?.Text ?? string.Empty);
                w.WriteBoolean("interactable", button?.Interactable == true);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteStartArray("hudOffers");
        foreach (var icon in ScriptTargets.FindGui<Screens.MetaHUD>()?.HudOffers ?? [])
        {
            if (icon == null || !icon.IsAlive) continue;
            w.WriteStartObject();
            w.WriteNumber("id", icon.OfferModel?.Id ?? 0);
            // Hidden icons stay in the list with shown set to false, unlike the store's cards,
            // which are left out when inactive.
            w.WriteBoolean("shown", icon.SceneObject.ActiveInHierarchy);
            WriteRect(w, "rect", ScriptTargets.ScreenRect(icon.SceneObject.Transform as RectTransform));
            w.WriteString("timer", icon._timer?.Text ?? string.Empty);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        var details = ScriptTargets.FindGui<Screens.OfferHudDetailsUI>();
        if (details == null || !details.IsOpened) w.WriteNull("offerDetails");
        else
        {
            w.WriteStartObject("offerDetails");
            w.WriteNumber("id", details.Offer?.Id ?? 0);
            WriteRect(w, "rect", PanelRect(details));
            WriteRect(w, "picture", ScriptTargets.ScreenRect(details._image?.SceneObject.Transform as RectTransform));
            w.WriteString("timer", details.TimerText);
            w.WriteNumber("items", details.Items.Count);
            w.WriteEndObject();
        }
    }

    /// <summary>
    /// Returns a component's rectangle while its object is active, else null. Taking the base
    /// Component type lets cards, buttons and images share it.
    /// </summary>
    private static Rect? RectOf(Keepwright.Engine.Scene.Component? c) =>
        c != null && c.SceneObject.ActiveInHierarchy ? ScriptTargets.ScreenRect(c.SceneObject.Transform as RectTransform) : null;

    // the open building and worker lists' cards, and the detail screens with their slots and star row
    private static void WriteBuildingAndWorkerScreens(Utf8JsonWriter w)
    {
        // Writes four root keys, one per screen, with null for a screen that isn't open. The
        // screens are tested separately, so more than one can be filled in.
        var buildings = ScriptTargets.FindGui<Screens.BuildingListGUI>();
        if (buildings is not { IsOpened: true }) w.WriteNull("buildingList");
        else
        {
            w.WriteStartObject("buildingList");
            w.WriteString("header", buildings._label?.Text ?? string.Empty);
            w.WriteStartArray("cards");
            // Cards with a building come first, then the empty ones. An empty type string marks a
            // card that has no building set.
            foreach (var card in buildings.BuildingCards.Values.Concat(buildings.EmptyCards))
            {
                w.WriteStartObject();
                w.WriteString("type", card.Building?.Type.ToString() ?? string.Empty);
                w.WriteString("look", card.Look);
                WriteRect(w, "rect", RectOf(card));
                WriteRect(w, "upgrade", RectOf(card.GetUpgradeButton()));
                WriteRect(w, "image", RectOf(card._buildingImage));
                w.WriteBoolean("upgradeInteractable", card.GetUpgradeButton()?.Interactable == true);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        var workers = ScriptTargets.FindGui<Screens.WorkerListGUI>();
        if (workers is not { IsOpened: true }) w.WriteNull("workerList");
        else
        {
            w.WriteStartObject("workerList");
            w.WriteString("header", workers._label?.Text ?? string.Empty);
            w.WriteStartArray("cards");
            foreach (var (type, card) in workers.WorkerCards)
            {
                w.WriteStartObject();
                w.WriteString("type", type.ToString());
                w.WriteString("look", card.IsOpenedLook ? "opened" : "closed");
                WriteRect(w, "rect", RectOf(card));
                w.WriteEndObject();
            }
            // Blank cards have the same keys as the real ones, so a reader can go through the
            // array uniformly and tell them by their look.
            foreach (var blank in workers.EmptyCards)
            {
                w.WriteStartObject();
                w.WriteString("type", string.Empty);
                w.WriteString("look", "blank");
                WriteRect(w, "rect", RectOf(blank));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        var info = ScriptTargets.FindGui<Screens.BuildingInfoGUI>();
        // An open screen that has not been given a building also counts as null, which lets the
        // lines below use info.Building freely. The worker screen further down follows the same
        // rule.
        if (info is not { IsOpened: true } || info.Building == null) w.WriteNull("buildingInfo");
        else
        {
            w.WriteStartObject("buildingInfo");
            w.WriteString("type", info.Building.Type.ToString());
            w.WriteNumber("level", info.Building.Level);
            WriteRect(w, "rect", PanelRect(info));
            WriteRect(w, "upgrade", RectOf(info._btnUpgrade));
            // Pairs the output names with the labels so that the null handling is written once;
            // the names become keys of buildingInfo.
            foreach (var (name, label) in new[] { ("levelText", info._level), ("cashText", info._cashPerSecond), ("boostText", info._boost), ("cardsText", info._cards) })
                w.WriteString(name, label?.Text ?? string.Empty);
            w.WriteStartArray("slots");
            foreach (var slot in info.WorkerSlots)
            {
                w.WriteStartObject();
                // ?? binds tighter than ?:, so the name is written for a slot with the opened
                // look, falling back to empty text if it has no worker, and a slot without that
                // look gives empty text even if a worker is set.
                w.WriteString("worker", slot.IsOpenedLook ? slot.Worker?.Type.ToString() ?? string.Empty : string.Empty);
                WriteRect(w, "rect", RectOf(slot));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        var worker = ScriptTargets.FindGui<Screens.WorkerInfoGUI>();
        if (worker is not { IsOpened: true } || worker.Worker == null) w.WriteNull("workerInfo");
        else
        {
            w.WriteStartObject("workerInfo");
            w.WriteString("type", worker.Worker.Type.ToString());
            w.WriteNumber("level", worker.Worker.Level);
            w.WriteNumber("stars", worker.Worker.Stars);
            w.WriteNumber("starsCap", worker.Worker.StarsCap);
            WriteRect(w, "rect", PanelRect(worker));
            WriteRect(w, "starRow", worker._starContainer != null && worker._starContainer.SceneObject.ActiveInHierarchy ? ScriptTargets.ScreenRect(worker._starContainer) : null);
            // Counts the star images really visible. It can be compared with stars and starsCap
            // above, which come from the worker's model.
            w.WriteNumber("starImages", worker.Stars.Count(s => s.SceneObject.IsAlive && s.SceneObject.ActiveInHierarchy));
            WriteRect(w, "starButton", RectOf(worker._btnIncreaseStar));
            WriteRect(w, "upgrade", RectOf(worker._btnUpdate));
            w.WriteString("cardsText", worker._experienceText?.Text ?? string.Empty);
            w.WriteEndObject();
        }
    }

    // the language, the settings' switches, and while they are open the options' captions and buttons, the
    // main menu's rows and the information screen's lines and trophy tiles, with their rectangles
    private static void WriteMetaScreens(Utf8JsonWriter w)
    {
        w.WriteString("language", Localization.CurrentLanguage.ToString());
        var settings = PlayerSettings.Instance;
        // The settings store mute flags, so both values are inverted to read as "on".
        w.WriteBoolean("musicOn", !settings.IsMuteMusic);
        w.WriteBoolean("soundOn", !settings.IsMuteSound);
        // Writes an object for the label even if it is missing or hidden; then the text may be
        // empty and the rectangle null, but the keys are there. It uses the writer from the
        // enclosing method, so it must be called inside an open object.
        void Text(string name, Label? label)
        {
            w.WriteStartObject(name);
            w.WriteString("text", label?.Text ?? string.Empty);
            WriteRect(w, "rect", Shown(label?.SceneObject));
            w.WriteEndObject();
        }
        // Like Text, with the sprite's name added, since a switch may show its state by its
        // picture. The caption gets its own rectangle so its place within the button can be
        // checked.
        void Button(string name, BaseButton? button)
        {
            w.WriteStartObject(name);
            w.WriteString("text", button?._text?.Text ?? string.Empty);
            w.WriteString("sprite", button?.Sprite?.Name ?? string.Empty);
            WriteRect(w, "rect", Shown(button?.SceneObject));
            WriteRect(w, "textRect", Shown(button?._text?.SceneObject));
            w.WriteEndObject();
        }

        var options = ScriptTargets.FindGui<OptionsGUI>();
        if (options is not { IsOpened: true }) w.WriteNull("options");
        else
        {
            w.WriteStartObject("options");
            Text("title", options._label);
            Text("musicLabel", options._musicLabel);
            Text("soundLabel", options._soundLabel);
            Text("languageLabel", options._languageLabel);
            Button("music", options._btnMusic);
            Button("sound", options._btnSound);
            Button("terms", options._btnTerms);
            Button("privacy", options._btnPrivacy);
            w.WriteStartArray("languages");
            for (int i = 0; i < options._languageButtons.Count; i++)
            {
                var b = options._languageButtons[i];
                w.WriteStartObject();
                // The position in the button list is cast to the enum, so the buttons have to stay
                // in the order of the Language values, starting from 0.
                w.WriteString("language", ((Language)i).ToString());
                // Selection is recognised by the sprite and not by the current language. The null
                // test keeps a button without a sprite from matching an active image that isn't
                // set either.
                w.WriteBoolean("selected", b.Sprite != null && b.Sprite == options._imageActive);
                WriteRect(w, "rect", Shown(b.SceneObject));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }

        var menu = ScriptTargets.FindGui<MainMenuUI>();
        if (menu is not { IsOpened: true }) w.WriteNull("menu");
        else
        {
            // While open, menu is an array and not an object, so a reader must expect either an
            // array or null.
            w.WriteStartArray("menu");
            var buttons = menu.Buttons;
            for (int i = 0; i < buttons.Length; i++)
            {
                w.WriteStartObject();
                // Names come from the static row table at the same index, so the table needs an
                // entry for each button and in the same order. A missing button still yields a
                // row, with empty text and null rectangles.
                w.WriteString("name", MainMenuUI.Rows[i].Name);
                w.WriteString("text", buttons[i]?._text?.Text ?? string.Empty);
                WriteRect(w, "rect", Shown(buttons[i]?.SceneObject));
                WriteRect(w, "icon", Shown(buttons[i]?.SceneObject.Children.FirstOrDefault(c => c.Name == "Icon")));
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }

        var info = ScriptTargets.FindGui<InformationGUI>();
        if (info is not { IsOpened: true }) w.WriteNull("info");
        else
        {
            w.WriteStartObject("info");
            Text("locations", info._locations);
            Text("characters", info._characters);
            Button("settings", info._btnSettings);
            w.WriteStartArray("trophies");
            // Trophies are followed by the empty tiles in a single array; opened and id tell them
            // apart, not the position.
            foreach (var tile in info._trophies.Concat(info._emptyTrophies))
            {
                w.WriteStartObject();
                w.WriteNumber("id", tile.Id);
                w.WriteBoolean("opened", tile.Opened);
                w.WriteString("caption", tile._label?.Text ?? string.Empty);
                WriteRect(w, "rect", Shown(tile._image?.SceneObject));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
    }

    /// <summary>
    /// The single place where rectangles are turned into JSON. It writes a property, not a bare
    /// value, so the caller must have an object open; inside an array, open an object first, as the
    /// lists in this class do.
    /// </summary>
    private static void WriteRect(Utf8JsonWriter w, string name, Rect? rect)
    {
        if (rect is not { } r)
        {
            w.WriteNull(name);
            return;
        }
        w.WriteStartObject(name);
        // One decimal keeps the output short and steadier between runs. MathF.Round sends exact
        // midpoints to the even digit, so 12.25 becomes 12.2.
        w.WriteNumber("x", MathF.Round(r.X, 1));
        w.WriteNumber("y", MathF.Round(r.Y, 1));
        w.WriteNumber("w", MathF.Round(r.Width, 1));
        w.WriteNumber("h", MathF.Round(r.Height, 1));
        w.WriteEndObject();
    }

    // the reward chest while it shows: its step, its list, whether it paid, and where the chest and cards are
    private static void WriteChest(Utf8JsonWriter w)
    {
        var chest = ScriptTargets.FindGui<ReceivingRewardsUI>();
        // Written before the chest is checked, so the card totals are in the root whether or not
        // the chest shows, and two snapshots can be compared to see what a chest added.
        w.WriteStartObject("cardsOwned");
        // The cast makes the sum run in 64 bits, since adding ints with Sum throws on overflow.
        w.WriteNumber("workers", ModelManager.Get<WorkerContainer>()?.All.Sum(x => (long)x.CurrentCardCount) ?? 0);
        w.WriteNumber("buildings", ModelManager.Get<BuildingContainer>()?.All.Sum(x => (long)x.CurrentCardCount) ?? 0);
        w.WriteEndObject();
        if (chest == null || !chest.IsOpened)
        {
            w.WriteNull("chest");
            return;
        }
        w.WriteStartObject("chest");
        w.WriteString("type", chest.ChestType.ToString());
        // A state value without a name in the enum is written as its number, so a value of 7 with
        // no name gives "7". The invariant culture keeps that text the same on every machine.
        w.WriteString("state", Enum.IsDefined(chest.CurrentState) ? chest.CurrentState.ToString() : ((int)chest.CurrentState).ToString(System.Globalization.CultureInfo.InvariantCulture));
        w.WriteBoolean("paid", chest.IsPaid);
        w.WriteStartArray("rewards");
        foreach (var r in chest.Rewards)
        {
            w.WriteStartObject();
            w.WriteString("kind", r.Type.ToString());
            // The reward has one field per kind, and the kind decides which of them is meaningful.
            // Kinds not listed here get an empty item and are described by their value alone.
            w.WriteString("item", r.Type switch
            {
                RewardTypes.Currency => r.CurrencyType.ToString(),
                RewardTypes.Worker => r.WorkerType.ToString(),
                RewardTypes.Building => r.BuildingType.ToString(),
                _ => "",
            });
            w.WriteNumber("value", r.Value);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        var image = chest._chestImage;
        WriteRect(w, "rect", image != null && image.SceneObject.ActiveInHierarchy ? ScriptTargets.ScreenRect(image.RectTransform) : null);
        w.WriteStartArray("cards");
        foreach (var card in chest.RewardCards)
        {
            // Skips cards that are destroyed or hidden, so the length of this array can be smaller
            // than that of rewards.
            if (!card.IsAlive || !card.ActiveInHierarchy) continue;
            w.WriteStartObject();
            // Judged by parentage: a card counts as laid out once it hangs directly under the card
            // container. A card elsewhere in the window is reported as false.
            w.WriteBoolean("laidOut", chest._cardContainer != null && card.Parent == chest._cardContainer.SceneObject);
            WriteRect(w, "rect", ScriptTargets.ScreenRect(card.Transform as RectTransform));
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    // the boss fight while it shows: its state, the boss's health, the skulls and rows, and where its parts are
    private static void WriteBoss(Utf8JsonWriter w)
    {
        var boss = ScriptTargets.FindGui<RestartUI>();
        // The boss fight is read from RestartUI, so the null here means that this window is
        // missing or closed.
        if (boss == null || !boss.IsOpened)
        {
            w.WriteNull("boss");
            return;
        }
        w.WriteStartObject("boss");
        w.WriteString("state", boss.CurrentState.ToString());
        w.WriteNumber("health", boss.CurrentBossHealth);
        w.WriteNumber("maximum", boss.MaxBossHealth);
        w.WriteNumber("power", boss.Power);
        w.WriteNumber("skullsDefeated", boss.SkullsDefeated);
        w.WriteNumber("rowsWon", boss.RewardCount);
        w.WriteNumber("rowsPlayed", boss.CurrentRow);
        // A null string is written as a JSON null, so hidden text reads as null and visible but
        // blank text as "". The timer line works the same way.
        w.WriteString("prepare", boss._prepareText is { } prepare && prepare.SceneObject.ActiveInHierarchy ? prepare.Text : null);
        w.WriteString("timer", boss._bossTimerText is { } timer && timer.SceneObject.ActiveInHierarchy ? timer.Text : null);
        w.WriteBoolean("tutorWindow", boss._tutorWindow?.ActiveInHierarchy == true);
        w.WriteBoolean("tapHint", boss._tapImage?.SceneObject.ActiveInHierarchy == true);
        // The three buttons follow one rule: a rectangle while the button's object is active, null
        // otherwise. Whether the button can be pressed is not checked.
        WriteRect(w, "continue", boss._btnContinue is { } go && go.SceneObject.ActiveInHierarchy ? ScriptTargets.ScreenRect(go.SceneObject.Transform as RectTransform) : null);
        WriteRect(w, "ads", boss._btnAds is { } ads && ads.SceneObject.ActiveInHierarchy ? ScriptTargets.ScreenRect(ads.SceneObject.Transform as RectTransform) : null);
        WriteRect(w, "tap", boss._btnTap is { } tap && tap.SceneObject.ActiveInHierarchy ? ScriptTargets.ScreenRect(tap.SceneObject.Transform as RectTransform) : null);
        w.WriteStartArray("skulls");
        foreach (var skull in boss.Skulls)
        {
            if (!skull.IsAlive) continue;
            w.WriteStartObject();
            // Defeat is read from the picture: the skull's sprite must equal the one looked up
            // under this name. It depends on the window using that same lookup name when it swaps
            // the picture.
            w.WriteBoolean("defeated", skull.Sprite == GameResourcesTools.GetIconSprite("IconSkullDefeated"));
            WriteRect(w, "rect", ScriptTargets.ScreenRect(skull.RectTransform));
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("figures");
        // The boss is appended after the other characters, so it comes last if it is visible. The
        // null test covers a boss that has not been created as well as empty entries.
        foreach (var figure in boss._characters.Append(boss.Boss))
        {
            if (figure == null || !figure.SceneObject.ActiveInHierarchy) continue;
            w.WriteStartObject();
            w.WriteString("type", figure.Type.ToString());
            WriteRect(w, "rect", ScriptTargets.ScreenRect(figure.RectTransform));
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("rows");
        for (int i = 0; i < boss.RewardRows.Count; i++)
        {
            var row = boss.RewardRows[i];
            if (!row.IsAlive || !row.SceneObject.ActiveInHierarchy) continue;
            w.WriteStartObject();
            // Hidden rows are skipped, so the row's index in the window is written out instead of
            // being left to its position in this array.
            w.WriteNumber("index", i);
            // A row counts as won when its _deactiveContainer exists and is itself switched off.
            // If the container is missing, the comparison with false fails and the row is reported
            // as not won.
            w.WriteBoolean("won", row._deactiveContainer?.ActiveSelf == false);
            w.WriteNumber("cells", row.Rewards.Count);
            WriteRect(w, "rect", ScriptTargets.ScreenRect(row.RectTransform));
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    // the act map's buttons with their looks, the comic's frame count and the act card's face
    private static void WriteStory(Utf8JsonWriter w)
    {
        // Writes map, comics and actInfo into the root, with null for a window that isn't open.
        var map = ScriptTargets.FindGui<GlobalMapUI>();
        if (map is { IsOpened: true })
        {
            w.WriteStartObject("map");
            w.WriteBoolean("quest", map.Quest != null);
            WriteRect(w, "arrow", Shown(map._arrow?.SceneObject));
            w.WriteStartArray("buttons");
            for (int i = 0; i < map._locationButtons.Count; i++)
            {
                var button = map._locationButtons[i];
                w.WriteStartObject();
                // Acts are numbered from 1 while the list starts at 0, so the first button is act
                // 1.
                w.WriteNumber("act", i + 1);
                // Looks can be shorter than the button list, so the index is checked first and a
                // button without a look gets empty text.
                w.WriteString("look", i < map.Looks.Count ? map.Looks[i].ToString() : string.Empty);
                w.WriteString("text", button._text?.Text ?? string.Empty);
                w.WriteBoolean("interactable", button.Interactable);
                WriteRect(w, "rect", Shown(button.SceneObject));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        else w.WriteNull("map");
        var comics = ScriptTargets.FindGui<ComicsUI>();
        if (comics is { IsOpened: true })
        {
            w.WriteStartObject("comics");
            w.WriteNumber("frame", comics._currentFrame);
            w.WriteBoolean("moving", comics._frameMoving);
            w.WriteStartArray("frames");
            // Frames are listed in order whether or not they are visible, so frame above can be
            // read against this list, and their changing rectangles show a movement while moving
            // is true.
            foreach (var frame in comics._frames)
            {
                w.WriteStartObject();
                WriteRect(w, "rect", ScriptTargets.ScreenRect(frame));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        else w.WriteNull("comics");
        var card = ScriptTargets.FindGui<ActInfoUI>();
        if (card is { IsOpened: true })
        {
            w.WriteStartObject("actInfo");
            // The finished face wins if both flags are set; empty text means that neither is
            // shown.
            w.WriteString("face", card.FinishedShown ? "finished" : card.NewEpisodeShown ? "newEpisode" : string.Empty);
            w.WriteBoolean("close", card.CloseShown);
            w.WriteString("name", card._actName?.Text ?? string.Empty);
            w.WriteString("finished", card._actFinished?.Text ?? string.Empty);
            w.WriteEndObject();
        }
        else w.WriteNull("actInfo");
    }
}
