using System.Numerics;
using Keepwright.State.Balance;
using Keepwright.Gui;
using Keepwright.Core;
using Keepwright.Engine;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Services;
using Keepwright.State;

namespace Keepwright.Screens;

// The HUD's layout: the builder of its object tree, with the colours, sizes and menus it lays out.
public partial class MetaHUD
{
    public static readonly Color BAR_COLOR = new(0.10f, 0.09f, 0.12f, 0.55f);
    public static readonly Color MENU_COLOR = new(0.22f, 0.16f, 0.12f, 0.94f);
    public static readonly Color MENU_BUTTON_COLOR = new(0.95f, 0.88f, 0.72f);
    public static readonly Color MENU_TEXT_COLOR = new(0.28f, 0.18f, 0.10f);
    public static readonly Color ROUND_BUTTON_COLOR = new(0.96f, 0.80f, 0.36f);
    /// <summary>The face of the toggle's button (the kit's secondary blue).</summary>
    public static readonly Color TOGGLE_COLOR = Color.FromBytes(0x3F, 0x73, 0xC4);
    public const float TOP_BAR_HEIGHT = 210f;
    public const float BOTTOM_BAR_HEIGHT = 280f;
    // the avatar and the menu at the bar's ends, and the gaps of the counters' row between them
    private const float SIDE_BUTTON = 170f, SIDE_MARGIN = 20f, ROW_GAP = 4f;
    private const float ROW_INSET = SIDE_MARGIN + SIDE_BUTTON + ROW_GAP;
    /// <summary>
    /// The three counters fill the row in the narrowest canvas, so the longest amounts a wallet reaches
    /// ("987.65M", a fractional "9876.543") keep to the legible floor in a 400 wide window.
    /// </summary>
    public const float COUNTER_WIDTH = (int)((Canvas.REFERENCE_WIDTH - 2f * ROW_INSET - 2f * ROW_GAP) / 3f);

    /// <summary>The town menu, left to right; the castle is centred and larger.</summary>
    public static readonly (MetaHudItem Item, string Token, BadgeNotificationType Badge)[] TOWN_MENU =
    {
        (MetaHudItem.StoreButton, "store", BadgeNotificationType.Store),
        (MetaHudItem.WorkerListButton, "characters", BadgeNotificationType.Workers),
        (MetaHudItem.BuildingModeButton, string.Empty, BadgeNotificationType.None),
        (MetaHudItem.BuildingListButton, "buildings", BadgeNotificationType.Buildings),
        (MetaHudItem.EventsButton, "events", BadgeNotificationType.Events),
    };

    public static readonly (MetaHudItem Item, string Token)[] EVENT_MENU =
    {
        (MetaHudItem.EventStoreButton, "store"),
        (MetaHudItem.ReturnToCastleButton, "castle"),
        (MetaHudItem.AdsButton, "ads"),
    };

    /// <summary>
    /// The HUD over the town's UI root: the top bar with the avatar, the counters and the main menu; the
    /// quest area and the right column (buying mode, double income, offer icons); the crowns; the town
    /// and event menus at the bottom. The developer buttons exist only in a developer build.
    /// </summary>
    public static MetaHUD Build(SceneObject? parent = null, bool devButtons = DevFlags.DEV_BUILD)
    {
        return WindowBuilder<MetaHUD>.Create(nameof(MetaHUD), SORTING_ORDER, parent)
            .Flags(addToOpenedStack: false, aboveWindowOpened: false, metaHUDWindow: false, cameraLock: false, updatable: true)
            .Content((panel, hud) =>
            {
                BuildTopBar(panel, hud, devButtons);
                BuildUnderBar(panel, hud);
                BuildCrowns(panel, hud);
                BuildMenus(panel, hud);
            })
            .Build();
    }

    private static void BuildTopBar(UiNode panel, MetaHUD hud, bool devButtons)
    {
        var bar = panel.AddChild("TopBar").Anchors(new(0f, 1f), new(1f, 1f)).Pivot(0.5f, 1f).Size(0f, TOP_BAR_HEIGHT)
            .Image(BAR_COLOR, configure: i => i.RaycastTarget = false);

        // the avatar's image is the frame with the picture in it, so hiding it hides the whole avatar
        var avatar = bar.AddChild("Avatar").Anchor(0f, 0.5f).Pivot(0f, 0.5f).Position(SIDE_MARGIN, 0f).Size(SIDE_BUTTON, SIDE_BUTTON)
            .Image(ROUND_BUTTON_COLOR).Button();
        avatar.AddChild("Picture").Stretch(12f).Image(Color.White, configure: i =>
        {
            i.Sprite = GameResourcesTools.GetIconSprite("IconKing");
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        hud._avatar = avatar.Object.GetComponent<Image>();
        hud._btnAvatar = MakeButton<ScreenSpaceButton>(avatar, null);

        var currencies = bar.AddChild("Currencies").Stretch().Offsets(new(ROW_INSET, 0f), new(-ROW_INSET, 0f))
            .HorizontalLayout(ROW_GAP, controlHeight: false, childAlignment: Alignment.MiddleCenter);
        hud._currenciesContainer = currencies.Object;
        foreach (var type in new[] { CurrencyTypes.Soft, CurrencyTypes.Potion, CurrencyTypes.Hard })
        {
            hud._currencies.Add(HudWidgets.Counter(currencies.Object, type, out var plus, withPlus: true, width: COUNTER_WIDTH, height: 96f));
            if (plus != null) hud._addCurrencyButtons.Add(plus);
        }
        hud._currencies.Add(HudWidgets.Counter(currencies.Object, CurrencyTypes.Energy, out _, width: 262f, height: 96f));
        // event counters go here; it stays shown in event mode, when the town bar is hidden
        bar.AddChild("EventCurrencies").Stretch().Offsets(new(205f, 0f), new(-205f, 0f))
            .HorizontalLayout(14f, controlHeight: false, childAlignment: Alignment.MiddleCenter);

        var menu = bar.AddChild("MainMenu").Anchor(1f, 0.5f).Pivot(1f, 0.5f).Position(-SIDE_MARGIN, 0f).Size(SIDE_BUTTON, SIDE_BUTTON)
            .Image(ROUND_BUTTON_COLOR).Button();
        for (int i = 0; i < 3; i++)
            menu.AddChild("Line" + i).Anchor(0.5f, 0.5f).Size(100f, 16f).Position(0f, (i - 1) * 34f)
                .Image(MENU_TEXT_COLOR, configure: img => img.RaycastTarget = false);
        hud._btnMainMenu = MakeButton<ScreenSpaceButton>(menu, null);
        HudWidgets.Badge(menu.Object, BadgeNotificationType.MainMenu, 64f);

        if (!devButtons) return;
        var dev = panel.AddChild("DevButtons").Anchor(0f, 1f).Pivot(0f, 1f).Position(20f, -TOP_BAR_HEIGHT - 660f).Size(500f, 80f)
            .HorizontalLayout(12f, controlHeight: true);
        hud._btnAddGold = DevButton(dev, "+Soft");
        hud._btnAddPotions = DevButton(dev, "+Potion");
        hud._btnAddSkull = DevButton(dev, "+Skull");
    }

    private static BaseButton DevButton(UiNode row, string text)
    {
        var node = row.AddChild("Dev" + text).Size(150f, 80f).Image(new Color(0.5f, 0.2f, 0.6f)).Button();
        var label = node.AddChild("Text").Stretch().Label(text, 30f, Color.White).Object.GetComponent<Label>();
        return MakeButton<ScreenSpaceButton>(node, label);
    }

    private static void BuildUnderBar(UiNode panel, MetaHUD hud)
    {
        // filled by the quest panel
        hud._quests = panel.AddChild("Quests").Anchor(0f, 1f).Pivot(0f, 1f).Position(20f, -TOP_BAR_HEIGHT - 20f).Size(800f, 640f).Object;

        var column = panel.AddChild("RightColumn").Anchor(1f, 1f).Pivot(1f, 1f).Position(-20f, -TOP_BAR_HEIGHT - 20f).Size(230f, 1500f)
            .VerticalLayout(20f, controlWidth: false, childAlignment: Alignment.TopCenter);
        hud._rightColumn = column.Object;

        // the kit's raised button, like the others on screen
        var toggle = column.AddChild("IncreaseDwellers").Size(220f, 110f)
            .Image(Color.White, ScreenParts.Ui(Core.Art.UiSprites.ButtonSecondary), ImageType.Sliced).Button();
        var toggleText = toggle.AddChild("Text").Stretch(6f).Label(INCREASE_X1_TEXT, 46f, Color.White, Alignment.MiddleCenter, l =>
        {
            l.RichText = true;
            l.WordWrap = false;
        }).Object.GetComponent<Label>();
        hud._btnIncreaseDwellers = MakeButton<ScreenSpaceButton>(toggle, toggleText);

        var income = column.AddChild("DoubleIncome").Size(200f, 160f).Image(ROUND_BUTTON_COLOR).Button();
        income.AddChild("Icon").Anchors(new(0.1f, 0.3f), new(0.9f, 0.95f)).Size(0f, 0f).Image(Color.White, configure: i =>
        {
            i.Sprite = GameResourcesTools.GetIconSprite(MetaHudItem.DoubleSoftButton);
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        income.AddChild("Text").Anchors(new(0f, 0f), new(1f, 0.32f)).Size(0f, 0f).Label("x2", 44f, MENU_TEXT_COLOR);
        hud._btnIncomeCurrency = MakeButton<ScreenSpaceButton>(income, null);
        income.Object.SetActive(false); // until the ads model offers it

        var offers = column.AddChild("Offers").Size(200f, 900f).VerticalLayout(16f, controlWidth: false, childAlignment: Alignment.TopCenter);
        var template = Templates.Find<OfferHudIconUI>() ?? Templates.Register(nameof(OfferHudIconUI), OfferHudIconUI.Build);
        hud.offerHudIconTemplate = (OfferHudIconUI)template.Instantiate(offers.Object, "OfferHudIconTemplate", true);
    }

    /// <summary>The crown's starts: on the HUD's left and right edges, between the top bar and the bottom menu.</summary>
    public static readonly Vector2[] CROWN_STARTS = { new(-540f, 620f), new(540f, 380f), new(-540f, -180f), new(540f, -460f) };
    public const float CROWN_SPEED = 6f;

    // the crown models show and move them
    private static void BuildCrowns(UiNode panel, MetaHUD hud)
    {
        var crown = panel.AddChild("Crown").Anchor(0.5f, 0.5f).Size(180f, 150f).Image(new Color(1f, 1f, 1f, 0f)).Button();
        var view = crown.Object.AddComponent<Crown>();
        // the burst behind the picture, so the crown still shows as it flies off
        view._puf = Puff(crown);
        view._crown = crown.AddChild("Picture").Stretch().Image(Color.White, configure: i =>
        {
            i.Sprite = GameResourcesTools.GetIconSprite(MetaHudItem.Crown);
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        }).Object.Transform as RectTransform;
        view._button = MakeButton<ScreenSpaceButton>(crown, null);
        view._spawnPositions.AddRange(CROWN_STARTS);
        view._speed = CROWN_SPEED;
        hud.CrownView = view;
        crown.Object.SetActive(false);

        var eventCrown = panel.AddChild("EventCrown").Anchor(0.5f, 0.62f).Size(180f, 150f).Image(new Color(1f, 1f, 1f, 0f)).Button();
        var eventPuff = Puff(eventCrown);
        eventCrown.AddChild("Picture").Stretch().Image(Color.White, configure: i =>
        {
            i.Sprite = GameResourcesTools.GetIconSprite(EVENT_CROWN_SPRITE);
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        var eventView = eventCrown.Object.AddComponent<EventCrown>();
        eventView._puf = eventPuff;
        eventView._button = MakeButton<ScreenSpaceButton>(eventCrown, null);
        hud.EventCrownView = eventView;
        eventCrown.Object.SetActive(false);
    }

    public const string EVENT_CROWN_SPRITE = "EventCrown";

    private static SceneObject Puff(UiNode crown) =>
        crown.AddChild("Puff").Anchor(0.5f, 0.5f).Size(230f, 230f).Image(new Color(1f, 1f, 1f, 0.8f), configure: i =>
        {
            i.Sprite = TownLayout.Art(Core.Art.EffectArt.CrownPuff);
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        }).Active(false).Object;

    private static void BuildMenus(UiNode panel, MetaHUD hud)
    {
        var bar = panel.AddChild("BottomBar").Anchors(new(0f, 0f), new(1f, 0f)).Pivot(0.5f, 0f).Size(0f, BOTTOM_BAR_HEIGHT)
            .Image(MENU_COLOR, configure: i => i.RaycastTarget = false);
        for (int i = 0; i < TOWN_MENU.Length; i++)
        {
            var (item, token, badge) = TOWN_MENU[i];
            bool castle = item == MetaHudItem.BuildingModeButton;
            var button = MenuButton(bar, item, token, (i + 0.5f) / TOWN_MENU.Length, castle ? 270f : 216f, castle ? 320f : 250f);
            if (badge != BadgeNotificationType.None) HudWidgets.Badge(button.SceneObject, badge, 64f);
            // drawn first, so that its neighbours' badges overlap it
            if (castle) button.SceneObject.SiblingIndex = 0;
            if (TutorialMarker(item) is { } marker) button.SceneObject.AddComponent<TutorialElement>()._type = marker;
            hud._bottomMenuButtons.Add(button);
        }
        for (int i = 0; i < EVENT_MENU.Length; i++)
        {
            var (item, token) = EVENT_MENU[i];
            var button = MenuButton(bar, item, token, (i + 0.5f) / EVENT_MENU.Length, 240f, 250f);
            button.UnlockButton(); // the event menu keeps this look
            button.SceneObject.SetActive(false);
            hud._eventBottomMenuButtons.Add(button);
        }
    }

    // what the tutorial points at on the town menu; the event menu has nothing of its own
    private static TutorialElementType? TutorialMarker(MetaHudItem item) => item switch
    {
        MetaHudItem.StoreButton => TutorialElementType.ShopBottomButton,
        MetaHudItem.BuildingListButton => TutorialElementType.BuildingListBottomButton,
        MetaHudItem.EventsButton => TutorialElementType.EventsButton,
        MetaHudItem.WorkerListButton => TutorialElementType.TutorUpgradeWorkerButton,
        _ => null,
    };

    private static MetaHUDButton MenuButton(UiNode bar, MetaHudItem item, string token, float x, float width, float height)
    {
        var node = bar.AddChild(item.ToString()).Anchor(x, 0f).Pivot(0.5f, 0f).Position(0f, 16f).Size(width, height)
            .Image(MENU_BUTTON_COLOR).Button();
        var icon = node.AddChild("Icon").Anchors(new(0.1f, 0.27f), new(0.9f, 0.96f)).Size(0f, 0f).Image(Color.White, configure: i =>
        {
            i.Sprite = GameResourcesTools.GetIconSprite(item);
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        }).Object.GetComponent<Image>();
        var text = node.AddChild("Text").Anchors(new(0.02f, 0.02f), new(0.98f, 0.27f)).Size(0f, 0f)
            .Label(token, 40f, MENU_TEXT_COLOR, Alignment.MiddleCenter, l =>
            {
                l.WordWrap = false;
                l.AutoSize = true;
                // 11 pixels in a 400-wide window
                l.MinFontSize = 35f;
            }).Object.GetComponent<Label>();
        var button = MakeButton<MetaHUDButton>(node, text);
        button._image = icon;
        button._metaHudItem = item;
        button._localizationToken = token;
        return button;
    }

    private static T MakeButton<T>(UiNode node, Label? text) where T : BaseButton, new()
    {
        var button = node.Object.AddComponent<T>();
        button._button = node.Object.GetComponent<Button>();
        button._image = node.Object.GetComponent<Image>();
        button._text = text;
        return button;
    }
}
