using Keepwright.Economy;
using System.Globalization;
using System.Numerics;
using Keepwright.Battle;
using Keepwright.Core;
using Keepwright.Engine;
using Keepwright.Engine.Animation;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.State;

namespace Keepwright.Gui;

/// <summary>
/// One building of an event's production chain on the event map: its sprite, the nameplate with the upgrade
/// button and level, the production slider, the stock of its input currency, the recipe box and a worker
/// silhouette. It redraws whenever its model says its values changed; the model calls the rest.
/// </summary>
public class BuildingEventView : ViewWithModel<EventBuildingModel>, IEventBuildingView
{
    public const string MEDAL_HASH = "<sprite name=Medal> ";
    public const string ARROW_HASH = "<sprite name=Arrow>";

    public BuildingTypes Type;
    public Animator? _dwellerAnimator;
    public BaseButton? _btnUpgrade;
    public Image? _nameplateImage;
    public SceneObject? _building;
    public SceneObject? _nameplateContainer;
    public SceneObject? _incomeResourceContainer;
    public SceneObject? _buildingInfoContainer;
    public Slider? _productionSlider;
    public Label? _incomeResourceValue;
    public Label? _outcomeResourceValue;
    public Label? _priceUpgrade;
    public Label? _levelValue;
    public WorkerView? _worker;
    public string _incomeResourceHash = string.Empty;
    public string _priceResourceHash = string.Empty;
    private static readonly int _dwellerAnimatorHash = Animator.StringToHash("btnDwellers");
    public GameModel? _gameModel;

    /// <summary>The model whose change event this view listens to, or null.</summary>
    private EventBuildingModel? _listening;
    public Canvas? _uiCanvas;

    public new BuildingEventView SetModel(EventBuildingModel model)
    {
        // a view bound to another model no longer hears the old one
        if (_listening != null && !ReferenceEquals(_listening, model)) StopListening();
        base.SetModel(model);
        return this;
    }

    /// <summary>
    /// Places the view: building and silhouette are (x, y, z unused, turn in degrees about the vertical axis),
    /// nameplate and recipe box local positions; then draws its values.
    /// </summary>
    public BuildingEventView Init(Vector4 position, Vector4 silhouettePosition, Vector2 nameplatePosition, Vector2 bagPosition)
    {
        // once per model, however often the view is placed
        if (!ReferenceEquals(_listening, Model)) StopListening();
        if (_listening == null && Model != null)
        {
            Model.BuildingParamChanged += OnBuildingParamChanged;
            _listening = Model;
        }

        transform.LocalPosition = new Vector3(position.X, position.Y, 0f);
        if (_building != null) _building.Transform.LocalEulerAngles = new Vector3(0f, position.W, 0f);
        if (_worker != null)
        {
            _worker.transform.LocalPosition = new Vector3(silhouettePosition.X, silhouettePosition.Y, 0f);
            _worker.transform.LocalEulerAngles = new Vector3(0f, silhouettePosition.W, 0f);
        }
        if (_nameplateContainer != null) _nameplateContainer.Transform.LocalPosition = new Vector3(nameplatePosition, 0f);
        if (_buildingInfoContainer != null) _buildingInfoContainer.Transform.LocalPosition = new Vector3(bagPosition, 0f);

        var model = Model;
        _btnUpgrade?.SetListener(model == null ? null : model.OnPressUpgrade);
        if (_productionSlider != null) _productionSlider.Value = 0f;
        var renderer = _building?.GetComponent<SpriteRenderer>();
        if (renderer != null) renderer.Sprite = GameResourcesTools.GetBuildingSprite(Type);
        ApplyRank(transform.Position.Y);

        _gameModel = ModelManager.Get<GameModel>();
        GetCurrencyHash();
        _drawn = null;
        RedrawBuildingView();
        return this;
    }

    void IEventBuildingView.Bind(EventBuildingModel model, Vector4 position, Vector4 silhouettePosition, Vector2 nameplatePosition, Vector2 bagPosition)
        => SetModel(model).Init(position, silhouettePosition, nameplatePosition, bagPosition);

    void IEventBuildingView.SetShown(bool shown) => SceneObject.SetActive(shown);

    void IEventBuildingView.UpdateView(float deltaTime) => UpdateMe(deltaTime);

    void IEventBuildingView.Destroy() => SceneObject.Destroy();

    /// <summary>The sprite tags of the input and output currencies by type; a type outside the chain keeps both.</summary>
    public void GetCurrencyHash()
    {
        switch (Type)
        {
            case BuildingTypes.Building1001_1:
                _priceResourceHash = string.Empty;
                _incomeResourceHash = "<sprite name=Spica>";
                _incomeResourceContainer?.SetActive(false);
                break;
            case BuildingTypes.Building1001_2:
                _priceResourceHash = "<sprite name=Spica> ";
                _incomeResourceHash = "<sprite name=Cake> ";
                break;
            case BuildingTypes.Building1001_3:
                _priceResourceHash = "<sprite name=Cake> ";
                _incomeResourceHash = "<sprite name=Mortar> ";
                break;
            case BuildingTypes.Building1001_4:
                _priceResourceHash = "<sprite name=Mortar> ";
                _incomeResourceHash = "<sprite name=PonyPotion> ";
                break;
            case BuildingTypes.Building1001_5:
                _priceResourceHash = "<sprite name=PonyPotion> ";
                _incomeResourceHash = "<sprite name=Medal>";
                break;
        }
    }

    // what the texts were last written from: the model redraws the view every frame it produces, and a
    // text is rebuilt only when what it shows changed
    private (double Stock, float Upgrade, int Level, float Income, float Outcome, int Seconds, Language Language, string Hash)? _drawn;

    /// <summary>The stock, the slider, the upgrade price, the level and the recipe line.</summary>
    public void RedrawBuildingView()
    {
        var model = Model;
        if (model == null) return;
        if (_productionSlider != null) _productionSlider.Value = model.ProductionProgress;
        var drawn = (Wallet(model.CurrencyIncome), model.Upgrade, model.Level, model.Income, model.Outcome,
            _priceResourceHash.Length == 0 ? (int)MathF.Ceiling(model.ProductionTimer) : 0, Localization.CurrentLanguage, _priceResourceHash);
        if (_drawn == drawn) return;
        _drawn = drawn;
        if (_incomeResourceValue != null)
            _incomeResourceValue.Text = _priceResourceHash + TimeAndValuesDrawer.GetRoundedValueStr(Wallet(model.CurrencyIncome));
        if (_priceUpgrade != null) _priceUpgrade.Text = MEDAL_HASH + TimeAndValuesDrawer.GetRoundedValueStr(model.Upgrade);
        if (_levelValue != null)
            _levelValue.Text = string.Format(CultureInfo.CurrentCulture, "{0}: {1}", Localization.Localized(Tokens.level), model.Level);
        if (_outcomeResourceValue == null) return;
        // the first of the chain consumes nothing: its line tells how long the cycle has left
        _outcomeResourceValue.Text = _priceResourceHash.Length == 0
            ? _incomeResourceHash + TimeAndValuesDrawer.GetRoundedValueStr(model.Outcome) + " ("
                + TimeAndValuesDrawer.GetTimeStr(model.ProductionTimer, printZeros: false) + ")"
            : _priceResourceHash + TimeAndValuesDrawer.GetRoundedValueStr(model.Income) + ARROW_HASH + _incomeResourceHash
                + TimeAndValuesDrawer.GetRoundedValueStr(model.Outcome);
    }

    private double Wallet(CurrencyTypes type) => _gameModel?.GetCurrency(type) ?? 0d;

    public void SetNameplateInteractable(bool flag)
    {
        if (_nameplateImage != null)
            _nameplateImage.Sprite = GameResourcesTools.GetSprite(flag ? Tokens.NameplateActivated : Tokens.NameplateDeactivated);
    }

    public void StartDwellerAnimator()
    {
        if (!SceneObject.ActiveSelf) return;
        _dwellerAnimator?.Play(_dwellerAnimatorHash);
    }

    // the model raises every frame it produces, also after the event map that held this view is gone
    private void OnBuildingParamChanged()
    {
        if (!IsAlive)
        {
            StopListening();
            return;
        }
        RedrawBuildingView();
    }

    private void StopListening()
    {
        if (_listening != null) _listening.BuildingParamChanged -= OnBuildingParamChanged;
        _listening = null;
    }

    protected override void OnDestroyed()
    {
        StopListening();
        base.OnDestroyed();
    }

    /// <summary>Lower on the map draws in front; couriers walk above every building sprite and below the interface.</summary>
    public void ApplyRank(float worldY)
    {
        int rank = BuildingView.SortingRank(worldY);
        var renderer = _building?.GetComponent<SpriteRenderer>();
        if (renderer != null) renderer.SortingOrder = BuildingView.BUILDING_ORDER + 2 * rank;
        var shadow = _building?.Parent?.Find("Shadow")?.GetComponent<SpriteRenderer>();
        if (shadow != null) shadow.SortingOrder = BuildingView.BUILDING_ORDER - 1;
        _worker?.SetSortingOrder(BuildingView.BUILDING_ORDER + 2 * rank + 1);
        if (_uiCanvas != null) _uiCanvas.SortingOrder = BuildingView.UI_ORDER + rank;
    }

    // ---- builders ----

    /// <summary>The event chain's building types, in chain order.</summary>
    public static readonly BuildingTypes[] EventTypes =
    {
        BuildingTypes.Building1001_1, BuildingTypes.Building1001_2, BuildingTypes.Building1001_3, BuildingTypes.Building1001_4,
        BuildingTypes.Building1001_5,
    };

    private static readonly Color SLIDER_COLOR = Color.FromBytes(0xF2, 0xAE, 0x2E);
    private static readonly Color BOX_COLOR = Color.FromBytes(0xFF, 0xF6, 0xE0, 0xF0);

    public static Func<BuildingEventView> Builder(BuildingTypes type) => () => Build(type);

    /// <summary>An event building: shadow and sprite, a courier silhouette, the nameplate with level, price and slider, the stock pill and the recipe box.</summary>
    public static BuildingEventView Build(BuildingTypes type)
    {
        var root = new SceneObject("BuildingEventView" + type);
        var view = root.AddComponent<BuildingEventView>();
        view.Type = type;
        var size = BuildingView.FootprintOf(type);

        var shadow = new SceneObject("Shadow", parent: root);
        shadow.Transform.LocalScale = new Vector3(size.Width * 1.15f / 128f, 1.6f, 1f);
        shadow.AddComponent<SpriteRenderer>().Sprite = TownLayout.Art(TownLayout.SHADOW_SPRITE);
        view._building = new SceneObject("Building", parent: root);
        view._building.AddComponent<SpriteRenderer>().Sprite = GameResourcesTools.GetBuildingSprite(type);

        var figure = new SceneObject("Worker", parent: root);
        view._worker = figure.AddComponent<WorkerView>();
        WorkerView.BuildFigure(view._worker, WorkerTypes.Courier, false);
        view._worker.Unlock();

        var canvas = TownLayout.WorldCanvas(root);
        view._uiCanvas = canvas.Object.GetComponent<Canvas>();

        var plate = canvas.AddChild("Nameplate").Anchor(0.5f, 0.5f).Size(TownLayout.NAMEPLATE_W, TownLayout.NAMEPLATE_H).Image(Color.Clear);
        view._nameplateContainer = plate.Object;
        var background = plate.AddChild("Background").Anchor(0.5f, 0.5f).Size(TownLayout.NAMEPLATE_W / 0.88f, TownLayout.NAMEPLATE_H / 0.44f)
            .Image(Color.White, configure: i =>
            {
                i.Sprite = GameResourcesTools.GetSprite(Tokens.NameplateDeactivated);
                i.RaycastTarget = false;
            });
        view._nameplateImage = background.Object.GetComponent<Image>();
        plate.Button();
        view._btnUpgrade = plate.Object.AddComponent<BaseButton>();
        view._btnUpgrade._button = plate.Object.GetComponent<Engine.Ui.Button>();
        view._btnUpgrade._image = view._nameplateImage;
        view._dwellerAnimator = plate.Add<Animator>(a => a.AddState("btnDwellers", AnimatorClip.Pulse(0.35f, 1.12f, loop: false)))
            .Object.GetComponent<Animator>();
        // the plate's picture has rounded caps: the texts keep clear of them
        view._levelValue = Text(plate, "Level", 38f, TownLayout.INK, Alignment.MiddleLeft).Anchor(0f, 0.5f).Pivot(0f, 0.5f)
            .Position(48f, 0f).Size(160f, 60f).Object.GetComponent<Label>();
        view._priceUpgrade = Text(plate, "Price", 38f, TownLayout.INK, Alignment.MiddleRight).Anchor(1f, 0.5f).Pivot(1f, 0.5f)
            .Position(-48f, 0f).Size(160f, 60f).Object.GetComponent<Label>();

        var slider = plate.AddChild("Production").Anchor(0.5f, 0f).Pivot(0.5f, 1f).Position(0f, -8f).Size(TownLayout.BAR_W - 60f, 30f)
            .Slider(0f, SLIDER_COLOR, TownLayout.TRACK_COLOR, SliderDirection.LeftToRight, TownLayout.FILL_SPRITE);
        foreach (var img in slider.Object.GetComponentsInChildren<Image>()) img.RaycastTarget = false;
        view._productionSlider = slider.Object.GetComponent<Slider>();

        var recipe = canvas.AddChild("Recipe").Anchor(0.5f, 0.5f).Size(300f, 70f)
            .Image(BOX_COLOR, configure: i => { i.Sprite = TownLayout.Art(TownLayout.FILL_SPRITE); i.Type = ImageType.Sliced; i.RaycastTarget = false; });
        view._buildingInfoContainer = recipe.Object;
        view._outcomeResourceValue = Text(recipe, "Line", 40f, TownLayout.INK, Alignment.MiddleCenter).Stretch(6f).Object.GetComponent<Label>();

        // the stock of the input sits on the recipe box, so the two move together
        var stock = recipe.AddChild("Stock").Anchor(0.5f, 1f).Pivot(0.5f, 0f).Position(0f, 6f).Size(200f, 56f)
            .Image(TownLayout.PILL_COLOR, configure: i => { i.Sprite = TownLayout.Art(TownLayout.FILL_SPRITE); i.Type = ImageType.Sliced; i.RaycastTarget = false; });
        view._incomeResourceContainer = stock.Object;
        view._incomeResourceValue = Text(stock, "Value", 38f, Color.White, Alignment.MiddleCenter).Stretch(4f).Object.GetComponent<Label>();

        view.ApplyRank(0f);
        return view;
    }

    private static UiNode Text(UiNode parent, string name, float size, Color color, Alignment align) =>
        parent.AddChild(name).Label(string.Empty, size, color, align, l =>
        {
            l.RichText = true;
            l.WordWrap = false;
            l.AutoSize = true;
            l.MinFontSize = size * 0.6f;
            l.RaycastTarget = false;
        });
}
