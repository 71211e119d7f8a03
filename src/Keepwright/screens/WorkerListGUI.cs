using System.Globalization;
using Keepwright.Core;
using Keepwright.Economy;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.State;

namespace Keepwright.Screens;

/// <summary>
/// The list of every worker character: a card for each, owned or not, then blanks that fill the grid. Cards
/// are made at the first fill and keep their places; each open and each worker upgrade refills them.
/// </summary>
public class WorkerListGUI : ScreenSpaceGUI, IWorkerListGUI
{
    public const int SORTING_ORDER = 30;
    /// <summary>The header's total and the grid's size.</summary>
    public const int TOTAL = 39;

    public Label? _label;
    public WorkerCardGUI? _workerTemplate;
    public RectTransform? _workerContainer;
    protected readonly Dictionary<WorkerTypes, WorkerCardGUI> _workerCards = new();
    protected readonly List<BaseButton> _emptyCards = new();
    public MetaHUD? _hud;
    public ScrollView? _scroll;

    public IReadOnlyDictionary<WorkerTypes, WorkerCardGUI> WorkerCards => _workerCards;
    public IReadOnlyList<BaseButton> EmptyCards => _emptyCards;
    /// <summary>Layout rebuilds forced by fills (for the tests).</summary>
    public int Rebuilds { get; private set; }

    public override void Init()
    {
        _workerTemplate?.SceneObject.SetActive(false);
        _hud ??= GameGUI.Get<MetaHUD>();
        PrepareSprites();
        base.Init();
    }

    /// <summary>
    /// Defines every picture the building and worker screens can show, once at start, so that a worker gained
    /// or a screen first opened later in play does not grow the atlas then.
    /// </summary>
    public static void PrepareSprites()
    {
        foreach (var worker in Enum.GetValues<WorkerTypes>()) GameResourcesTools.GetCharacterSprite(worker);
        foreach (var building in Enum.GetValues<BuildingTypes>())
        {
            GameResourcesTools.GetBuildingSprite(building);
            GameResourcesTools.GetIconSprite("Icon" + building);
        }
        foreach (var boost in Enum.GetValues<BoostTypes>()) GameResourcesTools.GetIconSprite(boost);
        foreach (var icon in STAR_ICONS) GameResourcesTools.GetIconSprite(icon);
    }

    private static readonly string[] STAR_ICONS = ["Star", "StarInactive", "Information", "PlusSquare", nameof(Tokens.LockImage), nameof(Tokens.MarkImage)];

    /// <summary>Fills the list, marks itself the HUD's current screen and opens.</summary>
    public override BaseGUI Open()
    {
        FillWorkers();
        (_hud ?? GameGUI.Get<MetaHUD>())?.SetCurrentScreen(this);
        return base.Open();
    }

    public virtual void FillWorkers()
    {
        var container = ModelManager.Get<WorkerContainer>();
        if (container == null || _workerTemplate == null) return;
        var all = container.All;
        int owned = 0;
        for (int i = 0; i < all.Count; i++)
            if (all[i].IsUnlock) owned++;
        if (_label != null)
            _label.Text = string.Format(CultureInfo.InvariantCulture, "{0} {1} / {2}",
                Localization.Localized(nameof(Tokens.characters_opened)), owned, TOTAL);
        for (int i = 0; i < all.Count; i++)
        {
            var worker = all[i];
            if (!_workerCards.TryGetValue(worker.Type, out var card))
            {
                card = _workerTemplate.Copy(_workerTemplate.SceneObject.Transform.Parent, worker.Type.ToString());
                if (card == null) continue;
                _workerCards.Add(worker.Type, card);
            }
            card.Show(worker, false);
        }
        if (_emptyCards.Count > 0) return;
        int n = all.Count;
        if (TOTAL - n >= 2)
            for (int i = 0; i < TOTAL - 1 - n; i++)
            {
                var blank = _workerTemplate.Copy(_workerTemplate.SceneObject.Transform.Parent, string.Empty);
                if (blank == null) break;
                blank.ShowEmptyCard();
                _emptyCards.Add(blank);
            }
        _workerContainer?.SceneObject.GetComponent<LayoutGroup>()?.RebuildNow();
        Rebuilds++;
    }

    /// <summary>The list between the HUD's bars: the header over a scrolled grid of three columns.</summary>
    public static WorkerListGUI Build(SceneObject? parent = null) =>
        CardListWindow.Build<WorkerListGUI>(nameof(WorkerListGUI), SORTING_ORDER, parent, new(WorkerCardGUI.WIDTH, WorkerCardGUI.HEIGHT), 3, new(50f, 40f),
            (w, header, scroll, grid) =>
            {
                w._label = header;
                w._scroll = scroll;
                w._workerContainer = grid.Rect;
                w._workerTemplate = (WorkerCardGUI)(Templates.Find<WorkerCardGUI>()
                        ?? Templates.Register(nameof(WorkerCardGUI), () => WorkerCardGUI.Build(null)))
                    .Instantiate(grid.Object, "WorkerTemplate", false);
            });
}
