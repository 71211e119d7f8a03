/*
 * Checks how the store turns offer models into cards, sections and purchases. FillOffers makes the
 * cards and shows those that are unfinished and belong to the requested mode; UpdateMe, Redraw and
 * UpdateLocalization then refresh them from the same models, so tests change a model first and
 * look at the card afterwards. Purchases are followed through the recorded calls and the hard
 * currency left. The details window and the HUD icon are built separately and opened on an offer
 * directly. UI state is static and is therefore reset before and after each test.
 */
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Tweening;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.Screens;
using Keepwright.State;
using Keepwright.State.Balance;
using Keepwright.Tests.Economy;

namespace Keepwright.Tests.Gui;

/// <summary>
/// The store and its cards over the real offer container on the balance fixture (one offer per type, ids
/// in type order from 1: Soft 1, Potion 3, the chests 4 to 6, Dragon 8, the event pack 10, Energy 11), a
/// registered game model, the fixture's recording wallet, ads and town links, in English.
/// </summary>
[Collection(EngineStatics.NAME)]
public class StoreTests : EconomyFixture
{
    private const int SOFT = 1, POTION = 3, COMMON = 4, RARE = 5, EPIC = 6, DRAGON = 8, EVENT = 10, ENERGY = 11;

    private readonly OfferContainer Offers;
    private readonly StoreGUI Store;

    /// <summary>
    /// The game model and the offer container are registered and the offers started before the
    /// store is built, because a fill reads them and makes no cards without a game model. The
    /// language is fixed first, since several tests compare English texts.
    /// </summary>
    public StoreTests()
    {
        ResetUi();
        Localization.ApplyLanguage(Language.En);
        ModelManager.Add(new GameModel(), false);
        Offers = ModelManager.Add(new OfferContainer(), false)!;
        Rebind();
        Offers.Start();
        Store = StoreGUI.Build();
        Store.Init();
    }

    public override void Dispose()
    {
        ResetUi();
        base.Dispose();
    }

    /// <summary>
    /// Runs from the constructor as well as from Dispose, so windows, tweens or templates left by
    /// another test class cannot reach this one.
    /// </summary>
    private static void ResetUi()
    {
        GameGUI.ResetForTests();
        TweenChannel.ResetForTests();
        UiSystem.ResetAll();
        Templates.Reset();
        Localization.Reset();
    }

    private OfferModel Offer(int id) => Offers.GetOfferModel(id)!;
    /// <summary>
    /// Works only after a fill. Single throws when the offer has no card and also when it has two,
    /// so each lookup checks for duplicates as well.
    /// </summary>
    private BaseOffer Card(int id) => Store.Offers.Single(c => c.OfferModel == Offer(id));
    /// <summary>
    /// Keeps the order of the store's card list, so comparing the ids checks sorting along with
    /// visibility.
    /// </summary>
    private int[] Shown() => Store.Offers.Where(c => c.SceneObject.ActiveSelf).Select(c => c.OfferModel!.Id).ToArray();
    /// <summary>
    /// A section is the parent of its card container; hiding it takes everything beside the cards
    /// away too.
    /// </summary>
    private static bool SectionShown(RectTransform? container) => container!.Parent!.SceneObject.ActiveSelf;

    [Theory]
    // the town store: every card but the event pack, three chests 605 high each
    [InlineData(false, "", "", "1,3,4,5,6,11", 1815f, "currency,potion,energy")]
    // two chest cards give 1210
    [InlineData(false, "6", "", "1,3,4,5,11", 1210f, "currency,potion,energy")]
    // the event store: the event pack alone, the other sections and the chest list hidden
    [InlineData(true, "", "", "10", 0f, "currency")]
    // no chest at all hides the list; a section whose only card finished after its first fill hides too
    [InlineData(false, "4,5,6", "11", "1,3", 0f, "currency,potion")]
    [InlineData(false, "", "4,5", "1,3,6,11", 605f, "currency,potion,energy")]
    public void AFillShowsTheUnfinishedOffersOfItsModeInTheirSections(bool eventItems, string finishedBefore, string finishedAfter,
        string shown, float chestHeight, string sections)
    {
        // Finishing an offer before the first fill and finishing it between the two fills are
        // different cases: in the second the card already exists and has to be hidden. With 4 and
        // 5 finished in between, one chest is left and the list shrinks from 1815 to 605.
        foreach (var id in Ids(finishedBefore)) Offer(id).Finished = true;
        Store.FillOffers(eventItems);
        foreach (var id in Ids(finishedAfter)) Offer(id).Finished = true;
        Store.FillOffers(eventItems);

        // The dragon, id 8, is in none of the expected lists: it is offered through the HUD and
        // not by a store card.
        Assert.Equal(Ids(shown), Shown());
        Assert.Equal(chestHeight, Store._offersContainer!.SizeDelta.Y);
        Assert.Equal(chestHeight > 0, Store._offersContainer.SceneObject.ActiveSelf);
        var expected = sections.Split(',');
        Assert.Equal(expected.Contains("currency"), SectionShown(Store._softContainer));
        Assert.Equal(expected.Contains("potion"), SectionShown(Store._potionContainer));
        Assert.Equal(expected.Contains("energy"), SectionShown(Store._energyContainer));
    }

    /// <summary>
    /// Splitting an empty string gives one empty piece, which int.Parse would reject, so the empty
    /// list is handled first.
    /// </summary>
    private static int[] Ids(string list) => list.Length == 0 ? [] : list.Split(',').Select(int.Parse).ToArray();

    [Fact]
    public void CardsAreMadeOnceInStableSortingOrderAndNamedByTheirOffer()
    {
        // two chests of one sorting order keep the container's order
        Offer(EPIC).SetOfferData(With(Offer(EPIC).OfferData, sortingOrder: 1));
        Offer(COMMON).SetOfferData(With(Offer(COMMON).OfferData, sortingOrder: 1));
        // Moves the epic chest to the front of the container while it shares sorting order 1 with
        // the common one. Only a stable sort then gives 6 before 4; breaking the tie by id would
        // turn them round.
        Offers.All.Remove(Offer(EPIC));
        var epic = new OfferModel(With(GameBalance.Global.GetOfferDataById(EPIC)!, sortingOrder: 1), Links);
        Offers.All.Insert(0, epic);
        Store.FillOffers(false);
        var chests = Store._offersContainer!.SceneObject.Children.Where(c => c.ActiveSelf).Select(c => c.Name).ToArray();
        Assert.Equal(new[] { "OfferID:6", "OfferID:4", "OfferID:5" }, chests);

        // A copy, as the list itself would be compared with itself. The event fill adds nothing
        // either, so the first fill has already made the event pack's card and kept it hidden.
        var before = Store.Offers.ToArray();
        Store.FillOffers(false);
        Store.FillOffers(true);
        Assert.Equal(before, Store.Offers);
    }

    /// <summary>
    /// Copies an offer's data with another sorting order. The values are passed by position, so
    /// their order here must match the constructor of OfferData.
    /// </summary>
    private static OfferData With(OfferData d, int sortingOrder) => new(d.Type, d.OfferId, sortingOrder, d.OfferName, d.OfferImage,
        d.Price, d.Value, d.Value1, d.Value2, d.Value3, d.Timer, d.Duration, d.AdsCount, d.Repeatable, d.EventOffer, d.TutorialId, d.ItemGroupTypes);

    [Fact]
    public void WithoutAGameModelAFillMakesNothing()
    {
        // The store was built with a game model present; removing it afterwards tests the check
        // made at each fill.
        ModelManager.Reset();
        Store.FillOffers(false);
        Assert.Empty(Store.Offers);
    }

    [Fact]
    public void AnOfferThatFinishesWhileTheStoreIsOpenLeavesItsSectionInTheNextFrame()
    {
        Store.Open(false);
        Offer(POTION).Finished = true;
        // No fill is called here: the frame update alone has to notice the finished offer, hide
        // its card and then its empty section.
        Store.UpdateMe(0.1f);
        Assert.False(Card(POTION).SceneObject.ActiveSelf);
        Assert.False(SectionShown(Store._potionContainer));
        Offer(EPIC).Finished = true;
        Store.UpdateMe(0.1f);
        // Two chests of 605 remain, so the list is resized in the same update.
        Assert.Equal(1210f, Store._offersContainer!.SizeDelta.Y);
    }

    // every path of a card's buy button, paid first where the store pays
    [Theory]
    [InlineData(SOFT, 500, "confirm 1", 500)]
    [InlineData(POTION, 500, "confirm 3 60", 500)]
    [InlineData(RARE, 500, "chest 5", 450)]
    [InlineData(RARE, 49, "toast hard_not_enough", 49)]
    [InlineData(ENERGY, 500, "add Energy 60", 390)]
    [InlineData(ENERGY, 0, "toast hard_not_enough", 0)]
    public void ABuyButtonPaysOrConfirmsByTheOfferType(int id, double hard, string call, double hardAfter)
    {
        // The balance decides between paying and the toast. The rare chest costs 50, so 500 leaves
        // 450 and 49 is one short; energy costs 110 and leaves 390. The soft and potion packs only
        // open a confirmation, so their rows keep the full 500.
        Data.Currencies.Add(new Currency(CurrencyTypes.Hard, hard));
        Store.FillOffers(false);
        var card = Card(id);
        // The two card classes each have their own button field, hence the branch on the type.
        var button = card is OfferGUI pack ? pack._btnBuy! : ((GrandOfferGUI)card)._btnBuy!;
        button.SimulateClick();

        // Windows and toasts, and changes to the wallet, may land in different recorders, so both
        // lists are searched. The prefix match leaves out any further arguments of a call.
        var calls = Ui.Calls.Concat(Game.Calls).ToList();
        Assert.Contains(calls, c => c.StartsWith(call, StringComparison.Ordinal));
        Assert.Equal(hardAfter, Game.GetCurrency(CurrencyTypes.Hard));
    }

    [Fact]
    public void APackCardShowsItsPriceTintsItsBackAndPointsItsArrowAtTheButton()
    {
        Store.FillOffers(false);
        var soft = (OfferGUI)Card(SOFT);
        var potion = (OfferGUI)Card(POTION);
        Assert.Equal("<sprite name=Hard> 10", soft._priceText!.Text);
        Assert.Equal(soft._softColor, soft._cardBack!.Color);
        Assert.Equal(potion._potionColor, potion._cardBack!.Color);

        Assert.Same(potion._btnBuy, potion.GetRectOfferButton());
        Assert.True(potion._arrow!.ActiveSelf);
        // Buying is what takes the arrow away, so its visible state has to be checked before this
        // call.
        potion.Buy();
        Assert.False(potion._arrow.ActiveSelf);
        Assert.Contains("confirm 3 60", Ui.Calls);
    }

    [Fact]
    public void AnAdPaidChestShowsItsAdsAndAChestCooldownDisablesItsButtonUntilItEnds()
    {
        var common = Offer(COMMON);
        // No price and three ads make this a chest paid by watching. The values feed different
        // texts: 2 goes to the worker cards, 1.5 to the potions, 4 to the building cards and
        // value3 to the reward named in the ads text.
        common.SetOfferData(new OfferData(OfferTypes.CommonChest, COMMON, 4, "offer_common_chest", "offers/CommonChest", 0, 2, 1.5f, 4,
            value3: 3, timer: 3600, adsCount: 3, repeatable: true,
            itemGroupTypes: [ItemGroupType.ChestCommonWorkerCards, ItemGroupType.ChestCommonBuildingCards, ItemGroupType.ChestCommonPotions,
                ItemGroupType.BestDealHard]));
        // One ad of three has been watched, which gives "1 / 3" and a slider at a third.
        common.AdsCount = 1;
        Store.FillOffers(false);
        var card = (GrandOfferGUI)Card(COMMON);
        Assert.Equal("1 / 3", card._sliderText!.Text);
        Assert.Equal(1f / 3f, card._slider!.Value, 4);
        Assert.Equal("Watch", card._btnBuy!.Text);
        Assert.Equal("Watch 3 videos and get 3 <sprite name=Potion>", card._adsText!.Text);
        // one line per card or potion group, the values plain; the other group gives none
        Assert.Equal(new[] { "<sprite name=CardWorkers> up to 2 character cards", "<sprite name=CardBuildings> up to 4 building cards",
            "<sprite name=Potion> up to 1.5 potions" }, card.Items.Select(i => i.GetComponentInChildren<Label>(includeInactive: true)!.Text));
        // The old lines are copied before the redraw so they can be checked afterwards. A line may
        // be destroyed or just hidden, but it must not stay visible beside its replacement, and
        // the count stays at three.
        var lines = card.Items.ToArray();
        card.Redraw();
        Assert.All(lines, l => Assert.False(l.IsAlive && l.ActiveSelf));
        Assert.Equal(3, card.Items.Count);

        // A remaining time above zero blocks the button and replaces its text with the countdown.
        // The updates pass 0 seconds, so the changes come from the model's time and not from the
        // clock running.
        common.Time = 90;
        card.UpdateMe(0f);
        Assert.False(card._btnBuy.Interactable);
        Assert.Equal(TimeAndValuesDrawer.GetTimeStr(90, false), card._btnBuy.Text);
        common.Time = 0;
        card.UpdateMe(0f);
        Assert.True(card._btnBuy.Interactable);
        Assert.Equal("Watch", card._btnBuy.Text);

        // a chest with no price and no ads is got
        var epic = Offer(EPIC);
        epic.SetOfferData(new OfferData(OfferTypes.EpicChest, EPIC, 6, "offer_epic_chest", "offers/EpicChest", 0, timer: 60, repeatable: true));
        var epicCard = (GrandOfferGUI)Card(EPIC);
        // The card was drawn from the earlier data, so it has to be redrawn before its text and
        // colour are read.
        epicCard.Redraw();
        Assert.Equal("Get", epicCard._btnBuy!.Text);
        Assert.Equal(epicCard._epicColor, epicCard._back!.Color);
    }

    [Fact]
    public void ALanguageChangeRedrawsEveryCard()
    {
        Offer(SOFT).SetOfferData(new OfferData(OfferTypes.Soft, SOFT, 1, "offer_soft", "offers/Coins", 10, 60, repeatable: true));
        Store.FillOffers(false);
        var soft = (OfferGUI)Card(SOFT);
        var chests = Store.Offers.OfType<GrandOfferGUI>().ToArray();
        Assert.Equal("Bag of coins", soft._label!.Text);
        Localization.ApplyLanguage(Language.Ru);
        Store.UpdateLocalization();
        // not only the cards with ads watched
        Assert.Equal(Localization.Localized("offer_soft"), soft._label.Text);
        // Guards the check above, which would also pass if the lookup still returned the English
        // text.
        Assert.NotEqual("Bag of coins", soft._label.Text);
        Assert.All(chests, c => Assert.Equal(Localization.Localized("can_find"), c._canFindText!.Text));
    }


    [Fact]
    public void ThePotionFocusScrollsOnceAndTheHardFocusAddsHalfTheCurrencySectionWithinTheRange()
    {
        // The flag is set before opening and used up by it, which is why the second opening below
        // does not scroll.
        Store.SetFocusPotionsFlag();
        Store.Open(false);
        Assert.False(Store._focusOnPotion);
        TweenChannel.Manual.Update(1f, 1f);
        // The potion section lies below the chest list, so its offset is three chests of 605, or
        // 1815, cut to the furthest the content can scroll.
        float potions = Math.Min(1815f, Store.MaxScroll());
        Assert.Equal(potions, Store.Container!.AnchoredPosition.Y, 1);
        Store.Close();
        // The earlier scroll is undone by hand; otherwise a position kept from it could not be
        // told from a new scroll.
        Store.Container.AnchoredPosition = default;
        Store.Open(false);
        TweenChannel.Manual.Update(1f, 1f);
        Assert.Equal(0f, Store.Container.AnchoredPosition.Y);

        Store.Close();
        Store.SetFocusHardFlag();
        Store.Open(false);
        TweenChannel.Manual.Update(1f, 1f);
        // The target is the same 1815 plus half the height of the currency section, again cut to
        // the scroll range.
        float hard = Math.Min(1815f + Store._softContainer!.Rect.Height / 2f, Store.MaxScroll());
        Assert.Equal(hard, Store.Container.AnchoredPosition.Y, 1);
        Assert.False(Store._focusOnHard);
    }

    [Fact]
    public void TheDetailsBuyOnceAndTellTheTutorialOfEveryClosingAndADragonLeavesTheHud()
    {
        int closed = 0;
        AppEventsProvider.Action += (e, _) => { if (e is MetaEvents.OfferClosed) closed++; };
        var details = OfferHudDetailsUI.Build();
        details.Init();
        var dragon = Offer(DRAGON);
        dragon.SetOfferData(new OfferData(OfferTypes.Dragon, DRAGON, 8, "offer_dragon", "offers/Dragon", duration: 1800,
            itemGroupTypes: [ItemGroupType.DragonOfferPotion, ItemGroupType.DragonOfferHard]));
        // Starts the offer's time before the window opens, so the 1800 seconds are shown as 30
        // minutes.
        dragon.StartHudOffer();
        details.Open(dragon);
        Assert.StartsWith("Time left 30m", details.TimerText);
        details._btnBuy!.SimulateClick();
        // The second tap must not give the items or report the closing again: one items call and
        // one event are expected for both taps.
        details._btnBuy.SimulateClick();
        Assert.True(dragon.Finished);
        Assert.Single(Game.Calls, c => c.StartsWith("items DragonOfferPotion", StringComparison.Ordinal));
        Assert.Contains("hud remove 8", Ui.Calls);
        Assert.Equal(1, closed);

        details.Open(Offer(SOFT));
        details.OnPressedClose();
        // A repeated close counts once, so the total rises from 1 to 2 and not to 3.
        details.OnPressedClose();
        Assert.Equal(2, closed);
    }

    [Fact]
    public void TheHudIconShowsItsOffersPictureAndAFirstTimerWithZeros()
    {
        var icon = OfferHudIconUI.Build();
        var dragon = Offer(DRAGON);
        dragon.Duration = 3600;
        icon.Open(dragon);
        Assert.Equal(BaseOffer.Picture(dragon.OfferData.OfferImage), icon._image!.Sprite);
        Assert.Equal(TimeAndValuesDrawer.GetTimeStr(3600, true), icon._timer!.Text);
        // Opening draws the time in the form with zeros; a later redraw uses the other form for
        // the same 3600 seconds.
        icon.Redraw();
        Assert.Equal(TimeAndValuesDrawer.GetTimeStr(3600, false), icon._timer.Text);
    }
}
