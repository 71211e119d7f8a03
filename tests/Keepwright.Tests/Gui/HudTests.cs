/*
 * Drives the town HUD through its own calls and simulated taps, then checks what is shown, locked,
 * counted or called. HudFixture supplies the HUD, the wallet, the badge and offer sources and
 * recording screens; Calls() joins the recorded screen calls with a bar and Toasts() gives the
 * toast texts. A test normally puts flags and model values in place first and opens the HUD after,
 * because the locks, badges and counters are expected to follow from that opening. Counters run up
 * over time, so their texts are compared only after Frames has stepped enough updates.
 */
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Scene;
using Keepwright.Gui;
using Keepwright.Screens;
using Keepwright.State;

namespace Keepwright.Tests.Gui;

public class HudTests : HudFixture
{
    /// <summary>
    /// Compared as one whole string with Locked(), so both the order of the names and the bare
    /// comma between them matter.
    /// </summary>
    private const string ALL_FOUR = "StoreButton,WorkerListButton,BuildingListButton,EventsButton";

    /// <summary>
    /// The flags are merged in with OR, so what the fixture already set stays, and they must be in
    /// place before Open for the locks to reflect them.
    /// </summary>
    private void OpenWith(MetaFlag flags)
    {
        Data.Flags |= flags;
        Hud.Open();
    }

    /// <summary>
    /// Checks the state before any Open call in the test. The three developer buttons must be
    /// hidden and also have no Listener, so even a simulated click on one could start nothing,
    /// while the add, bottom and event buttons must already be wired.
    /// </summary>
    [Fact]
    public void InitHidesEnergyTheOfferTemplateAndTheDeveloperButtonsAndWiresEveryButtonOnce()
    {
        Assert.False(Shown(Counter(CurrencyTypes.Energy)));
        Assert.All(new[] { CurrencyTypes.Soft, CurrencyTypes.Potion, CurrencyTypes.Hard }, t => Assert.True(Shown(Counter(t))));
        Assert.False(Shown(Hud.offerHudIconTemplate));
        foreach (var dev in new[] { Hud._btnAddGold, Hud._btnAddPotions, Hud._btnAddSkull })
        {
            Assert.False(Shown(dev));
            Assert.Null(dev!.Listener);
        }
        // Sorted by enum value before comparing, so the check does not depend on the order in
        // which the dictionary yields its keys.
        Assert.Equal(new[] { MetaHudItem.IncreaseSpeedButton, MetaHudItem.Quests }, Hud._items.Keys.OrderBy(k => k));
        Assert.Equal(3, Hud._addCurrencyButtons.Count);
        Assert.All(Hud._addCurrencyButtons.Concat(Hud._bottomMenuButtons).Concat(Hud._eventBottomMenuButtons),
            b => Assert.NotNull(b.Listener));
        // the HUD's own badges and the store window's, in hierarchy order
        Assert.Contains(StoreWindowBadge, Hud.BadgeNotifications);
        // The count includes the badge that belongs to the store window, so adding or removing a
        // badge in either hierarchy changes this number.
        Assert.Equal(6, Hud.BadgeNotifications.Count);
        Assert.True(Hud._updatable && !Hud._addToOpenedStack && !Hud._metaHUDWindow && !Hud._cameraLock);
    }

    [Theory]
    [InlineData(MetaFlag.None, ALL_FOUR, false)]
    [InlineData(MetaFlag.IncreaseDwellersIsOpened, ALL_FOUR, true)]
    [InlineData(MetaFlag.StoreIsOpened | MetaFlag.BuildingsIsOpened, "WorkerListButton,EventsButton", false)]
    [InlineData(MetaFlag.StoreIsOpened | MetaFlag.WorkerListIsOpened | MetaFlag.BuildingsIsOpened | MetaFlag.EventsIsOpened, "", false)]
    public void OpenLocksTheMenuFromTheFlagsAndShowsTheToggleOnlyOnceUnlocked(MetaFlag flags, string locked, bool toggle)
    {
        // Example: StoreIsOpened with BuildingsIsOpened leaves "WorkerListButton,EventsButton"
        // locked and the toggle hidden, since the toggle depends on IncreaseDwellersIsOpened
        // alone. With the four menu flags set, the locked text is empty, and then no button name
        // is contained in it, so the check on Interactable expects true for each bottom button.
        OpenWith(flags);
        Assert.Equal(locked, Locked());
        Assert.Equal(toggle, Shown(Hud._btnIncreaseDwellers));
        // a locked button is not interactable; the castle is always available
        Assert.All(Hud._bottomMenuButtons, b => Assert.Equal(!locked.Contains(b.MetaHudItem.ToString()), b.Interactable));
        Assert.True(Button(MetaHudItem.BuildingModeButton).IsAvailable);
        // Event buttons are hidden outside event mode yet already available, so entering the mode
        // only has to show them.
        Assert.All(Hud._eventBottomMenuButtons, b => Assert.False(Shown(b)));
        Assert.All(Hud._eventBottomMenuButtons, b => Assert.True(b.IsAvailable));
        Assert.True(Hud.IsOpened && Shown(Hud) && Hud._currenciesContainer!.ActiveSelf);
        Assert.Equal(Tokens.Castle, Hud.CastleButtonToken);
    }

    [Fact]
    public void OpenCountsTheCountersToTheWalletAndDrawsEveryBadgeFromItsStoredCount()
    {
        SetWallet(CurrencyTypes.Soft, 1250);
        Offers.PossibleActions = 4;
        // The possible actions are set before Start, and the HUD opens after it, so the 4 must
        // come from the stored count and not from a later change event.
        Badges.Start();
        Hud.Open();
        // A non-null IntCount right after opening shows that the counter is still running towards
        // 1250; the text is settled only after the frames below.
        Assert.NotNull(Counter(CurrencyTypes.Soft).IntCount);
        Frames(61);
        Assert.Equal(TimeAndValuesDrawer.GetRoundedValueStr(1250d), Counter(CurrencyTypes.Soft).StrValue);
        Assert.Equal("0", Counter(CurrencyTypes.Potion).StrValue);
        var storeBadges = Hud.BadgeNotifications.Where(b => b.Type == BadgeNotificationType.Store).ToList();
        // Two badges share the Store kind and must both show 4, while the Workers badges, with no
        // count given, stay hidden.
        Assert.Equal(2, storeBadges.Count);
        Assert.All(storeBadges, b => Assert.Equal("4", b._text!.Text));
        Assert.All(storeBadges, b => Assert.True(Shown(b)));
        Assert.All(Hud.BadgeNotifications.Where(b => b.Type == BadgeNotificationType.Workers), b => Assert.False(Shown(b)));
    }

    [Fact]
    public void ABottomButtonMarkedAsAStartButtonLooksUnlockedButTapsToTheClosedToast()
    {
        // Set before Open so that the lock pass sees it. Events then drops out of the locked list
        // although its flag was never set, and the tap gives a toast with no screen call.
        Button(MetaHudItem.EventsButton)._startButton = true;
        Hud.Open();
        Assert.Equal("StoreButton,WorkerListButton,BuildingListButton", Locked());
        Button(MetaHudItem.EventsButton).SimulateClick();
        Assert.Equal("Closed", Toasts());
        Assert.Equal("", Calls());
    }

    [Fact]
    public void TheToggleSwitchesTheBuyingModeAndBackWithItsTexts()
    {
        OpenWith(MetaFlag.IncreaseDwellersIsOpened);
        var toggle = Hud._btnIncreaseDwellers!;
        Assert.Equal("<sprite name=Dweller> x1", toggle.Text);
        toggle.SimulateClick();
        Assert.Equal("<sprite name=Dweller> MAX", toggle.Text);
        Assert.Equal(IncreaseTypes.Max, Game.IncreaseType);
        toggle.SimulateClick();
        Assert.Equal("<sprite name=Dweller> x1", toggle.Text);
        Assert.Equal(IncreaseTypes.X1, Game.IncreaseType);
        // Each tap asks for the prices once, with the mode just chosen, and opening the HUD adds
        // no entry of its own.
        Assert.Equal(new[] { "price Max", "price X1" }, Buildings.Calls);
    }

    [Theory]
    [InlineData(false, false, "", "The store is still locked")]
    [InlineData(true, false, "store open False", "")]
    // the store is the current screen: it closes and opens again
    [InlineData(true, true, "quests close|store open False|store close|store open False", "")]
    public void APlusOpensTheStoreOnceItIsUnlockedElseToasts(bool unlocked, bool storeFirst, string calls, string toasts)
    {
        OpenWith(unlocked ? MetaFlag.StoreIsOpened : MetaFlag.None);
        GameGUI.Get<RecordingQuests>()!.Open();
        // Cleared after the quests were opened, so the expected text starts with the taps. In the
        // last row the store button gives "quests close|store open False" and the plus adds "store
        // close|store open False"; in the row without that first tap, the plus leaves the quests
        // open.
        HudCalls.All.Clear();
        if (storeFirst) Button(MetaHudItem.StoreButton).SimulateClick();
        Hud._addCurrencyButtons[1].SimulateClick();
        Assert.Equal(calls, Calls());
        Assert.Equal(toasts, Toasts());
        if (unlocked) Assert.Same(GameGUI.Get<RecordingStore>(), Hud.CurrentScreen);
    }

    [Theory]
    [InlineData(MetaFlag.None, false)]
    [InlineData(MetaFlag.IncreaseDwellersIsOpened, true)]
    public void AHudHidingWindowHidesTheItemsAndBringsBackOnlyWhatIsUnlocked(MetaFlag flags, bool toggleAfter)
    {
        OpenWith(flags);
        Hud.AddHudOffer(new OfferModel());
        var window = GameGUI.Get<PlainWindow>()!;
        window.Open();
        // The three are joined with OR inside False, so a single item still shown fails the check.
        // The offer was added beforehand to have an icon that can be hidden.
        Assert.False(Shown(Hud._btnIncreaseDwellers) || Hud._quests!.ActiveSelf || Shown(Hud.HudOffers[0]));
        window.Close();
        Assert.Equal(toggleAfter, Shown(Hud._btnIncreaseDwellers));
        // The quests and the offer icon return in both rows; only the toggle depends on its flag.
        Assert.True(Hud._quests.ActiveSelf && Shown(Hud.HudOffers[0]));
    }

    [Fact]
    public void EventModeShowsOnlyTheEventsCountersAndMenuAndAWindowClosingMeanwhileBringsNothingBack()
    {
        OpenWith(MetaFlag.IncreaseDwellersIsOpened);
        var quests = GameGUI.Get<RecordingQuests>()!;
        quests.Open();
        // Two counters of the same currency that differ only in event id, so the later check
        // proves that the match is made on the id and not on the currency type.
        var ours = AddEventCounter(CurrencyTypes.Building1001_5, EVENT_ID);
        var other = AddEventCounter(CurrencyTypes.Building1001_5, EVENT_ID + 1);
        var window = GameGUI.Get<PlainWindow>()!;
        window.Open();

        // The window was opened before event mode and closes during it. Its closing would normally
        // bring the hidden items back, and here that must not undo what event mode hides.
        Hud.ShowEventItems(EVENT_ID);
        window.Close();
        Assert.True(Hud.IsEventMode);
        Assert.Equal(new[] { ours }, Hud._currencies.Where(c => Shown(c)));
        Assert.False(Shown(other));
        foreach (var hidden in new Component?[] { Hud._avatar, quests, Hud._btnMainMenu, Hud._btnIncreaseDwellers })
            Assert.False(Shown(hidden));
        Assert.False(Hud._currenciesContainer!.ActiveSelf || Hud._quests!.ActiveSelf);
        Assert.All(Hud._bottomMenuButtons, b => Assert.False(Shown(b)));
        Assert.All(Hud._eventBottomMenuButtons, b => Assert.True(Shown(b)));

        Hud.HideEventItems();
        Assert.False(Hud.IsEventMode);
        // the town counters come back, Energy's too
        Assert.Equal(new[] { CurrencyTypes.Soft, CurrencyTypes.Potion, CurrencyTypes.Hard, CurrencyTypes.Energy },
            Hud._currencies.Where(c => Shown(c)).Select(c => c.CurrencyType));
        foreach (var shown in new Component?[] { Hud._avatar, quests, Hud._btnMainMenu, Hud._btnIncreaseDwellers })
            Assert.True(Shown(shown));
        Assert.True(Hud._currenciesContainer.ActiveSelf && Hud._quests!.ActiveSelf);
        Assert.All(Hud._bottomMenuButtons, b => Assert.True(Shown(b)));
        Assert.All(Hud._eventBottomMenuButtons, b => Assert.False(Shown(b)));
    }

    [Fact]
    public void OfferIconsAreBoundCopiesBesideTheTemplateAndARemovedOneStaysInTheSceneInactive()
    {
        Hud.Open();
        // The longer offer is added first, so the expected order is the order of adding and not
        // that of the remaining time.
        OfferModel first = new() { Duration = 90f }, second = new() { Duration = 30f };
        Hud.AddHudOffer(first);
        Hud.AddHudOffer(second);
        Assert.Equal(new[] { first, second }, Hud.HudOffers.Select(i => i.OfferModel));
        Assert.All(Hud.HudOffers, i => Assert.True(Shown(i)));
        Assert.All(Hud.HudOffers, i => Assert.Same(Hud.offerHudIconTemplate!.SceneObject.Parent, i.SceneObject.Parent));
        Assert.False(Shown(Hud.offerHudIconTemplate));

        var icon = Hud.HudOffers[0];
        Hud.RemoveHudOffer(first);
        // Removing the same offer again must change nothing; in particular it must not take away
        // the second icon.
        Hud.RemoveHudOffer(first);
        Assert.Equal(new[] { second }, Hud.HudOffers.Select(i => i.OfferModel));
        // The icon leaves the list and is switched off but not destroyed, so a reference held
        // elsewhere still points to a live object.
        Assert.True(icon.IsAlive && !Shown(icon));
        Hud.RemoveHudOffer(new OfferModel()); // never shown: nothing
        Assert.Single(Hud.HudOffers);
    }

    [Theory]
    [InlineData(4, "4")]
    [InlineData(0, null)]
    public void ABadgeCountReachesEveryBadgeOfItsKindUnderTheTownRoot(int count, string? text)
    {
        Hud.Open();
        // A count of 3 is drawn first so that the badges are visible; the row with 0 then proves
        // that zero hides them, and the row with 4 that a new count replaces the old text.
        Hud.RedrawBadgeNotification(BadgeNotificationType.Store, 3);
        Hud.RedrawBadgeNotification(BadgeNotificationType.Store, count);
        var badges = Hud.BadgeNotifications.Where(b => b.Type == BadgeNotificationType.Store).ToList();
        Assert.Contains(StoreWindowBadge, badges);
        Assert.All(badges, b => Assert.Equal(text != null, Shown(b)));
        if (text != null) Assert.All(badges, b => Assert.Equal(text, b._text!.Text));
        Assert.All(Hud.BadgeNotifications.Where(b => b.Type != BadgeNotificationType.Store), b => Assert.False(Shown(b)));
    }

    [Fact]
    public void TheDoubleIncomeButtonAsksForAnAdAndThePaidAdOpensTheGoldWindowWhichHidesIt()
    {
        Hud.Open();
        Assert.False(Shown(Hud._btnIncomeCurrency));
        Hud.ShowDoubleIncomeButton();
        Hud._btnIncomeCurrency!.SimulateClick();
        Assert.Equal("ad DoubleSoftButton", Calls());
        // Invoking the stored callback plays the part of a finished ad. Up to this point only the
        // request is recorded, so the gold window cannot have opened from the tap itself.
        Ads.Reward!();
        Assert.Equal("ad DoubleSoftButton|gold received open", Calls());
        Assert.False(Shown(Hud._btnIncomeCurrency));
    }

    [Fact]
    public void TheAvatarAndTheMainMenuOpenTheirScreensAndANewActRedrawsTheEpisodeAndTheCounters()
    {
        Hud.Open();
        Hud._btnAvatar!.SimulateClick();
        Hud._btnMainMenu!.SimulateClick();
        // The wallet changes after the HUD is open, so the 30 can reach the counter only through a
        // redraw, which RedrawEpisode is expected to start.
        SetWallet(CurrencyTypes.Hard, 30);
        Hud.RedrawEpisode();
        Assert.Equal("information open|main menu open|episode", Calls());
        Frames(61);
        Assert.Equal("30", Counter(CurrencyTypes.Hard).StrValue);
    }

    [Fact]
    public void BubblesFlyToTheCountersTheListsAndTheCastle()
    {
        var bubbles = GameGUI.Get<ResourceBubblesContainer>()!;
        RectTarget(bubbles, BubbleTypes.Soft, Counter(CurrencyTypes.Soft));
        RectTarget(bubbles, BubbleTypes.Energy, Counter(CurrencyTypes.Energy));
        RectTarget(bubbles, BubbleTypes.WorkerCard, Button(MetaHudItem.WorkerListButton));
        RectTarget(bubbles, BubbleTypes.BuildingCard, Button(MetaHudItem.BuildingListButton));
        RectTarget(bubbles, BubbleTypes.Medal, Button(MetaHudItem.BuildingModeButton));
        var medal = AddEventCounter(CurrencyTypes.Building1001_5, EVENT_ID);
        // Medals fly to the castle button at first. The targets are set again once an event
        // counter exists, and the medal must then move to that counter.
        Hud.SetBubbleTargets();
        RectTarget(bubbles, BubbleTypes.Medal, medal);
    }

    /// <summary>
    /// Compares by reference, since a different rect at the same position would stop matching as
    /// soon as the layout moves. First throws if the bubble type has no setup.
    /// </summary>
    private static void RectTarget(ResourceBubblesContainer bubbles, BubbleTypes type, BaseGUIBehaviour target) =>
        Assert.Same(target.RectTransform, bubbles._setups.First(s => s.Type == type).Target);
}
