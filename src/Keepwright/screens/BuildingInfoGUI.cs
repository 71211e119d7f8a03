/*
 * Fills a window with one building's present figures beside those of its next level. Build creates
 * it hidden with two worker slots; Open stores the model, binds the buttons, draws what depends
 * only on the building's type and calls Redraw for the figures that an upgrade changes. Pressing
 * upgrade subscribes to the shared dialog's closing event, and OnWindowClosed unsubscribes and
 * redraws from the same stored model. Income per second comes from BuildingCardGUI, so card and
 * window round it alike.
 */
using System.Globalization;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Economy;
using Keepwright.Engine;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.State;
using Keepwright.State.Balance;

namespace Keepwright.Screens;

/// <summary>
/// One town building and what its next level brings: level, income, multipliers (with its owned income
/// workers), cards and the building's worker cards. Its upgrade opens the upgrade dialog and redraws once the
/// dialog layer closes.
/// </summary>
public class BuildingInfoGUI : ScreenSpaceGUI
{
    public const int SORTING_ORDER = 35;

    public Label? _name;
    public Label? _level;
    public Label? _buildingStats;
    public Label? _cashPerSecond;
    public Label? _boost;
    public Label? _cards;
    public Image? _buildingImage;
    public Image? _cardImage;
    public Image? _buildingView;
    public Slider? _slider;
    public BaseButton? _btnUpgrade;
    public BaseButton? _btnClose;
    public readonly List<WorkerCardGUI> _workerCardSlots = new();
    public BuildingModel? _buildingModel;
    /// <summary>
    /// The dialog last subscribed to, kept so that OnWindowClosed removes its handler from that
    /// same instance.
    /// </summary>
    public DialogWindowGUI? _dialog;

    /// <summary>
    /// Scratch list refilled by each Redraw; worker i goes to slot i.
    /// </summary>
    private readonly List<WorkerModel> _workers = new();

    public BuildingModel? Building => _buildingModel;
    public IReadOnlyList<WorkerCardGUI> WorkerSlots => _workerCardSlots;
    /// <summary>Redraws so far (for the tests).</summary>
    public int Redraws { get; private set; }

    public override void Init() => base.Init();

    /// <summary>Shows the building; nothing while the tutorial's focus frame is up.</summary>
    public virtual BaseGUI Open(BuildingModel model)
    {
        // Returns before anything is changed, so a window already showing another building keeps
        // it.
        if (GameGUI.Get<TargetFrame>() is { IsOpened: true }) return this;
        Free();
        _btnUpgrade?.SetListener(OnPressedUpgrade);
        _btnClose?.SetListener(Close);
        // Must be set before Redraw, which draws nothing without a model.
        _buildingModel = model;
        var type = model.Type;
        if (_name != null) _name.Text = Localization.Localized(type.ToString());
        var icon = GameResourcesTools.GetIconSprite("Icon" + type);
        if (_buildingImage != null) _buildingImage.Sprite = icon;
        if (_cardImage != null) _cardImage.Sprite = icon;
        if (_buildingView != null) _buildingView.Sprite = GameResourcesTools.GetBuildingSprite(type);
        Redraw();
        // Blanks slots from the third on, after Redraw has filled them. With the two slots Build
        // makes, the loop has no turns.
        for (int i = 2; i < _workerCardSlots.Count; i++) _workerCardSlots[i].ShowEmptyCard();
        // An open window is only refilled in place; the inherited Open() runs just when it is not
        // showing yet.
        return IsOpened ? this : Open();
    }

    public virtual void Redraw()
    {
        var model = _buildingModel;
        if (model == null) return;
        // Counted after the null test, so a call without a building does not add to it.
        Redraws++;
        var type = model.Type;
        var inv = CultureInfo.InvariantCulture;
        if (_level != null)
            _level.Text = "<color=#EFC55D>" + Localization.Localized(nameof(Tokens.level)) + ":</color> "
                + string.Format(inv, "<color=#FFFFFF>{0} <sprite name=Arrow> ", model.Level) + string.Format(inv, "{0} </color>", model.Level + 1);
        if (_buildingStats != null)
            _buildingStats.Text = "<sprite name=Soft> " + TimeAndValuesDrawer.GetRoundedValueStr(model.IncomeValue) + " "
                + string.Format(inv, "<sprite name=Stopwatch> {0}s", model.IncomeCd);
        // The figure after the arrow is this rounded value doubled: an income of 10 over 4 seconds
        // shows 2.5, then 5.
        float r = BuildingCardGUI.IncomePerSecond(model.IncomeValue, model.IncomeCd);
        if (_cashPerSecond != null)
            _cashPerSecond.Text = TimeAndValuesDrawer.GetRoundedValueStr(r) + " <sprite name=Arrow> " + TimeAndValuesDrawer.GetRoundedValueStr(r * 2f);
        if (_cards != null) _cards.Text = CardsLine(model.CurrentCardCount, model.NeedCardCount);
        // The bar stops at full while the text shows the real count: 3 of 4 cards fills it to
        // 0.75, and 6 of 4 fills it to 1 but still reads 6 / 4.
        if (_slider != null) _slider.Value = Fill(model.CurrentCardCount, model.NeedCardCount);
        _btnUpgrade?.SetText(string.Format(inv, "<sprite name=Potion> {0} {1}", model.PriceUpgrade, Localization.Localized(nameof(Tokens.upgrade))));

        // A level without a boost value comes back as 0. Multiplying by worker boosts keeps it 0,
        // so the test at the end can still recognise it and print x1.
        float now = Multiplier(type, model.Level), next = Multiplier(type, model.Level + 1);
        _workers.Clear();
        // Without a worker container the list stays empty, and the loop below blanks the slots.
        var all = ModelManager.Get<WorkerContainer>()?.All;
        if (all != null)
            foreach (var w in all)
                if (w.BuildingType == type) _workers.Add(w);
        // Runs over slots, not workers: spare slots are blanked, and a worker beyond the last slot
        // is neither drawn nor counted in the boost.
        for (int i = 0; i < _workerCardSlots.Count; i++)
        {
            var slot = _workerCardSlots[i];
            if (i >= _workers.Count)
            {
                slot.ShowEmptyCard();
                continue;
            }
            var w = _workers[i];
            // Only an unlocked worker with an income boost counts, and it scales both sides: level
            // values 2 and 4 with a boost of 1.5 become 3 and 6. Workers with another boost type
            // are still shown.
            if (w.BoostType == BoostTypes.IncreaseIncomeValue && w.IsUnlock)
            {
                now *= w.Boost;
                next *= w.Boost;
            }
            if (w.IsUnlock) slot.Show(w, false);
            else slot.ShowEmptyCard();
        }
        if (_boost != null)
            _boost.Text = string.Format(inv, "x{0} <sprite name=Arrow> x{1}", now > 0f ? now : 1f, next > 0f ? next : 1f);
    }

    private static float Multiplier(BuildingTypes type, int level)
    {
        // Turns only InvalidOperationException into the 0 that Redraw reads as no value; other
        // exceptions pass through.
        try { return type.GetBuildingIncomeBoostValue(level); }
        catch (InvalidOperationException) { return 0f; }
    }

    /// <summary>"current / need": the count red while short, white once enough.</summary>
    public static string CardsLine(int current, int need) =>
        string.Format(CultureInfo.InvariantCulture, "{0} / {1}",
            string.Format(CultureInfo.InvariantCulture, current < need ? "<color=#E02D2D> {0} </color>" : "<color=#FFFFFF> {0} </color>", current), need);

    /// <summary>The bar of cards collected toward a need; a need of 0 is full.</summary>
    public static float Fill(int current, int need) => need <= 0 ? 1f : Math.Clamp((float)current / need, 0f, 1f);

    /// <summary>
    /// Subscribes before opening the dialog, so its closing cannot be missed, and takes the handler
    /// off again if no dialog was opened.
    /// </summary>
    public virtual void OnPressedUpgrade()
    {
        if (_buildingModel == null) return;
        _dialog = GameGUI.Get<DialogWindowGUI>();
        if (_dialog == null) return;
        // Removing first keeps the handler attached once however often the button is pressed;
        // removing one that is not attached does nothing.
        _dialog.DialogWindowClosed -= OnWindowClosed;
        _dialog.DialogWindowClosed += OnWindowClosed;
        if (_dialog.OpenUpgradeBuildingDialogWindow(_buildingModel) == null) _dialog.DialogWindowClosed -= OnWindowClosed;
    }

    /// <summary>
    /// Unsubscribes first, because the dialog is shared and its later closings need not concern
    /// this building. It redraws whether or not the upgrade was made.
    /// </summary>
    public virtual void OnWindowClosed()
    {
        if (_dialog != null) _dialog.DialogWindowClosed -= OnWindowClosed;
        Redraw();
    }

    public static BuildingInfoGUI Build(SceneObject? parent = null)
    {
        // The panel's offsets keep it between the HUD's two bars: the bottom edge is raised by one
        // bar's height and the top edge lowered by the other's.
        var builder = WindowBuilder<BuildingInfoGUI>.Create(nameof(BuildingInfoGUI), SORTING_ORDER, parent)
            .Flags(addToOpenedStack: false, aboveWindowOpened: false, metaHUDWindow: true, cameraLock: true, updatable: true)
            .PlacePanel(p => p.Stretch().Offsets(new(0f, MetaHUD.BOTTOM_BAR_HEIGHT), new(0f, -MetaHUD.TOP_BAR_HEIGHT)))
            .Scale()
            .CloseButton()
            .Content((panel, w) =>
            {
                ScreenParts.Framed(panel);
                w._name = ScreenParts.Text(panel, "Name", new(0f, 0.915f), new(1f, 0.985f), 72f, ScreenParts.TITLE, 200f, wrap: false);
                w._buildingImage = Picture(panel, "Icon", new(0.05f, 0.85f), new(0.17f, 0.905f));
                w._buildingView = Picture(panel, "View", new(0.2f, 0.66f), new(0.8f, 0.9f));
                // the level's numbers are white: they sit on a dark strip
                var levelBox = panel.AddChild("LevelBox").Anchors(new(0.2f, 0.605f), new(0.8f, 0.655f)).Offsets(default, default)
                    .Image(new Color(0.3f, 0.22f, 0.16f, 0.92f), configure: i => i.RaycastTarget = false);
                w._level = ScreenParts.Text(levelBox, "Level", new(0f, 0f), new(1f, 1f), 56f, ScreenParts.TEXT, 20f, wrap: false, rich: true);
                // Texts inside take fractions of this box, not of the panel: the stats line at 0.7
                // to 0.95 lands at about 0.53 to 0.59 of the panel's height.
                var stats = panel.AddChild("StatsBox").Anchors(new(0.05f, 0.38f), new(0.95f, 0.6f)).Offsets(default, default)
                    .Image(new Color(0.3f, 0.22f, 0.16f, 0.92f), configure: i => i.RaycastTarget = false);
                w._buildingStats = ScreenParts.Text(stats, "Stats", new(0f, 0.7f), new(1f, 0.95f), 48f, Color.White, 30f, wrap: false, rich: true);
                w._cashPerSecond = ScreenParts.Text(stats, "Cash", new(0f, 0.4f), new(1f, 0.68f), 50f, Color.White, 30f, wrap: false, rich: true);
                w._boost = ScreenParts.Text(stats, "Boost", new(0f, 0.08f), new(1f, 0.38f), 50f, Color.White, 30f, wrap: false, rich: true);
                w._cardImage = Picture(panel, "CardIcon", new(0.06f, 0.305f), new(0.14f, 0.365f));
                var bar = panel.AddChild("Bar").Anchors(new(0.16f, 0.31f), new(0.94f, 0.36f)).Offsets(default, default)
                    .Slider(0f, ArtPalette.GrassLight.Base, new Color(0.3f, 0.22f, 0.16f, 1f));
                w._slider = bar.Object.GetComponent<Slider>();
                w._cards = ScreenParts.Text(bar, "Cards", new(0f, 0f), new(1f, 1f), 44f, Color.White, 10f, wrap: false, rich: true);
                // The layout only places the slots and does not size them, so they keep the size
                // from WorkerCardGUI.Build, scaled to 0.95 below.
                var slots = panel.AddChild("Workers").Anchors(new(0.05f, 0.12f), new(0.95f, 0.3f)).Offsets(default, default)
                    .HorizontalLayout(40f, controlWidth: false, controlHeight: false, childAlignment: Alignment.MiddleCenter);
                for (int i = 0; i < 2; i++)
                {
                    var slot = WorkerCardGUI.Build(slots.Object);
                    slot.SceneObject.Name = "Slot" + i;
                    slot.SceneObject.Transform.LocalScale = new System.Numerics.Vector3(0.95f, 0.95f, 1f);
                    w._workerCardSlots.Add(slot);
                }
                w._btnUpgrade = ScreenParts.Button(panel, "Upgrade", new(0.2f, 0.025f), new(0.8f, 0.1f), UiSprites.ButtonPrimary, 56f);
                // Redraw puts a sprite tag in this caption, which needs rich text to show as a
                // picture.
                if (w._btnUpgrade._text != null) w._btnUpgrade._text.RichText = true;
            });
        var window = builder.Build();
        // The close button is made by the builder and not by the content callback, so it is
        // fetched here; Open gives it its listener.
        window._btnClose = builder.CloseButtonComponent;
        window.SceneObject.SetActive(false);
        return window;
    }

    /// <summary>
    /// The sprite is left for Open to set. Taps pass through the picture, and it keeps its
    /// proportions within the given anchors.
    /// </summary>
    internal static Image Picture(UiNode parent, string name, System.Numerics.Vector2 min, System.Numerics.Vector2 max) =>
        parent.AddChild(name).Anchors(min, max).Offsets(default, default)
            .Image(Color.White, configure: i => { i.PreserveAspect = true; i.RaycastTarget = false; }).Object.GetComponent<Image>()!;
}
