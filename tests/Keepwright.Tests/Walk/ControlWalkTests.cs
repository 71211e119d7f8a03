using Keepwright.App;
using Keepwright.App.Dev;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Platform;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.Screens;
using Keepwright.State;
using Keepwright.Tests.Core;

namespace Keepwright.Tests.Walk;

/// <summary>
/// An act-3 town with every HUD item unlocked: each control of the HUD, the menu and the information screen is
/// tapped as a player would, must put its screen on top (or the coming-soon toast), every shown button of that
/// screen must do something, and closing it must give the town back with the HUD.
/// </summary>
public class ControlWalkTests : LoaderFixture
{
    private const MetaFlag EVERY_HUD_FLAG = MetaFlag.TutorialFinished | MetaFlag.StoreIsOpened | MetaFlag.WorkerListIsOpened
        | MetaFlag.BuildingsIsOpened | MetaFlag.EventsIsOpened | MetaFlag.IncreaseDwellersIsOpened | MetaFlag.CollectorIsOpened
        | MetaFlag.AdsIsUnlocked | MetaFlag.DailyRewardIsOpened | MetaFlag.CrownIsOpened | MetaFlag.BuildingAdsIsOpened;

    // a day inside the shipped event's dates, so it runs
    private static readonly DateTime EVENT_DAY = new(2026, 6, 1, 9, 0, 0, DateTimeKind.Utc);

    private void OpenActThreeTown()
    {
        Clock.SetUtc(EVENT_DAY);
        Launch(Keys(TERMS, SETTINGS), () => Keepwright.Core.Random.Seed(7), () => new LoaderModel());
        Assert.True(PassIntro(), "the intro did not pass");
        SaveAsPlayed(() =>
        {
            while (Record.CurrentAct < 3) Game.IncreaseAct();
            foreach (var flag in Enum.GetValues<MetaFlag>())
                if (flag != MetaFlag.None && EVERY_HUD_FLAG.HasFlag(flag)) Game.SetFlag(flag);
            // the act's first building bought as a player buys it: the crown flies only over a town with something built
            Assert.True(ModelManager.Get<BuildingContainer>()!.GetBuildingModel(BuildingTypes.Building6)!.UnlockNewBuilding());
            // the dragon's offer as the tutorial leaves it after its first showing: on the HUD, its time running
            var dragon = ModelManager.Get<OfferContainer>()!.GetOfferModel(OfferTypes.Dragon)!;
            dragon.IsOpened = true;
            dragon.Duration = dragon.OfferData.Duration;
        });
        Relaunch(TimeSpan.Zero, null, () => new LoaderModel());
        Settle(600);
        CloseStartWindows();
        // some minutes in the town bring the double-income button back, as after its last payout
        ModelManager.Get<Keepwright.Services.AdsModel>()!.StartDoubleIncomeTimer();
        for (int i = 0; i < 21; i++)
        {
            Settle(300);
            CloseStartWindows();
        }
    }

    private void Settle(int frames = 30)
    {
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(TimeSpan.FromSeconds(0.1));
            Host.RunFrame(0.1f);
        }
    }

    // the welcome back, the daily rewards and the new-quest cards of a start, closed as a player would
    private void CloseStartWindows()
    {
        for (int i = 0; i < 20 && Top() is { } top && top is not MetaHUD; i++)
        {
            if (!Tap("window.close", out _) && !Tap("daily.continue", out _) && !Tap("notification.continue", out _))
                Backend.Press(Key.Escape);
            Settle(15);
        }
    }

    private static List<ScreenSpaceGUI> Opened() => ScreenSpaceGUI.AllOpened.Where(g => g != null && g.IsAlive).ToList();
    private static ScreenSpaceGUI? Top() => ScriptSnapshot.Top(Opened());

    // the town's HUD on top, or inside the event the event's HUD drawn over it
    private static bool AtHome() => Top() is MetaHUD or EventHudUI && GameGUI.Get<MetaHUD>()?.CurrentScreen is not { IsOpened: true };

    private bool Tap(string target, out string? why)
    {
        why = null;
        var button = ScriptTargets.Resolve(target, out why);
        if (button == null) return false;
        if (!ScriptTargets.TryTapPoint(button, out var point, out why)) return false;
        Backend.Click(point);
        return true;
    }

    private static bool CrownShown() => GameGUI.Get<MetaHUD>()?.CrownView?._button is { } b && b.SceneObject.ActiveInHierarchy;

    // a crown comes every CrownSpawnTimer seconds of town time and stays 10
    private bool WaitForCrown()
    {
        for (int i = 0; i < 1500 && !CrownShown(); i++) Settle(1);
        return CrownShown();
    }

    private double Soft => Game.GetCurrency(CurrencyTypes.Soft);

    private bool ComingSoonShown() =>
        GameGUI.Get<MessageContainer>()!.Messages.Any(m => m._text?.Text == Localization.Localized(Tokens.coming_soon));

    /// <summary>The faults of one control's walk, each naming the control; empty when it leads where the table says.</summary>
    private List<string> Walk(string[] path, string screen)
    {
        var faults = new List<string>();
        string control = path[^1];
        if (screen == ControlWalkTable.PAYS && control == "hud.crown" && !WaitForCrown())
        {
            faults.Add($"{control}: no crown came");
            return faults;
        }
        double soft = Soft;
        foreach (var target in screen == ControlWalkTable.LABEL ? path[..^1] : path)
        {
            if (!Tap(target, out var why))
            {
                faults.Add($"{control}: {target} cannot be tapped: {why}");
                return faults;
            }
            Settle(15);
        }
        var top = Top();
        if (screen == ControlWalkTable.TOAST)
        {
            if (!ComingSoonShown()) faults.Add($"{control}: no coming-soon toast (top {top?.GetType().Name})");
        }
        else if (screen == ControlWalkTable.PAYS)
        {
            if (top is not MetaHUD || !(Soft > soft)) faults.Add($"{control}: the top is {top?.GetType().Name ?? "nothing"} and Soft went from {soft} to {Soft}");
        }
        else if (screen == ControlWalkTable.LABEL)
        {
            // pressed where it is drawn, it must read as a feature to come and change nothing
            var label = ScriptTargets.Resolve(control, out var why);
            int opened = Opened().Count;
            if (label?._text?.Text != Localization.Localized(Tokens.coming_soon) || label.Interactable)
                faults.Add($"{control}: reads '{label?._text?.Text ?? why}', interactable {label?.Interactable}, not a location to come");
            else if (ScriptTargets.ScreenRect(label.RectTransform) is { } at)
            {
                Backend.Click(at.Center);
                Settle(15);
                if (Top() != top || Opened().Count != opened) faults.Add($"{control}: a tap led to {Top()?.GetType().Name}");
            }
        }
        else if (top?.GetType().Name != screen && !(top is MetaHUD or EventHudUI && GameGUI.Get<MetaHUD>()?.CurrentScreen?.GetType().Name == screen)
            && !(screen == ControlWalkTable.STAYS && top is EventHudUI))
            faults.Add($"{control}: the top is {top?.GetType().Name ?? "nothing"}, not {screen}");
        foreach (var gui in Opened())
            if (gui is not MetaHUD and not EventHudUI and not TutorialUI)
                faults.AddRange(DeadButtons(gui).Select(b => $"{control}: {gui.GetType().Name} shows {b} that does nothing"));
        // back to the town: each window closed by Esc, else by its close button
        for (int i = 0; i < 6 && !AtHome(); i++)
        {
            var before = Opened().Count;
            Backend.Press(Key.Escape);
            Settle(15);
            if (Opened().Count < before) continue;
            if (!Tap("window.close", out var why)) faults.Add($"{control}: Esc leaves {Top()?.GetType().Name} open and its close button cannot be tapped: {why}");
            Settle(15);
        }
        if (Top() is not MetaHUD and not EventHudUI) faults.Add($"{control}: after closing, the top is {Top()?.GetType().Name ?? "nothing"}, not the town");
        else if (GameGUI.Get<MetaHUD>()?.CurrentScreen is { IsOpened: true } left) faults.Add($"{control}: after closing, {left.GetType().Name} is still open under the HUD");
        else if (Top() is MetaHUD && GameGUI.Get<QuestsGUI>() is not { IsOpened: true, SceneObject.ActiveInHierarchy: true })
            faults.Add($"{control}: after closing, the town shows no quest panel");
        if (GameGUI.Get<MetaHUD>()?.IsOpened != true) faults.Add($"{control}: the HUD is not shown again");
        return faults;
    }

    /// <summary>
    /// The shown, interactable buttons of a screen with no listener: a card showing no item is drawn blank and
    /// not interactable, and buttons the tutorial gates are left to the tutorial.
    /// </summary>
    private static IEnumerable<string> DeadButtons(BaseGUI gui) =>
        gui.SceneObject.GetComponentsInChildren<BaseButton>(includeInactive: false)
            .Where(b => b.SceneObject.ActiveInHierarchy && b.Interactable && b.Listener == null && b is not WorkerCardGUI { IsOpenedLook: false })
            .Select(b => b.SceneObject.Name);

    private static List<string> ShownHudItems() => ScriptTargets.ShownHudTargets();

    /// <summary>Every fault of the walk over the HUD's shown items, then the menu's and the information screen's rows.</summary>
    private List<string> WalkAll(List<string>? items = null)
    {
        var faults = new List<string>();
        bool rows = items == null;
        foreach (var target in items ?? ShownHudItems())
        {
            string key = target.StartsWith("hud.offer.") ? "hud.offer." : target;
            if (!ControlWalkTable.Hud.TryGetValue(key, out var screen)) faults.Add($"{target}: no screen in the table");
            else faults.AddRange(Walk([target], screen));
        }
        if (rows)
            foreach (var (path, screen) in ControlWalkTable.Rows) faults.AddRange(Walk(path, screen));
        return faults;
    }

    [Fact]
    public void EveryControlOfTheTownLeadsToItsScreenAndBack()
    {
        OpenActThreeTown();
        Assert.IsType<MetaHUD>(Top());
        Assert.True(WaitForCrown(), "no crown came over the town");
        Assert.Superset(new HashSet<string> { "hud.bottom.StoreButton", "hud.bottom.WorkerListButton", "hud.bottom.BuildingListButton",
            "hud.bottom.EventsButton", "hud.menu", "hud.avatar", "hud.toggle", "hud.income", "hud.crown", "hud.offer.0" }, ShownHudItems().ToHashSet());
        var faults = WalkAll();
        Assert.True(faults.Count == 0, string.Join("\n", faults));

        // the event's menu: entered from the events screen's tile, walked, and left by its return button
        Assert.True(Tap("hud.bottom.EventsButton", out var why), why);
        Settle(15);
        Assert.True(Tap("events.tile", out why), why);
        for (int i = 0; i < 20 && (GameGUI.Get<EventHudUI>()?.IsOpened != true || Top() is not MetaHUD); i++)
        {
            Tap("eventtutor.continue", out _);
            Settle(15);
        }
        Assert.True(GameGUI.Get<EventHudUI>()?.IsOpened, $"the event's HUD is not shown; {string.Join(", ", Opened().Select(g => g.GetType().Name))}; "
            + string.Join(", ", Toasts()));
        var eventItems = ShownHudItems().Where(t => t != "hud.bottom.ReturnToCastleButton").ToList();
        Assert.Contains("hud.bottom.EventStoreButton", eventItems);
        faults = WalkAll(eventItems);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.True(Tap("hud.bottom.ReturnToCastleButton", out why), why);
        Settle(30);
        Assert.False(GameGUI.Get<EventHudUI>()?.IsOpened);
        Assert.Contains("hud.bottom.StoreButton", ShownHudItems());
        Assert.Empty(Logs.Messages(LogLevel.Error));
    }

    [Fact]
    public void AnUnwiredHudButtonFailsTheWalkWithItsName()
    {
        OpenActThreeTown();
        var workers = GameGUI.Get<MetaHUD>()!._bottomMenuButtons.First(b => b.MetaHudItem == MetaHudItem.WorkerListButton);
        workers.SetListener(null);
        var faults = WalkAll();
        Assert.Equal(["hud.bottom.WorkerListButton: the top is MetaHUD, not WorkerListGUI"], faults);
    }
}
