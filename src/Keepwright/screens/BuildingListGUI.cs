using System.Globalization;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.State;

namespace Keepwright.Screens;

/// <summary>
/// The list of every building: the current town's opened, the other acts' locked, then blanks that fill the
/// grid. Cards are made at the first fill and keep their places; the first listener of the event hub, from its
/// initialisation on, so an upgrade redraws its card whether the list is open or not.
/// </summary>
public class BuildingListGUI : ScreenSpaceGUI, IBuildingListGUI
{
    public const int SORTING_ORDER = 30;
    /// <summary>The header's total and the grid's size: the buildings a town can have, the cart included.</summary>
    public const int TOTAL = 11;

    public Label? _label;
    public BuildingCardGUI? _buildingTemplate;
    public RectTransform? _buildingContainer;
    protected readonly Dictionary<BuildingTypes, BuildingCardGUI> _buildingCards = new();
    protected readonly List<BuildingCardGUI> _emptyCards = new();
    public MetaHUD? _hud;
    public ScrollView? _scroll;
    private bool _subscribed;

    public IReadOnlyDictionary<BuildingTypes, BuildingCardGUI> BuildingCards => _buildingCards;
    public IReadOnlyList<BuildingCardGUI> EmptyCards => _emptyCards;
    /// <summary>Layout rebuilds forced by fills (for the tests).</summary>
    public int Rebuilds { get; private set; }

    public override void Init()
    {
        _buildingTemplate?.SceneObject.SetActive(false);
        _hud ??= GameGUI.Get<MetaHUD>();
        if (!_subscribed)
        {
            AppEventsProvider.Action += OnAction;
            _subscribed = true;
        }
        base.Init();
    }

    /// <summary>The hub's listener: a building upgrade redraws that building's card.</summary>
    protected virtual void OnAction(Enum e, object[] args)
    {
        if (e is not MetaEvents.BuildingUpgrade || args == null || args.Length == 0 || args[0] is not BuildingTypes type) return;
        if (_buildingCards.TryGetValue(type, out var card)) card.Redraw();
    }

    /// <summary>Fills the list, marks itself the HUD's current screen and opens.</summary>
    public override BaseGUI Open()
    {
        FillBuildings();
        (_hud ?? GameGUI.Get<MetaHUD>())?.SetCurrentScreen(this);
        return base.Open();
    }

    public virtual void FillBuildings()
    {
        var container = ModelManager.Get<BuildingContainer>();
        if (container == null || _buildingTemplate == null) return;
        var all = container.All;
        int opened = 0;
        for (int i = 0; i < all.Count; i++)
        {
            var building = all[i];
            if (building.Type == BuildingTypes.GypsyCart || building.LiveView == null) continue;
            opened++;
            CardOf(building).Show(building, true);
        }
        if (_label != null)
            _label.Text = string.Format(CultureInfo.InvariantCulture, "{0} {1} / {2}",
                Localization.Localized(nameof(Tokens.buildings_opened)), opened, TOTAL);
        for (int i = 0; i < all.Count; i++)
        {
            var building = all[i];
            if (building.Type == BuildingTypes.GypsyCart || building.LiveView != null) continue;
            CardOf(building).Show(building, false);
        }

        if (_emptyCards.Count > 0)
        {
            for (int i = 0; i < _emptyCards.Count; i++) _emptyCards[i].ShowEmptyCard();
            return;
        }
        int n = all.Count;
        if (TOTAL - n >= 2)
            for (int i = 0; i < TOTAL - 1 - n; i++)
            {
                var blank = _buildingTemplate.Copy(_buildingTemplate.transform.Parent, string.Empty);
                if (blank == null) break;
                blank.ShowEmptyCard();
                _emptyCards.Add(blank);
            }
        _buildingContainer?.SceneObject.GetComponent<LayoutGroup>()?.RebuildNow();
        Rebuilds++;
        ModelManager.Get<BadgesModel>()?.Update(BadgeNotificationType.Buildings);
    }

    private BuildingCardGUI CardOf(BuildingModel building)
    {
        if (_buildingCards.TryGetValue(building.Type, out var card)) return card;
        card = _buildingTemplate.Copy(_buildingTemplate!.transform.Parent, building.Type.ToString())!;
        _buildingCards.Add(building.Type, card);
        return card;
    }

    /// <summary>The list between the HUD's bars: the header over a scrolled grid of two columns.</summary>
    public static BuildingListGUI Build(SceneObject? parent = null) =>
        CardListWindow.Build<BuildingListGUI>(nameof(BuildingListGUI), SORTING_ORDER, parent, new(BuildingCardGUI.WIDTH, BuildingCardGUI.HEIGHT), 2, new(30f, 30f),
            (w, header, scroll, grid) =>
            {
                w._label = header;
                w._scroll = scroll;
                w._buildingContainer = grid.Rect;
                w._buildingTemplate = (BuildingCardGUI)(Templates.Find<BuildingCardGUI>()
                        ?? Templates.Register(nameof(BuildingCardGUI), () => BuildingCardGUI.Build(null)))
                    .Instantiate(grid.Object, "BuildingTemplate", false);
            });
}
