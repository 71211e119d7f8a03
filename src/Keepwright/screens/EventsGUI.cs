/*
 * Runs the screen that holds the event tile, the adventure panel and a closed third slot in one
 * scroll. Build creates the parts, Init prepares them once, and Open binds the current event,
 * opens the panel, tells the HUD which screen is showing and resets the scroll. The tile and the
 * adventure panel are not updated by themselves here: UpdateMe passes the frame time on to each
 * under its own condition.
 */
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Engine;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;

namespace Keepwright.Screens;

/// <summary>
/// The events screen, one of the HUD's main screens: a scroll of the current event's tile, the adventure
/// panel and a third slot that is not open yet.
/// </summary>
public class EventsGUI : ScreenSpaceGUI
{
    public const int SORTING_ORDER = 10;
    public const float TILE_HEIGHT = 420f, SLOT_HEIGHT = 300f, SPACING = 30f;

    public IdleBattleUI? _idleBattleUI;
    public Label? _darkForestLabel;
    public RectTransform? _container;
    public ScrollView? _scroll;
    /// <summary>Where the event tile stands.</summary>
    public SceneObject? _eventTileSlot;
    public EventGameUI? _eventGameUI;

    /// <summary>
    /// Fetched on each Open and null before the first, which UpdateMe treats as locked.
    /// </summary>
    private IdleBattleModel? _idleBattleModel;
    /// <summary>
    /// Looked up in Init and possibly null if the HUD was not there yet; Open then asks again. The
    /// tutorial reference works the same way.
    /// </summary>
    private MetaHUD? _hud;
    private TutorialUI? _tutorialUI;
    /// <summary>
    /// The result of the last lookup, which can be null while the tile still shows an earlier
    /// event. The countdown therefore checks the tile's CurrentEvent and not this field.
    /// </summary>
    private EventModel? _event;

    public EventsGUI()
    {
        _metaHUDWindow = true;
        _addToOpenedStack = true;
        _aboveWindowOpened = true;
        _updatable = true;
    }

    public IdleBattleUI? Panel => _idleBattleUI;

    public override void Init()
    {
        if (IsNotInitialized)
        {
            _hud = GameGUI.Get<MetaHUD>();
            _tutorialUI = GameGUI.Find<TutorialUI>();
            // The child parts are set up here because Open uses them straight afterwards.
            _eventGameUI?.Init();
            _idleBattleUI?.Init();
            if (_darkForestLabel != null) _darkForestLabel.Text = Localization.Localized(Tokens.coming_soon);
        }
        base.Init();
    }

    public override BaseGUI Open()
    {
        if (IsNotInitialized) Init();
        _idleBattleModel = ModelManager.Get<IdleBattleModel>();
        // without a current event the tile keeps the one it showed
        _event = ModelManager.Get<EventContainer>()?.GetCurrentEventModel();
        if (_event != null) _eventGameUI?.Open(_event);
        _idleBattleUI?.Open();
        (_hud ?? GameGUI.Get<MetaHUD>())?.SetCurrentScreen(this);
        // back to the top of the scroll
        _scroll?.StopMovement();
        if (_container != null) _container.AnchoredPosition = System.Numerics.Vector2.Zero;
        (_tutorialUI ?? GameGUI.Find<TutorialUI>())?.HideTarget();
        return base.Open();
    }

    public override void UpdateMe(float deltaTime)
    {
        // the tile counts down the event it shows, the current one or the one it kept
        if (_eventGameUI?.CurrentEvent != null) _eventGameUI.UpdateMe(deltaTime);
        // The adventure panel gets time only while its model is unlocked and it is active along
        // with all its parents.
        if (_idleBattleUI != null && (_idleBattleModel?.IsUnlock ?? false) && _idleBattleUI.SceneObject.ActiveInHierarchy)
            _idleBattleUI.UpdateMe(deltaTime);
        base.UpdateMe(deltaTime);
    }

    public void Redraw() => _idleBattleUI?.Redraw();

    public override void UpdateLocalization()
    {
        base.UpdateLocalization();
        // Init sets this label only on its first run, so a language change has to write it again
        // here.
        if (_darkForestLabel != null) _darkForestLabel.Text = Localization.Localized(Tokens.coming_soon);
    }

    /// <summary>The screen between the HUD's bars.</summary>
    public static EventsGUI Build(SceneObject? parent = null)
    {
        var builder = WindowBuilder<EventsGUI>.Create(nameof(EventsGUI), SORTING_ORDER, parent)
            .Flags(addToOpenedStack: true, aboveWindowOpened: true, metaHUDWindow: true, updatable: true)
            .PlacePanel(p => p.Stretch().Offsets(new(0f, MetaHUD.BOTTOM_BAR_HEIGHT), new(0f, -MetaHUD.TOP_BAR_HEIGHT)))
            .Slide(Directions.Down)
            .CloseButton()
            .Content((panel, w) =>
            {
                panel.Image(new Color(0.93f, 0.88f, 0.76f));
                var scroll = panel.AddChild("Scroll").Stretch(30f)
                    .ScrollView(content => { }, spacing: SPACING, padding: new Padding(0f, 0f, 190f, 60f));
                w._scroll = scroll.Object.GetComponent<ScrollView>();
                // Both the scroll component and its content must exist at this point: the parts
                // below are added to the content, and Open moves it to return to the top.
                w._container = w._scroll!.Content;
                var content = UiBuilder.Wrap(w._container!.SceneObject);
                // The order of creation is the order in the scroll: tile, adventure panel, closed
                // slot. The slot node comes first because EventGameUI.Build needs it as its
                // parent.
                w._eventTileSlot = content.AddChild("EventTile").Size(0f, TILE_HEIGHT).Object;
                w._eventGameUI = EventGameUI.Build(w._eventTileSlot);
                w._idleBattleUI = IdleBattleUI.Build(content.Object);
                var slot = content.AddChild("DarkForest").Size(0f, SLOT_HEIGHT);
                ScreenParts.Framed(slot);
                // Inset by 24 on each side, so the frame around the closed slot stays uncovered.
                slot.AddChild("Shade").Stretch(24f).Image(new Color(0.14f, 0.20f, 0.18f, 0.85f));
                w._darkForestLabel = ScreenParts.Text(slot, "Label", new(0f, 0f), new(1f, 1f), 72f, new Color(0.92f, 0.90f, 0.80f), 40f, wrap: false);
            });
        var window = builder.Build();
        // Left inactive after building; Init and Open fill in the texts and content later.
        window.SceneObject.SetActive(false);
        return window;
    }
}
