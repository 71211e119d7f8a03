/*
 * Shows one building of the town map, or the cart inside a location, and makes the scene objects
 * it is drawn with. Build or BuildCart runs first: it creates the root, lets the nested Parts
 * builders fill the view's private references and gives a first drawing order. SetModel must come
 * next and Init after it, because Init reads the bound model. From then on UpdateMe copies the
 * model's numbers into bars and labels every frame, while button presses go to the model. A
 * reference that a builder did not fill stays null and the code that uses it skips it. TownLayout
 * supplies the shared sizes and colours, and draws a sprite the first time it is asked for.
 */
using Keepwright.Economy;
using System.Globalization;
using System.Numerics;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Engine;
using Keepwright.Engine.Animation;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.State;
using static Keepwright.Gui.TownLayout;

namespace Keepwright.Gui;

/// <summary>
/// One building on the town map: its sprite (ruin or built), nameplate, bars, bubbles, the worker figure,
/// the tutorial arrows and its effects. It holds no rules: the bound <see cref="BuildingModel"/> calls it.
/// Its scene references are private, set by its builders at the end of the class; the tests and the
/// developer tools read them through internal read-only properties.
/// </summary>
public class BuildingView : ViewWithModel<BuildingModel>, IBuildingView
{
    /// <summary>
    /// A rich-text tag that draws a picture inside the text. It works only in labels with RichText
    /// on, which Parts.Text switches on for the labels it makes.
    /// </summary>
    private const string CURRENCY_HASH = "<sprite name=Soft> ";
    private const string DWELLER_HASH = "<sprite name=DwellerDark> ";

    /// <summary>
    /// Despite the name this is the tag text itself, put in front of prices; the fields made with
    /// StringToHash below are the real hashes.
    /// </summary>
    private static readonly string _currencyHash = CURRENCY_HASH;
    private static readonly string _dwellerHash = DWELLER_HASH;
    /// <summary>
    /// The names hashed here must equal the state names that Parts passes to AddState
    /// ("btnDwellers", "btnBagBubble", "DwellerCap", "Gain"). Rename one side alone and Play is
    /// given the hash of a state its animator does not have.
    /// </summary>
    private static readonly int _dwellersAnimatorHash = Animator.StringToHash("btnDwellers");
    private static readonly int _bubbleAnimatorHash = Animator.StringToHash("btnBagBubble");
    private static readonly int _dwellerCapAnimatorHash = Animator.StringToHash("DwellerCap");
    private static readonly int _gainHash = Animator.StringToHash("Gain");
    private Label? _gainText;
    private Animator? _gainAnimator;

    // the parameter table is keyed by Enum: boxed once, so a frame allocates nothing
    private static readonly Enum PriceKey = BuildingParams.Price;
    private static readonly Enum PriceUpgradeKey = BuildingParams.PriceUpgrade;

    /// <summary>
    /// The two arrow flags change only when the arrow exists. The cart has neither arrow, so both
    /// stay false there whatever is asked for.
    /// </summary>
    public bool BubbleArrowIsActive { get; private set; }
    public bool NameplateArrowIsActive { get; private set; }
    /// <summary>
    /// True while the production bar has the boost colour; whether the ad button is on offer is the
    /// separate flag below.
    /// </summary>
    public bool AdIsActive { get; private set; }
    public bool AdBubbleIsActive { get; private set; }

    /// <summary>
    /// Set by the builder before any part is made. Init picks the worker by it, and the sprite name
    /// and the colour of the gain text depend on it, so it has to agree with the type of the bound
    /// model, which UpdateMe reads instead.
    /// </summary>
    public BuildingTypes Type;

    /// <summary>
    /// These references are nullable because the two builders make different parts: the cart gets
    /// no nameplate, bag, worker or collector. Any new use needs a null check, or it fails on the
    /// cart.
    /// </summary>
    private Animator? _dwellerAnimator, _bubbleAnimator, _dwellerCapAnimator;
    private BaseButton? _btnAddDweller, _btnBubble, _btnProduction, _btnWorker, _btnSetCollector, _btnAdBubble;
    private Image? _productionProgressBar;
    private Image? _nameplateImage;
    private Image? _autoCollect;
    private SceneObject? _building;
    private SceneObject? _nameplate, _namePlateArrow, _productionArrow, _collectArrow, _dwellersProgressContainer,
        _bubbleContainer, _productionBubble, _unlockedUIContainer;
    private Slider? _dwellerProgressBar, _increaseDwellerProgressBar;
    /// <summary>
    /// The two colours the production bar switches between. The builders replace the white: a town
    /// building takes the production colour, the cart the potion colour, and both share the boost
    /// colour.
    /// </summary>
    private Color _defaultColor = Color.White, _activeBoostColor = Color.White;
    private Label? _incomeValue, _totalIncomeValue, _dwellerValue, _dwellerPrice, _dwellerNamplate, _buildText, _upgradeEffectText;
    private WorkerView? _worker;
    private Canvas? _uiCanvas;
    /// <summary>
    /// Filled by Parts.Effect with one entry for each effect type. The work smoke is not in this
    /// list, so StartVfx and StopVfx do not reach it; UpdateMe switches it.
    /// </summary>
    private List<GameVfx> _buildingVfx = new();
    private const string RECEIVE_COINS_SOUND = "sound/ReceiveCoins";
    // a sign of work over the roof while the building produces; it stops while its bag waits
    private ParticleEffect? _workSmoke;
    /// <summary>
    /// The last state given to _workSmoke, so Play and Stop are called on a change and not every
    /// frame.
    /// </summary>
    private bool _smoking;
    /// <summary>
    /// Filled by SetOrderSorting and read back by ReturnSortingOrder; there is room for one saved
    /// pair only.
    /// </summary>
    private int _prevBuildingSortingOrder, _prevUiSortingOrder;
    private bool _bubbleIsActive;
    private GameModel? _gameModel;

    /// <summary>Where the figure draws against its building: one order above it.</summary>
    private Drawable? _workerRenderer;

    // what each label and switch shows now, so a steady frame writes nothing
    private readonly LabelCache _incomeCache = new(), _totalCache = new(), _dwellersCache = new(), _batchCache = new(), _priceCache = new();
    /// <summary>
    /// What the two switches show: 1 for on, 0 for off and -1 for not known yet. As -1 equals
    /// neither answer, the first UpdateMe after a reset always writes the switch.
    /// </summary>
    private int _setCollectorShown = -1, _autoCollectShown = -1;

    public WorkerView? WorkerView => _worker;

    // what the builders made, read-only: the tests and the developer tools look at it
    internal SceneObject? BuildingObject => _building;
    internal Canvas? UiCanvas => _uiCanvas;
    internal Drawable? WorkerRenderer => _workerRenderer;
    internal BaseButton? WorkerButton => _btnWorker;
    internal Label? DwellerCountLabel => _dwellerValue;
    internal Label? DwellerPriceLabel => _dwellerPrice;
    internal Label? BatchLabel => _dwellerNamplate;
    internal Label? BuildLabel => _buildText;
    internal Label? UpgradeEffectLabel => _upgradeEffectText;
    internal Animator? DwellerAnimator => _dwellerAnimator;
    internal Animator? DwellerCapAnimator => _dwellerCapAnimator;
    internal SceneObject? UnlockedGroup => _unlockedUIContainer;
    internal SceneObject? StepBars => _dwellersProgressContainer;
    internal Image? ProductionBar => _productionProgressBar;
    internal Color BarColor => _defaultColor;
    internal Color BoostBarColor => _activeBoostColor;
    internal SceneObject? BagGroup => _bubbleContainer;
    internal Animator? BagAnimator => _bubbleAnimator;
    internal bool BubbleIsActive => _bubbleIsActive;
    internal SceneObject? ProductionBubbleObject => _productionBubble;
    internal BaseButton? ProductionBubbleButton => _btnProduction;
    internal Image? CollectorMarker => _autoCollect;
    internal IReadOnlyList<GameVfx> Vfx => _buildingVfx;

    // the figure answers the worker model once it takes the model's calls
    IWorkerView? IBuildingView.WorkerView => _worker;

    /// <summary>The world centre of the production bar, where milestone rewards start.</summary>
    public Vector3 ItemsSpawnPoint
    {
        get
        {
            // Without a living bar the building's own position is used, so rewards still have a
            // place to start from.
            if (_productionProgressBar == null || !_productionProgressBar.IsAlive) return WorldPosition;
            var r = _productionProgressBar.RectTransform.WorldRect;
            return new Vector3(r.Center, 0f);
        }
    }

    /// <summary>The bar's rectangle in world units.</summary>
    public Rect ItemsSpawnRect => _productionProgressBar?.RectTransform.WorldRect ?? default;

    /// <summary>
    /// A destroyed view answers zero rather than touching its transform, so a caller that still
    /// holds it gets a point and not an error.
    /// </summary>
    public Vector3 WorldPosition => IsAlive ? transform.Position : Vector3.Zero;

    /// <summary>
    /// Narrows the return type so that SetModel and Init can be chained. Binding alone changes
    /// nothing on the labels here; Init clears the caches and sets the switches for the new model.
    /// </summary>
    public override BuildingView SetModel(BuildingModel model)
    {
        base.SetModel(model);
        return this;
    }

    /// <summary>
    /// The interface wants a method without a result, so this explicit version forwards to the
    /// public one and drops the returned view. Init below does the same.
    /// </summary>
    void IBuildingView.SetModel(BuildingModel model) => SetModel(model);

    void IBuildingView.Init(Vector4 building, Vector4 silhouette, Vector2 nameplate, Vector2 bag, Vector2 productionBubble) =>
        Init(building, silhouette, nameplate, bag, productionBubble);

    public void SetActive(bool active) => SceneObject.SetActive(active);

    /// <summary>Places and resets the view for its act row; see the model's placement fields.</summary>
    public BuildingView Init(Vector4 position, Vector4 silhouettePosition, Vector2 nameplatePosition, Vector2 bagPosition, Vector2 productionBubblePosition)
    {
        // X and Y are the place and W is a turn about the vertical axis in degrees, so a W of 180
        // shows the sprite mirrored. Z is not read. The silhouette vector is laid out the same
        // way.
        transform.LocalPosition = new Vector3(position.X, position.Y, 0f);
        if (_building != null) _building.Transform.LocalEulerAngles = new Vector3(0f, position.W, 0f);

        // The tap area is a child of the canvas and the figure a child of the root. The canvas is
        // centred on the root with no size of its own, so the same coordinates put both on the
        // same spot.
        if (_btnWorker != null) _btnWorker.transform.LocalPosition = new Vector3(silhouettePosition.X, silhouettePosition.Y, 0f);
        if (_worker != null)
        {
            // the figure draws among the world sprites, so it stands beside the button rather than in it
            _worker.transform.LocalPosition = new Vector3(silhouettePosition.X, silhouettePosition.Y, 0f);
            _worker.transform.LocalEulerAngles = new Vector3(0f, silhouettePosition.W, 0f);
            var worker = WorkerOf(Type);
            // This must happen before UnlockUi runs further down, because UnlockUi decides by the
            // figure's type whether to show it at all. A figure that already has the right type is
            // left as it is.
            if (_worker.Type != worker) _worker.SetWorker(worker);
        }
        if (_autoCollect != null) _autoCollect.Transform.LocalEulerAngles = new Vector3(0f, position.W, 0f);
        // Puts the collector button on the side the figure is turned to: a silhouette W of 180
        // gives x = 55, a W of 0 gives x = -55, the place it was built at.
        if (_btnSetCollector?.RectTransform is { } collector)
            collector.AnchoredPosition = new Vector2(silhouettePosition.W > 0 ? 55f : -55f, 0f);

        SetLocal(_nameplate, nameplatePosition);
        SetLocal(_bubbleContainer, bagPosition);
        // The "+N" and the puff are no children of the bag, so they are placed by offsets from its
        // position. For a bag at (0, 300) the gain text goes to (0, 430) and the puff to (0, 380).
        SetLocal(_gainAnimator?.SceneObject, bagPosition + new Vector2(0f, 130f));
        SetLocal(_productionBubble, productionBubblePosition);
        PlaceEffect(VfxTypes.BubblePuff, bagPosition + new Vector2(0f, 80f));
        PlaceEffect(VfxTypes.UpgradeSparkles, nameplatePosition + new Vector2(0f, 60f));
        // Replaces the order given at build time with the one for this height. It needs the
        // position's Y as passed in, which is also the root's local Y.
        ApplyRank(position.Y);

        // The production bubble's listener is missing here because ActivateProductionBubble sets
        // it when that bubble is shown.
        _btnAddDweller?.SetListener(OnPressDweller);
        _btnBubble?.SetListener(OnPressBag);
        _btnWorker?.SetListener(OnPressedWorker);
        _btnSetCollector?.SetListener(OnPressSetCollector);

        // From here to ResetCaches the view is brought back to a blank state, so that nothing of
        // an earlier binding shows: no ad button, empty bars, no effect running.
        _btnAdBubble?.SceneObject.SetActive(false);
        if (_productionProgressBar != null) _productionProgressBar.FillAmount = 0f;
        if (_dwellerProgressBar != null) _dwellerProgressBar.Value = 0f;
        if (_increaseDwellerProgressBar != null) _increaseDwellerProgressBar.Value = 0f;
        foreach (var vfx in _buildingVfx) StopEffect(vfx);
        _workSmoke?.Stop();
        _workSmoke?.Clear();
        // Has to go back to false together with the Stop above. If it stayed true, a building that
        // is already producing would look unchanged to UpdateMe and its smoke would not start
        // again.
        _smoking = false;
        // Without this a new model with the same numbers as the last one would leave the labels as
        // they are, and the switches would keep a remembered state that may no longer match.
        ResetCaches();

        // OpenBuilding also plays the decoration effect, so it has to come after the loop that
        // stops the effects.
        if (Model.IsUnlock) OpenBuilding();
        else
        {
            SetBuildingSprite();
            UnlockUi();
            if (_buildText != null)
            {
                float price = Model[PriceKey];
                // A ruin with a price shows the price without its fraction, so 1250.9 is passed on
                // as 1250. A price of zero shows the word for building instead.
                _buildText.Text = price > 0
                    ? _currencyHash + TimeAndValuesDrawer.GetRoundedValueStr(MathF.Truncate(price))
                    : Localization.Localized(Tokens.build);
            }
        }

        // Keeps the milestone text's animation from running until ShowUpgradeEffect enables it.
        if (_dwellerCapAnimator != null) _dwellerCapAnimator.Enabled = false;
        ActivateBubbleArrow(false);
        ActivateNameplateArrow(false);
        // Follows the model: a bag that already holds income is shown at once, an empty one is
        // hidden.
        ActivateBubble(Model.IncomeTotalValue > 0);
        // May be null if no such model is registered yet; CollectorIsOpened then asks GameData
        // instead.
        _gameModel = ModelManager.Get<GameModel>();
        return this;
    }

    void IBuildingView.UpdateMe(float deltaTime) => UpdateMe(deltaTime);

    public override void UpdateMe(float deltaTime)
    {
        var model = Model;
        // An unbound view does nothing at all, not even the base update.
        if (model == null) return;
        // The cart needs only its bar and its income, and it leaves before the nameplate, smoke
        // and collector code. Its income is written in full digits of the current culture, while
        // town buildings use the shortened form.
        if (model.Type == BuildingTypes.GypsyCart)
        {
            if (_productionProgressBar != null) _productionProgressBar.FillAmount = model.ProductionTimerValue;
            if (_incomeValue != null && _incomeCache.Changed(model.IncomeValue))
                _incomeValue.Text = model.IncomeValue.ToString(CultureInfo.CurrentCulture);
            base.UpdateMe(deltaTime);
            return;
        }

        bool working = model.State == BuildingState.Production;
        // Acts on a change of state only. If the state goes from Production to another, working is
        // false while _smoking is still true, so Stop is called once and the following frames skip
        // the block.
        if (_workSmoke != null && working != _smoking)
        {
            _smoking = working;
            if (working) _workSmoke.Play();
            else _workSmoke.Stop();
        }
        // The bars are written every frame without a cache, since their values move constantly
        // while the labels seldom change.
        if (_dwellerProgressBar != null) _dwellerProgressBar.Value = model.DwellerProgressValue;
        if (_increaseDwellerProgressBar != null) _increaseDwellerProgressBar.Value = model.DwellerProgressIncreaseValue;
        if (_productionProgressBar != null) _productionProgressBar.FillAmount = model.ProductionTimerValue;
        // The null check has to stand first: Changed stores the number as shown, so it may be
        // asked only when a label is there to be written. The same holds for the labels below.
        if (_dwellerValue != null && _dwellersCache.Changed(model.Dwellers))
            _dwellerValue.Text = model.Dwellers.ToString(CultureInfo.CurrentCulture);
        if (_dwellerNamplate != null && _batchCache.Changed(model.NewDwellers))
            _dwellerNamplate.Text = "+" + model.NewDwellers.ToString(CultureInfo.CurrentCulture) + _dwellerHash;
        // Read through the prepared key, so looking up the price does not box the enum on each
        // frame.
        float price = model[PriceUpgradeKey];
        if (_dwellerPrice != null && _priceCache.Changed(price))
            _dwellerPrice.Text = _currencyHash + TimeAndValuesDrawer.GetRoundedValueStr(price);
        if (_incomeValue != null && _incomeCache.Changed(model.IncomeValue))
            _incomeValue.Text = TimeAndValuesDrawer.GetRoundedValueStr(model.IncomeValue);
        if (_totalIncomeValue != null && _totalCache.Changed(model.IncomeTotalValue))
            _totalIncomeValue.Text = TimeAndValuesDrawer.GetRoundedValueStr(model.IncomeTotalValue);

        if (_btnSetCollector != null)
        {
            // The button is offered only while a collector is still missing: the building is
            // unlocked, automatic collecting is at level 1 or more and the feature has been
            // opened. Once a collector is assigned this turns false and the marker below takes its
            // place.
            bool show = model.IsUnlock && !model.CollectorIsAssigned && model.AutoCollectLevel >= 1 && CollectorIsOpened();
            if (_setCollectorShown != (show ? 1 : 0))
            {
                _setCollectorShown = show ? 1 : 0;
                _btnSetCollector.SceneObject.SetActive(show);
            }
        }
        if (_autoCollect != null)
        {
            // The marker and the button above exclude each other, because one needs
            // CollectorIsAssigned and the other needs it to be false. Both are children of the
            // worker's button, so they also vanish when UnlockUi hides that button.
            bool show = model.IsUnlock && model.CollectorIsAssigned;
            if (_autoCollectShown != (show ? 1 : 0))
            {
                _autoCollectShown = show ? 1 : 0;
                _autoCollect.SceneObject.SetActive(show);
            }
        }
        base.UpdateMe(deltaTime);
    }

    /// <summary>
    /// Asks the game model kept by Init and falls back to the stored GameData when there was none.
    /// If neither exists the answer is false, so the button stays hidden.
    /// </summary>
    private bool CollectorIsOpened()
    {
        if (_gameModel != null) return _gameModel.HasFlag(MetaFlag.CollectorIsOpened);
        return ModelManager.Get<GameData>()?.HasFlag(MetaFlag.CollectorIsOpened) == true;
    }

    /// <summary>
    /// Turns the ruin into the finished building. The model must already report IsUnlock, because
    /// both calls below read it from there; with a locked model they would show the ruin again.
    /// </summary>
    public void OpenBuilding()
    {
        StartVfx(VfxTypes.Decoration);
        SetBuildingSprite();
        UnlockUi();
    }

    public void SetBuildingSprite()
    {
        if (Model == null) return;
        // Chooses the picture by lock state: the plain type name when unlocked, and the name with
        // "_ruined" when locked, for example "Building3_ruined".
        bool built = Model.IsUnlock;
        var renderer = _building?.GetComponent<SpriteRenderer>();
        if (renderer != null)
        {
            renderer.Sprite = built
                ? GameResourcesTools.GetBuildingSprite(Type)
                : GameResourcesTools.GetBuildingSprite(string.Format(CultureInfo.InvariantCulture, "{0}_ruined", Type));
        }
        // A ruin has no dwellers to count and no income, so the step bars and the income group are
        // hidden along with the change of sprite.
        _dwellersProgressContainer?.SetActive(built);
        IncomeGroup()?.SetActive(built);
    }

    // the object that groups the income label with its bar
    private SceneObject? IncomeGroup() => _incomeValue?.SceneObject.Parent;

    /// <summary>
    /// Brings the switches into line with the model's lock state. It can be called at any time, and
    /// an absent model counts as locked.
    /// </summary>
    public void UnlockUi()
    {
        bool unlocked = Model?.IsUnlock == true;
        _unlockedUIContainer?.SetActive(unlocked);
        // a building without a worker of its own keeps its figure slot empty
        bool hasWorker = _worker != null && _worker.Type != WorkerTypes.None;
        _btnWorker?.SceneObject.SetActive(unlocked && hasWorker);
        _worker?.SceneObject.SetActive(unlocked && hasWorker);
        ActivateDwellerText();
    }

    /// <summary>
    /// Swaps the two contents of the nameplate's right side: dweller price and batch for a
    /// building, build text for a ruin. They occupy the same place, so exactly one of the two sets
    /// may be visible.
    /// </summary>
    public void ActivateDwellerText()
    {
        bool built = Model?.IsUnlock == true;
        _dwellerPrice?.SceneObject.SetActive(built);
        _dwellerNamplate?.SceneObject.SetActive(built);
        if (_buildText == null) return;
        _buildText.SceneObject.SetActive(!built);
        // Puts the plain word back in place of the ruin's price while the label is hidden, so an
        // old price does not remain in it.
        if (built) _buildText.Text = Localization.Localized(Tokens.build);
    }

    public void ActivateBubble(bool flag)
    {
        // Only a repeated true is ignored, so a bag that is already out does not pop again. A
        // false always goes on: it hides the bag and plays the puff, even if the bag was hidden
        // before.
        if (flag && _bubbleIsActive) return;
        _bubbleIsActive = flag;
        _bubbleContainer?.SetActive(flag);
        if (flag) _bubbleAnimator?.Play(_bubbleAnimatorHash);
        StartVfx(VfxTypes.BubblePuff);
    }

    /// <summary>
    /// Shows the bubble and connects its button on the same occasion. The press goes to whatever
    /// model is bound at that moment.
    /// </summary>
    public void ActivateProductionBubble()
    {
        _productionBubble?.SetActive(true);
        _btnProduction?.SetListener(OnPressProduction);
    }

    public void DeactivateProductionBubble() => _productionBubble?.SetActive(false);

    public void ActivateBubbleArrow(bool flag)
    {
        // The flag is left alone when there is no arrow, so it never reports an arrow that cannot
        // be seen.
        if (_productionArrow == null) return;
        BubbleArrowIsActive = flag;
        _productionArrow.SetActive(flag);
    }

    public void ActivateNameplateArrow(bool flag)
    {
        if (_namePlateArrow == null) return;
        NameplateArrowIsActive = flag;
        _namePlateArrow.SetActive(flag);
    }

    public void ActivateCollectArrow(bool flag) => _collectArrow?.SetActive(flag);

    /// <summary>
    /// Changes the picture and the button together, so the plate looks pressable exactly when it
    /// is. Only the sprite is swapped; prices and counts stay as they are.
    /// </summary>
    public void SetNameplateInteractable(bool flag)
    {
        if (_nameplateImage != null)
            _nameplateImage.Sprite = GameResourcesTools.GetSprite(flag ? Tokens.NameplateActivated : Tokens.NameplateDeactivated);
        _btnAddDweller?.SetInteractable(flag);
    }

    /// <summary>
    /// Lifts the building and its interface to a given order, for example while it is under
    /// construction, and remembers the two old orders. Call it in pairs with ReturnSortingOrder: a
    /// second call in between would save the lifted orders as the ones to return to.
    /// </summary>
    public void SetOrderSorting(int orderBuildingLayer)
    {
        var renderer = _building?.GetComponent<SpriteRenderer>();
        _prevBuildingSortingOrder = renderer?.SortingOrder ?? 0;
        _prevUiSortingOrder = _uiCanvas?.SortingOrder ?? 0;
        if (renderer != null) renderer.SortingOrder = orderBuildingLayer;
        if (_uiCanvas != null) _uiCanvas.SortingOrder = orderBuildingLayer;
        FollowBuildingOrder();
    }

    /// <summary>
    /// Puts back what the last SetOrderSorting saved. Before any such call the saved orders are 0,
    /// which would put the building behind its own shadow at 9.
    /// </summary>
    public void ReturnSortingOrder()
    {
        var renderer = _building?.GetComponent<SpriteRenderer>();
        if (renderer != null) renderer.SortingOrder = _prevBuildingSortingOrder;
        if (_uiCanvas != null) _uiCanvas.SortingOrder = _prevUiSortingOrder;
        // The figure, smoke and scaffold keep no saved order of their own; they are worked out
        // again from the building's restored one.
        FollowBuildingOrder();
    }

    /// <summary>
    /// Plays the effect of this type and shows its sprites. The sound belongs to the type and not
    /// to the effect object, so it is heard even if no such effect is found. An effect that loops,
    /// such as the construction dust, runs until StopVfx.
    /// </summary>
    public void StartVfx(VfxTypes type)
    {
        // the finished building's confetti comes with its sting
        if (type == VfxTypes.AddBuilding) SoundManager.PlayEffect(GameAudio.NEW_BUILDING);
        var vfx = FindVfx(type);
        if (vfx == null) return;
        vfx.GetComponent<ParticleEffect>()?.Play();
        ShowProps(vfx, true);
    }

    public void StopVfx(VfxTypes type)
    {
        var vfx = FindVfx(type);
        if (vfx != null) StopEffect(vfx);
    }

    /// <summary>
    /// Switches the whole effect object off with its children, whereas StopVfx only stops the
    /// particles and hides the sprites.
    /// </summary>
    public void DeactivateVfx(VfxTypes type) => FindVfx(type)?.SceneObject.SetActive(false);

    /// <summary>
    /// The flag is set even where there is no ad button, so it records what was asked for and not
    /// what is visible.
    /// </summary>
    public void ActivateAdBubble(Action callback)
    {
        AdBubbleIsActive = true;
        if (_btnAdBubble == null) return;
        _btnAdBubble.SetListener(callback);
        _btnAdBubble.SceneObject.SetActive(true);
    }

    public void DeactivateAdBubble()
    {
        AdBubbleIsActive = false;
        _btnAdBubble?.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Recolours the bar only; its speed comes from the model through ProductionTimerValue.
    /// </summary>
    public void ActiveBoostView()
    {
        AdIsActive = true;
        if (_productionProgressBar != null) _productionProgressBar.Color = _activeBoostColor;
    }

    public void DeactivateBoostView()
    {
        AdIsActive = false;
        if (_productionProgressBar != null) _productionProgressBar.Color = _defaultColor;
    }

    public void ShowUpgradeEffect(string text)
    {
        SoundManager.PlayEffect(GameAudio.LEVEL_UP);
        if (_upgradeEffectText != null) _upgradeEffectText.Text = text;
        if (_dwellerCapAnimator != null)
        {
            // The animator has to be enabled before Play, since Init leaves it disabled.
            _dwellerCapAnimator.Enabled = true;
            _dwellerCapAnimator.Play(_dwellerCapAnimatorHash);
        }
        StartVfx(VfxTypes.UpgradeSparkles);
    }

    public void StartDwellerAnimator()
    {
        // A hidden building skips the pulse. ActiveSelf looks at the view's own switch and not at
        // those of its parents.
        if (!SceneObject.ActiveSelf) return;
        _dwellerAnimator?.Play(_dwellersAnimatorHash);
    }

    public void OnPressedWorker() => _worker?.OnPressedWorker();

    /// <summary>The worker whose own building this is (the first that is not a modifier), or None.</summary>
    public static WorkerTypes WorkerOf(BuildingTypes type)
        => State.Balance.GameBalance.Workers?.GetBuildingWorker(type) ?? WorkerTypes.None;

    /// <summary>
    /// Looks for the dialog at the press, so the view keeps no reference to a window. If there is
    /// none the press does nothing beyond a warning that is logged once.
    /// </summary>
    public void OnPressSetCollector()
    {
        var dialog = GameGUI.Find<ISetCollectorDialog>();
        if (dialog == null)
        {
            LogOnce.Warning("set collector dialog", "There is no dialog window to set a collector in");
            return;
        }
        dialog.OpenSetCollectorDialogWindow(Model);
    }

    /// <summary>
    /// These give callers the buttons themselves. Note the names: the production button is the one
    /// on the bag, not the one on the production bubble, and the collect button is the one that
    /// sets a collector.
    /// </summary>
    public BaseButton? GetProductionButton() => _btnBubble;
    public BaseButton? GetCollectButton() => _btnSetCollector;
    public BaseButton? GetDwellerButton() => _btnAddDweller;
    public BaseButton? GetAdBubbleButton() => _btnAdBubble;

    // the listeners read the model at the press, so a view bound again later calls its new model
    private void OnPressDweller()
    {
        // The model decides whether the purchase happens and the view learns it only from the
        // returned value, so a refused press stays silent.
        if (Model?.OnPressDwellerButton() == true) SoundManager.PlayEffect(GameAudio.BUY);
    }
    private void OnPressBag()
    {
        var model = Model;
        if (model == null) return;
        // Has to be read before the press, because OnPressBubble may empty the bag and the amount
        // would be gone.
        double amount = model.IncomeTotalValue;
        model.OnPressBubble();
        // the bag was emptied into the wallet: its amount rises from where the bag was
        if (amount > 0 && model.IncomeTotalValue == 0)
        {
            ShowGain(amount);
            SoundManager.PlayEffect(RECEIVE_COINS_SOUND);
        }
    }

    private void ShowGain(double amount)
    {
        // Both parts are needed: text without the animation would stay on the screen, and the
        // animation without text would show nothing.
        if (_gainText == null || _gainAnimator == null) return;
        _gainText.Text = "+" + TimeAndValuesDrawer.GetRoundedValueStr(amount);
        _gainText.Color = Type == BuildingTypes.GypsyCart ? POTION_COLOR : GOLD_TEXT;
        // hidden until the first collect; the rise fades it out again
        if (_gainAnimator.GetComponent<CanvasGroup>() is { } group) group.Alpha = 1f;
        _gainAnimator.Enabled = true;
        _gainAnimator.Play(_gainHash);
    }
    private void OnPressProduction() => Model?.OnPressedProductionBubble();

    /// <summary>
    /// Returns the first effect of the type, or null if the view has none. The list is short, so a
    /// plain search is enough.
    /// </summary>
    private GameVfx? FindVfx(VfxTypes type)
    {
        foreach (var vfx in _buildingVfx)
            if (vfx != null && vfx.Type == type) return vfx;
        return null;
    }

    /// <summary>
    /// Stops the particles and hides the sprites together, so a scaffold does not stay standing
    /// after the dust has gone.
    /// </summary>
    private static void StopEffect(GameVfx vfx)
    {
        vfx.GetComponent<ParticleEffect>()?.Stop();
        ShowProps(vfx, false);
    }

    // an effect's sprites (the scaffold) show only while it plays
    private static void ShowProps(GameVfx vfx, bool show)
    {
        // Looks at direct children only; a sprite nested deeper would not be switched.
        foreach (var child in vfx.SceneObject.Children)
            if (child.GetComponent<SpriteRenderer>() is { } prop) prop.Enabled = show;
    }

    /// <summary>
    /// Moves an effect that belongs to a part whose place is known only in Init, such as the bag or
    /// the nameplate.
    /// </summary>
    private void PlaceEffect(VfxTypes type, Vector2 at)
    {
        var vfx = FindVfx(type);
        if (vfx != null) vfx.transform.LocalPosition = new Vector3(at, 0f);
    }

    private static void SetLocal(SceneObject? obj, Vector2 position)
    {
        if (obj != null) obj.Transform.LocalPosition = new Vector3(position, 0f);
    }

    /// <summary>
    /// Makes the next UpdateMe write every label and switch again. A new cache or switch memory has
    /// to be added here too, or it will carry its old value over to the next binding.
    /// </summary>
    private void ResetCaches()
    {
        _incomeCache.Reset();
        _totalCache.Reset();
        _dwellersCache.Reset();
        _batchCache.Reset();
        _priceCache.Reset();
        _setCollectorShown = -1;
        _autoCollectShown = -1;
    }

    /// <summary>
    /// Sorting by height: lower on the map draws in front. Building sprites take 10 + 2 x rank, the figure one
    /// above, the interface 40 + rank; 60 is kept for a building under construction.
    /// </summary>
    public void ApplyRank(float worldY)
    {
        // For example, a Y of 2000 gives rank 5, so the building draws at 20, its figure at 21 and
        // its interface at 45.
        int rank = SortingRank(worldY);
        var renderer = _building?.GetComponent<SpriteRenderer>();
        if (renderer != null) renderer.SortingOrder = BUILDING_ORDER + 2 * rank;
        if (_uiCanvas != null) _uiCanvas.SortingOrder = UI_ORDER + rank;
        // The shadow is a sibling of the sprite and is found by name under their common parent. It
        // gets 9 at every rank, one below the lowest building, so no shadow falls over a
        // neighbour's sprite.
        var shadow = _building?.Parent?.Find(SHADOW_NAME)?.GetComponent<SpriteRenderer>();
        if (shadow != null) shadow.SortingOrder = BUILDING_ORDER - 1;
        FollowBuildingOrder();
    }

    /// <summary>
    /// The three numbers depend on each other. At the highest rank, 14, a building draws at 10 + 28
    /// = 38 and its figure at 39, just under the lowest interface at 40. One more rank would put a
    /// building level with that interface.
    /// </summary>
    public const int BUILDING_ORDER = 10;
    public const int UI_ORDER = 40;
    public const int MAX_RANK = 14;
    /// <summary>Effects draw over the building and its interface, even during construction.</summary>
    public const int EFFECT_ORDER = 62;
    /// <summary>
    /// The height that gives rank 0. Each 215 units further down adds one rank, so buildings closer
    /// together than that can share a rank.
    /// </summary>
    private const float RANK_TOP = 3150f;
    private const float RANK_STEP = 215f;
    private const string SHADOW_NAME = "Shadow";

    /// <summary>
    /// Rounds to the nearest rank and then limits it. A Y of 3150 or more gives 0; a Y of 0 gives
    /// 3150 / 215 = 14.65, which rounds to 15 and is cut to 14.
    /// </summary>
    public static int SortingRank(float worldY) => Math.Clamp((int)MathF.Round((RANK_TOP - worldY) / RANK_STEP), 0, MAX_RANK);

    /// <summary>
    /// Places everything that has to sit directly on the building one order above its sprite. Call
    /// it after each change of the sprite's order, as ApplyRank, SetOrderSorting and
    /// ReturnSortingOrder do; otherwise the figure or the scaffold can end up behind the building.
    /// </summary>
    private void FollowBuildingOrder()
    {
        var renderer = _building?.GetComponent<SpriteRenderer>();
        if (renderer == null) return;
        if (_workerRenderer != null) _workerRenderer.SortingOrder = renderer.SortingOrder + 1;
        _worker?.SetSortingOrder(renderer.SortingOrder + 1);
        if (_workSmoke != null) _workSmoke.SortingOrder = renderer.SortingOrder + 1;
        // Only the scaffold's sprites follow the building. The dust of the same effect keeps
        // EFFECT_ORDER, so at a building order of 60 the scaffold draws at 61 and the dust at 62,
        // over it.
        var scaffold = FindVfx(VfxTypes.UnderConstruction);
        if (scaffold == null) return;
        foreach (var child in scaffold.SceneObject.Children)
            if (child.GetComponent<SpriteRenderer>() is { } prop) prop.SortingOrder = renderer.SortingOrder + 1;
    }

    /// <summary>The last number a label was written with.</summary>
    private sealed class LabelCache
    {
        private double _value;
        private bool _set;

        /// <summary>
        /// Answers whether the label has to be written and stores the value in the same step, so a
        /// caller that gets true must write it. Equals is used instead of == so that a NaN counts
        /// as equal to itself and is not written again every frame.
        /// </summary>
        public bool Changed(double value)
        {
            if (_set && _value.Equals(value)) return false;
            _set = true;
            _value = value;
            return true;
        }

        /// <summary>
        /// Clears only the flag; the old value may stay, because it is not looked at until the flag
        /// is set again.
        /// </summary>
        public void Reset() => _set = false;
    }

    // ---- builders ----

    /// <summary>Size of each town building: the width of its nameplate area and the height of its sprite's top.</summary>
    public readonly record struct Footprint(float Width, float Height);

    /// <summary>Per-type sizes of the shared layout (the art's bodies grow from Building1 to Building10).</summary>
    public static Footprint FootprintOf(BuildingTypes type) => type switch
    {
        BuildingTypes.Building1 => new(300, 270),
        BuildingTypes.Building2 => new(310, 300),
        BuildingTypes.Building3 => new(300, 330),
        BuildingTypes.Building4 => new(330, 300),
        BuildingTypes.Building5 => new(340, 340),
        BuildingTypes.Building6 => new(350, 320),
        BuildingTypes.Building7 => new(320, 360),
        BuildingTypes.Building8 => new(370, 340),
        BuildingTypes.Building9 => new(360, 370),
        BuildingTypes.Building10 => new(380, 360),
        BuildingTypes.GypsyCart => new(300, 230),
        _ => new(330, 320),
    };

    /// <summary>The town types that have a template of their own.</summary>
    public static readonly BuildingTypes[] TownTypes =
    {
        BuildingTypes.Building1, BuildingTypes.Building2, BuildingTypes.Building3, BuildingTypes.Building4, BuildingTypes.Building5,
        BuildingTypes.Building6, BuildingTypes.Building7, BuildingTypes.Building8, BuildingTypes.Building9, BuildingTypes.Building10,
    };

    /// <summary>The template builder of a town building type.</summary>
    public static Func<BuildingView> Builder(BuildingTypes type) => () => Build(type);

    /// <summary>A town building: sprite with shadow, nameplate, bars, bag bubble, ad bubble, collector, figure, arrows and effects.</summary>
    public static BuildingView Build(BuildingTypes type)
    {
        // The width sets the size of the shadow and the scaffold, and the height sets how far up
        // the effects sit.
        var size = FootprintOf(type);
        var root = new SceneObject("BuildingView" + type);
        var view = root.AddComponent<BuildingView>();
        view.Type = type;
        view._defaultColor = TownLayout.PRODUCTION_COLOR;
        view._activeBoostColor = TownLayout.BOOST_COLOR;

        Parts.BuildingSprite(view, root, type);
        var canvas = TownLayout.WorldCanvas(root);
        view._uiCanvas = canvas.Object.GetComponent<Canvas>();

        // the worker first, so the nameplate and bubbles lie over it
        Parts.Worker(view, canvas, size);
        Parts.Nameplate(view, canvas, size);
        Parts.BagBubble(view, canvas);
        Parts.ProductionBubble(view, canvas);
        // Has to follow Nameplate, because the ad button is hung on the plate which that call
        // creates.
        Parts.AdBubble(view, view._nameplate!, size);
        Parts.Effects(view, root, size);
        Parts.WorkSmoke(view, root, type);
        // Comes last because it reaches the sprite, canvas, figure, smoke and scaffold made above.
        // A height of 0 gives the highest rank, 14, and stands only until Init passes the real
        // height.
        view.ApplyRank(0f);
        return view;
    }

    /// <summary>The cart inside a location: sprite, production bar, plain income, production and ad bubbles; no nameplate.</summary>
    public static BuildingView BuildCart(SceneObject parent, Vector2 position)
    {
        var root = new SceneObject("GypsyCart", parent: parent);
        root.Transform.LocalPosition = new Vector3(position, 0f);
        var view = root.AddComponent<BuildingView>();
        view.Type = BuildingTypes.GypsyCart;
        view._defaultColor = TownLayout.POTION_COLOR;
        view._activeBoostColor = TownLayout.BOOST_COLOR;
        Parts.BuildingSprite(view, root, BuildingTypes.GypsyCart);
        // The shared sprite builder starts every building as a ruin; the cart is shown whole from
        // the start, so its sprite is replaced here.
        view._building!.GetComponent<SpriteRenderer>()!.Sprite = GameResourcesTools.GetBuildingSprite(BuildingTypes.GypsyCart);
        var canvas = TownLayout.WorldCanvas(root);
        view._uiCanvas = canvas.Object.GetComponent<Canvas>();
        Parts.CartBar(view, canvas);
        Parts.ProductionBubble(view, canvas);
        view._productionBubble!.Transform.LocalPosition = new Vector3(0f, TownLayout.CART_BUBBLE_Y, 0f);
        // Needs CartBar to have run, because the group is found by going up from the production
        // bar. The cart has no nameplate to carry the ad button.
        Parts.AdBubble(view, Parts.CartBarGroup(view)!, FootprintOf(BuildingTypes.GypsyCart));
        Parts.Effects(view, root, FootprintOf(BuildingTypes.GypsyCart));
        view.ApplyRank(position.Y);
        return view;
    }

    /// <summary>The builders of the view's parts, sized per type: each sets the references of what it makes.</summary>
    private static class Parts
    {
        public static void BuildingSprite(BuildingView view, SceneObject root, BuildingTypes type)
        {
            var size = BuildingView.FootprintOf(type);
            // This name has to stay equal to SHADOW_NAME, by which ApplyRank finds the object
            // again.
            var shadow = new SceneObject("Shadow", parent: root);
            // Stretches the 128-wide shadow picture to 1.15 times the building's width: for a
            // width of 300 that is 345 / 128, about 2.7.
            shadow.Transform.LocalScale = new Vector3(size.Width * 1.15f / 128f, 1.6f, 1f);
            shadow.AddComponent<SpriteRenderer>().Sprite = Art(SHADOW_SPRITE);

            var building = new SceneObject("Building", parent: root);
            var renderer = building.AddComponent<SpriteRenderer>();
            // Shows the ruin until SetBuildingSprite picks the picture by the model's state.
            renderer.Sprite = GameResourcesTools.GetBuildingSprite(type + "_ruined");
            view._building = building;
        }

        private static UiNode Text(UiNode parent, string name, string text, float size, Color color, Alignment align)
        {
            return parent.AddChild(name).Label(text, size, color, align, l =>
            {
                l.RichText = true;
                l.WordWrap = false;
                l.AutoSize = true;
                // shrinking to fit stops at the size that stays legible in the narrowest window
                l.MinFontSize = MathF.Min(size, MathF.Max(size * 0.6f, MIN_LEGIBLE));
            });
        }

        private static T Button<T>(UiNode node, Image? image) where T : BaseButton, new()
        {
            // The engine's button must be on the node first, because the wrapper added after it
            // takes its reference from there. The image may be null, as for the worker's invisible
            // tap area.
            node.Button();
            var button = node.Object.AddComponent<T>();
            button._button = node.Object.GetComponent<Engine.Ui.Button>();
            button._image = image;
            return button;
        }

        private static SceneObject Arrow(UiNode parent, float y)
        {
            // Taps pass through the arrow to the button it marks, since it takes no raycasts
            // itself.
            var arrow = parent.AddChild("Arrow").Anchor(0.5f, 1f).Pivot(0.5f, 0f).Position(0f, y).Size(96f, 128f)
                .Image(Color.White, configure: i => { i.Sprite = Art(ARROW_SPRITE); i.RaycastTarget = false; i.PreserveAspect = true; });
            // the kit's arrow points up: turned to point at what it marks
            arrow.Rotation(180f);
            arrow.Object.SetActive(false);
            return arrow.Object;
        }

        /// <summary>
        /// Returns the fill and not the track, since the fill is what the view moves and recolours.
        /// The track comes out through node, so that the icon and the label can be hung on it.
        /// </summary>
        private static Image Bar(UiNode parent, string name, float w, float h, Color fill, out UiNode node)
        {
            node = parent.AddChild(name).Size(w, h).Image(TRACK_COLOR, configure: i => { i.Sprite = Art(FILL_SPRITE); i.Type = ImageType.Sliced; i.RaycastTarget = false; });
            Image? image = null;
            node.AddChild("Fill").Stretch(5f).Image(fill, configure: i =>
            {
                i.Sprite = Art(FILL_SPRITE);
                i.Type = ImageType.Filled;
                i.FillMethod = FillMethod.Horizontal;
                i.FillAmount = 0f;
                i.RaycastTarget = false;
                // Carries the image out of the callback; the return below relies on the callback
                // having run by then.
                image = i;
            });
            return image!;
        }

        // the small picture of what a bar counts, at its left end
        private static void BarIcon(UiNode bar, string sprite, float size) =>
            bar.AddChild("Icon").Anchor(0f, 0.5f).Pivot(0.5f, 0.5f).Position(size * 0.5f - 6f, 0f).Size(size, size)
                .Image(Color.White, configure: i => { i.Sprite = Art(sprite); i.RaycastTarget = false; i.PreserveAspect = true; });

        private static Slider StepSlider(UiNode parent, string name, Color fill)
        {
            var node = parent.AddChild(name).Stretch(4f).Slider(0f, fill, null, SliderDirection.LeftToRight, FILL_SPRITE);
            // The slider only displays a value. With raycasts off on all its images it takes no
            // taps from the plate around it.
            foreach (var img in node.Object.GetComponentsInChildren<Image>()) img.RaycastTarget = false;
            // Relies on the slider's first child being its fill.
            var fillImage = node.Object.Children[0].GetComponent<Image>()!;
            fillImage.Sprite = Art(FILL_SPRITE);
            fillImage.Type = ImageType.Sliced;
            return node.Object.GetComponent<Slider>()!;
        }

        public static void Nameplate(BuildingView view, UiNode canvas, BuildingView.Footprint size)
        {
            // the plate takes the dweller button's taps; its picture is wider than the plate's own shape
            var plate = canvas.AddChild("Nameplate").Anchor(0.5f, 0.5f).Size(NAMEPLATE_W, NAMEPLATE_H)
                .Image(Color.Clear);
            // The picture is larger than the plate, about 455 x 273 against 400 x 120, and takes
            // no raycasts, so taps count only on the plate's own area.
            var background = plate.AddChild("Background").Anchor(0.5f, 0.5f).Size(NAMEPLATE_W / 0.88f, NAMEPLATE_H / 0.44f)
                .Image(Color.White, configure: i =>
                {
                    i.Sprite = GameResourcesTools.GetSprite(Tokens.NameplateDeactivated);
                    i.RaycastTarget = false;
                });
            view._nameplate = plate.Object;
            view._nameplateImage = background.Object.GetComponent<Image>();
            // The button sits on the plate, but the picture handed to it is the background, since
            // the plate's own image is invisible.
            view._btnAddDweller = Button<BaseButton>(plate, view._nameplateImage);
            view._dwellerAnimator = plate.Add<Animator>(a => a.AddState("btnDwellers", AnimatorClip.Pulse(0.35f, 1.12f, loop: false))).Object.GetComponent<Animator>();

            // the content keeps inside the plate's paper, between the studs at its ends
            plate.AddChild("DwellerIcon").Anchor(0f, 0.5f).Pivot(0f, 0.5f).Position(PLATE_INSET, 0f).Size(60f, 60f)
                .Image(Color.White, configure: i => { i.Sprite = Art("DwellerDark"); i.RaycastTarget = false; i.PreserveAspect = true; });
            // Starts 66 units after the inset: 60 for the icon and 6 of space.
            view._dwellerValue = Text(plate, "Dwellers", "0", 48f, INK, Alignment.MiddleLeft).Anchor(0f, 0.5f).Pivot(0f, 0.5f)
                .Position(PLATE_INSET + 66f, 0f).Size(96f, 64f).Object.GetComponent<Label>();
            // The price stands on the plate's middle line and the batch size hangs below it, both
            // against the right edge. That comes from the opposite vertical pivots, 0 here and 1
            // for the batch.
            view._dwellerPrice = Text(plate, "Price", "", 40f, INK, Alignment.MiddleRight).Anchor(1f, 0.5f).Pivot(1f, 0f)
                .Position(-PLATE_INSET, -4f).Size(190f, 40f).Object.GetComponent<Label>();
            // 36 units stay above 11 pixels in the narrowest window (400 wide)
            view._dwellerNamplate = Text(plate, "Batch", "", 36f, INK, Alignment.MiddleRight).Anchor(1f, 0.5f).Pivot(1f, 1f)
                .Position(-PLATE_INSET, -2f).Size(190f, 36f).Object.GetComponent<Label>();
            // a ruin's price stands where a building's dweller price does, clear of the dweller count
            view._buildText = Text(plate, "Build", "", 48f, INK, Alignment.MiddleRight).Anchor(1f, 0.5f).Pivot(1f, 0.5f)
                .Position(-PLATE_INSET, 0f).Size(200f, 64f).Object.GetComponent<Label>();
            view._namePlateArrow = Arrow(plate, 10f);

            var steps = plate.AddChild("DwellerBars").Anchor(0.5f, 0f).Pivot(0.5f, 1f).Position(0f, -6f).Size(BAR_W - 40f, STEP_BAR_H)
                .Image(TRACK_COLOR, configure: i => { i.Sprite = Art(FILL_SPRITE); i.Type = ImageType.Sliced; i.RaycastTarget = false; });
            view._dwellersProgressContainer = steps.Object;
            // The preview is made first so that the step bar lies over it. With a step of 0.4 and
            // a preview of 0.6, only the part from 0.4 to 0.6 shows the preview colour.
            view._increaseDwellerProgressBar = StepSlider(steps, "Preview", PREVIEW_COLOR);
            view._dwellerProgressBar = StepSlider(steps, "Step", STEP_COLOR);
            BarIcon(steps, "Dweller", STEP_BAR_H + 20f);

            // narrower than the plate, so the figure beside the building stands clear of it
            var unlocked = plate.AddChild("Unlocked").Anchor(0.5f, 1f).Pivot(0.5f, 0f).Position(0f, 14f).Size(PRODUCTION_BAR_W, BAR_H);
            // The production bar and the income label are inside this group, so UnlockUi hides
            // them with one switch.
            view._unlockedUIContainer = unlocked.Object;
            view._productionProgressBar = Bar(unlocked, "Production", PRODUCTION_BAR_W, BAR_H, PRODUCTION_COLOR, out var bar);
            bar.Stretch();
            BarIcon(bar, "Soft", BAR_H - 4f);
            view._incomeValue = Text(bar, "Income", "", LABEL, Color.White, Alignment.MiddleCenter).Stretch(4f)
                .Offsets(new Vector2(BAR_H, 4f), new Vector2(-4f, -4f)).Object.GetComponent<Label>();

            var effect = canvas.AddChild("UpgradeEffect").Anchor(0.5f, 0.5f).Size(240f, 80f);
            view._upgradeEffectText = Text(effect, "Text", "", 64f, GOLD_TEXT, Alignment.MiddleCenter).Stretch().Object.GetComponent<Label>();
            view._dwellerCapAnimator = effect.Add<Animator>(a => a.AddState("DwellerCap", AnimatorClip.Rise(1.2f, 90f))).Object.GetComponent<Animator>();
            // the milestone text rises from just above the production bar
            effect.Object.SetParent(plate.Object, false);
            effect.Anchor(0.5f, 1f).Pivot(0.5f, 0f).Position(0f, BAR_H + 30f);
        }

        public static void BagBubble(BuildingView view, UiNode canvas)
        {
            var group = canvas.AddChild("BagBubble").Anchor(0.5f, 0.5f).Size(BUBBLE_W, BUBBLE_H);
            view._bubbleContainer = group.Object;
            var bag = group.AddChild("Bag").Stretch().Image(Color.White, configure: i => { i.Sprite = Art(BAG_SPRITE); i.PreserveAspect = true; });
            view._btnBubble = Button<BaseButton>(bag, bag.Object.GetComponent<Image>());
            // Hangs from the bag's lower edge and overlaps it by 8 units. It is a child of the
            // group, so the total appears and disappears with the bag.
            var pill = group.AddChild("Total").Anchor(0.5f, 0f).Pivot(0.5f, 1f).Position(0f, 8f).Size(200f, 56f)
                .Image(PILL_COLOR, configure: i => { i.Sprite = Art(FILL_SPRITE); i.Type = ImageType.Sliced; i.RaycastTarget = false; });
            view._totalIncomeValue = Text(pill, "Value", "", LABEL, Color.White, Alignment.MiddleCenter).Stretch(4f).Object.GetComponent<Label>();
            view._productionArrow = Arrow(group, 0f);
            view._bubbleAnimator = group.Add<Animator>(a => a.AddState("btnBagBubble", AnimatorClip.Pop(0.35f, 1.2f))).Object.GetComponent<Animator>();
            // Matches the initial false of _bubbleIsActive; ActivateBubble keeps the two in step
            // afterwards.
            group.Object.SetActive(false);

            // the "+N" of a collect, beside the bag rather than in it: the bag hides as it is emptied
            // on a dark pill so it reads over grass and the puff of the bag
            var gain = canvas.AddChild("Gain").Anchor(0.5f, 0.5f).Size(230f, 96f)
                .Image(PILL_COLOR, configure: i => { i.Sprite = Art(FILL_SPRITE); i.Type = ImageType.Sliced; i.RaycastTarget = false; });
            // Invisible until ShowGain sets the alpha to 1. It never blocks raycasts, so the bag
            // and whatever else lies under it can be tapped while the text rises.
            gain.Add<CanvasGroup>(g => { g.BlocksRaycasts = false; g.Alpha = 0f; });
            view._gainText = Text(gain, "Text", "", 72f, GOLD_TEXT, Alignment.MiddleCenter).Stretch(6f).Object.GetComponent<Label>();
            view._gainText!.Font = UiFont.Bold;
            var rise = gain.Add<Animator>(a => a.AddState("Gain", AnimatorClip.Rise(1.1f, 140f))).Object.GetComponent<Animator>()!;
            rise.Enabled = false;
            view._gainAnimator = rise;
        }

        /// <summary>
        /// Shared by town buildings and the cart. Init places it for a bound view, and BuildCart
        /// gives it a first height above the cart's bar.
        /// </summary>
        public static void ProductionBubble(BuildingView view, UiNode canvas)
        {
            var group = canvas.AddChild("ProductionBubble").Anchor(0.5f, 0.5f).Size(BUBBLE_W, BUBBLE_H);
            view._productionBubble = group.Object;
            var potion = group.AddChild("Potion").Stretch().Image(Color.White, configure: i => { i.Sprite = Art(POTION_SPRITE); i.PreserveAspect = true; });
            view._btnProduction = Button<BaseButton>(potion, potion.Object.GetComponent<Image>());
            group.Object.SetActive(false);
        }

        public static void AdBubble(BuildingView view, SceneObject parent, BuildingView.Footprint size)
        {
            // Hangs to the left of its parent with a gap of 16 units: the anchor is the parent's
            // left edge and the pivot the button's right one.
            var node = UiBuilder.Node("AdBubble", parent).Anchor(0f, 0.5f).Pivot(1f, 0.5f).Position(-16f, 40f).Size(130f, 148f)
                .Image(Color.White, configure: i => { i.Sprite = Art(AD_SPRITE); i.PreserveAspect = true; });
            view._btnAdBubble = Button<BaseButton>(node, node.Object.GetComponent<Image>());
            node.Object.SetActive(false);
        }

        /// <summary>
        /// Makes the tap area on the canvas and the figure under the root, next to the canvas. That
        /// lets the figure be sorted between the building's sprite and the interface.
        /// </summary>
        public static void Worker(BuildingView view, UiNode canvas, BuildingView.Footprint size)
        {
            // the tap area of the figure; the figure itself draws among the world sprites
            var button = canvas.AddChild("WorkerButton").Anchor(0.5f, 0.5f).Pivot(0.5f, 0f).Size(130f, 210f).Image(Color.Clear);
            view._btnWorker = Button<BaseButton>(button, null);
            var figure = new SceneObject("Worker", parent: canvas.Object.Parent);
            view._worker = figure.AddComponent<WorkerView>();
            view._workerRenderer = WorkerView.AddFigure(figure);

            // Both this button and the marker below are children of the worker's tap area, so they
            // move with it. They start hidden, and UpdateMe decides which of them is shown.
            var collector = button.AddChild("SetCollector").Anchor(0.5f, 1f).Pivot(0.5f, 0f).Position(-55f, 0f).Size(110f, 110f)
                .Image(Color.White, configure: i => { i.Sprite = Art(SET_COLLECTOR_SPRITE); i.PreserveAspect = true; });
            view._btnSetCollector = Button<BaseButton>(collector, collector.Object.GetComponent<Image>());
            view._collectArrow = Arrow(collector, 0f);
            collector.Object.SetActive(false);

            var marker = button.AddChild("Collector").Anchor(0.5f, 1f).Pivot(0.5f, 0f).Position(0f, 0f).Size(84f, 98f)
                .Image(Color.White, configure: i => { i.Sprite = Art(MARKER_SPRITE); i.PreserveAspect = true; i.RaycastTarget = false; });
            view._autoCollect = marker.Object.GetComponent<Image>();
            marker.Object.SetActive(false);
        }

        public static void CartBar(BuildingView view, UiNode canvas)
        {
            var group = canvas.AddChild("CartBar").Anchor(0.5f, 0.5f).Position(0f, CART_BAR_Y).Size(BAR_W - 60f, BAR_H);
            view._productionProgressBar = Bar(group, "Production", BAR_W - 60f, BAR_H, POTION_COLOR, out var bar);
            bar.Stretch();
            view._incomeValue = Text(bar, "Income", "", LABEL, Color.White, Alignment.MiddleCenter).Stretch(4f).Object.GetComponent<Label>();
        }

        /// <summary>
        /// Goes up from the fill to its track and from there to the "CartBar" group, so it depends
        /// on the nesting that Bar and CartBar create.
        /// </summary>
        public static SceneObject? CartBarGroup(BuildingView view) => view._productionProgressBar?.SceneObject.Parent?.Parent;

        /// <summary>
        /// Makes the five effects that are looked up by type. The heights are shares of the
        /// building's height: at 270 the dust rises from 81 and the confetti bursts at 135. The
        /// puff and the sparkles start at zero because Init moves them to the bag and the
        /// nameplate.
        /// </summary>
        public static void Effects(BuildingView view, SceneObject root, BuildingView.Footprint size)
        {
            float w = size.Width, h = size.Height;
            // The only one of the five that loops, so it needs a StopVfx to end. At 16 a second
            // and at most 1.6 seconds of life about 26 puffs are alive, within the limit of 40.
            var dust = Effect(view, root, VfxTypes.UnderConstruction, new Vector2(0f, h * 0.3f), new ParticleSettings
            {
                Loop = true, Duration = 1f, Rate = 16f, LifetimeMin = 0.9f, LifetimeMax = 1.6f, SpeedMin = 30f, SpeedMax = 110f,
                Direction = 90f, Spread = 200f, StartSize = 70f, EndSize = 150f, MaxParticles = 40,
                StartColor = new Color(0.95f, 0.92f, 0.85f, 0.9f), EndColor = new Color(0.9f, 0.86f, 0.78f, 0f), Sprite = Art(DUST_SPRITE), Seed = 3,
            });
            var scaffold = new SceneObject("Scaffold", parent: dust.SceneObject);
            // Cancels the dust's height, so the scaffold stands on the building's origin. Its size
            // follows the width: 1 at 300, about 1.23 at 370.
            scaffold.Transform.LocalPosition = new Vector3(0f, -h * 0.3f, 0f);
            scaffold.Transform.LocalScale = new Vector3(w / 300f, w / 300f, 1f);
            var prop = scaffold.AddComponent<SpriteRenderer>();
            prop.Sprite = Art(SCAFFOLD_SPRITE);
            // Hidden until StartVfx shows the effect's sprites through ShowProps.
            prop.Enabled = false;

            Effect(view, root, VfxTypes.AddBuilding, new Vector2(0f, h * 0.5f), new ParticleSettings
            {
                Duration = 0.6f, Bursts = new[] { new ParticleBurst(0f, 36) }, LifetimeMin = 0.8f, LifetimeMax = 1.4f, SpeedMin = 220f, SpeedMax = 520f,
                Direction = 90f, Spread = 150f, Gravity = new Vector2(0f, -520f), StartSize = 34f, EndSize = 22f, MaxParticles = 40,
                EndColor = new Color(1f, 1f, 1f, 0f), Sprite = Art(EffectArt.Confetti[0]), Seed = 5,
            });
            Effect(view, root, VfxTypes.Decoration, new Vector2(0f, h * 0.55f), new ParticleSettings
            {
                Duration = 0.5f, Bursts = new[] { new ParticleBurst(0f, 18) }, LifetimeMin = 0.6f, LifetimeMax = 1.1f, SpeedMin = 60f, SpeedMax = 200f,
                StartSize = 44f, EndSize = 10f, MaxParticles = 24, EndColor = new Color(1f, 1f, 1f, 0f), Sprite = Art(TWINKLE_SPRITE), Seed = 7,
            });
            Effect(view, root, VfxTypes.BubblePuff, Vector2.Zero, new ParticleSettings
            {
                Duration = 0.3f, Bursts = new[] { new ParticleBurst(0f, 8) }, LifetimeMin = 0.3f, LifetimeMax = 0.5f, SpeedMin = 80f, SpeedMax = 160f,
                StartSize = 40f, EndSize = 90f, MaxParticles = 10, EndColor = new Color(1f, 1f, 1f, 0f), Sprite = Art(SMOKE_SPRITE), Seed = 11,
            });
            Effect(view, root, VfxTypes.UpgradeSparkles, Vector2.Zero, new ParticleSettings
            {
                Duration = 0.5f, Bursts = new[] { new ParticleBurst(0f, 22) }, LifetimeMin = 0.5f, LifetimeMax = 1f, SpeedMin = 120f, SpeedMax = 300f,
                Direction = 90f, Spread = 180f, StartSize = 40f, EndSize = 12f, MaxParticles = 24, EndColor = new Color(1f, 0.9f, 0.4f, 0f),
                Sprite = Art(SPARK_SPRITE), Seed = 13,
            });
        }

        // soft puffs that rise and drift with the wind from high on the roof, a few at a time
        public static void WorkSmoke(BuildingView view, SceneObject root, BuildingTypes type)
        {
            // A building without a smoke point gets a work sign instead. If it has no work point
            // either, _workSmoke stays null and UpdateMe skips the switching.
            if (BuildingArt.SmokePoint(type.ToString()) is not { } at)
            {
                WorkSign(view, root, type);
                return;
            }
            var obj = new SceneObject("WorkSmoke", parent: root);
            obj.Transform.LocalPosition = new Vector3(at, 0f);
            var particles = obj.AddComponent<ParticleEffect>();
            particles.Settings = new ParticleSettings
            {
                Loop = true, Duration = 1f, Rate = 1.8f, LifetimeMin = 2.6f, LifetimeMax = 3.4f, SpeedMin = 40f, SpeedMax = 60f,
                Direction = 90f, Spread = 20f, Gravity = new Vector2(16f, 0f), StartSize = 44f, EndSize = 150f, MaxParticles = 10,
                StartColor = new Color(0.94f, 0.94f, 0.96f, 0.9f), EndColor = new Color(0.85f, 0.86f, 0.9f, 0f), Sprite = Art(DUST_SPRITE),
                Seed = 23 + (int)type,
            };
            view._workSmoke = particles;
        }

        // the buildings without a chimney: flour dust off the mill's sails, a golden shimmer at the temple's
        // bell, sparks streaming from the keep's flag; the same switch as the smoke turns them on and off
        private static void WorkSign(BuildingView view, SceneObject root, BuildingTypes type)
        {
            if (BuildingArt.WorkPoint(type.ToString()) is not { } at) return;
            // The last case takes any other type that has a work point. All three settings loop,
            // because UpdateMe ends them by calling Stop when production ends.
            var settings = type switch
            {
                BuildingTypes.Building2 => new ParticleSettings
                {
                    Loop = true, Duration = 1f, Rate = 2.4f, LifetimeMin = 1.6f, LifetimeMax = 2.2f, SpeedMin = 50f, SpeedMax = 90f,
                    Direction = 0f, Spread = 180f, Gravity = new Vector2(20f, -30f), StartSize = 26f, EndSize = 70f, MaxParticles = 8,
                    StartColor = new Color(1f, 0.98f, 0.9f, 0.85f), EndColor = new Color(1f, 0.98f, 0.9f, 0f), Sprite = Art(DUST_SPRITE), Seed = 23 + (int)type,
                },
                BuildingTypes.Building9 => new ParticleSettings
                {
                    Loop = true, Duration = 1f, Rate = 2f, LifetimeMin = 1f, LifetimeMax = 1.6f, SpeedMin = 10f, SpeedMax = 30f,
                    Direction = 90f, Spread = 180f, StartSize = 34f, EndSize = 6f, MaxParticles = 6,
                    StartColor = new Color(1f, 0.92f, 0.5f, 1f), EndColor = new Color(1f, 0.85f, 0.3f, 0f), Sprite = Art(TWINKLE_SPRITE), Seed = 23 + (int)type,
                },
                _ => new ParticleSettings
                {
                    Loop = true, Duration = 1f, Rate = 2.2f, LifetimeMin = 1.2f, LifetimeMax = 1.8f, SpeedMin = 40f, SpeedMax = 70f,
                    Direction = 0f, Spread = 30f, Gravity = new Vector2(0f, 20f), StartSize = 24f, EndSize = 6f, MaxParticles = 6,
                    StartColor = new Color(1f, 0.9f, 0.45f, 1f), EndColor = new Color(1f, 0.8f, 0.3f, 0f), Sprite = Art(SPARK_SPRITE), Seed = 23 + (int)type,
                },
            };
            var obj = new SceneObject("WorkSign", parent: root);
            obj.Transform.LocalPosition = new Vector3(at, 0f);
            var particles = obj.AddComponent<ParticleEffect>();
            particles.Settings = settings;
            // Stored in the same field as the smoke, so UpdateMe, Init and FollowBuildingOrder
            // treat both alike.
            view._workSmoke = particles;
        }

        /// <summary>
        /// Makes an effect at a height above the root and enters it in the view's list with its
        /// type. Use a type once per view: FindVfx returns the first match, so a second effect of
        /// the same type would not be reached.
        /// </summary>
        private static GameVfx Effect(BuildingView view, SceneObject root, VfxTypes type, Vector2 at, ParticleSettings settings)
        {
            var obj = new SceneObject("Vfx" + type, parent: root);
            obj.Transform.LocalPosition = new Vector3(at, 0f);
            var particles = obj.AddComponent<ParticleEffect>();
            particles.Settings = settings;
            // Set once here. A change of the building's order does not move it, which keeps
            // effects in front even when the building is lifted.
            particles.SortingOrder = BuildingView.EFFECT_ORDER;
            var tag = obj.AddComponent<GameVfx>();
            tag.Type = type;
            view._buildingVfx.Add(tag);
            return tag;
        }
    }
}

/// <summary>What the town's views share of their layout: colours, sprites, sizes, the art and the world canvas.</summary>
internal static class TownLayout
{
    public static readonly Color PRODUCTION_COLOR = Color.FromBytes(0x30, 0xAB, 0x54);
    public static readonly Color POTION_COLOR = Color.FromBytes(0x9B, 0x4F, 0xD0);
    public static readonly Color BOOST_COLOR = Color.FromBytes(0xF2, 0xAE, 0x2E);
    public static readonly Color PREVIEW_COLOR = Color.FromBytes(0x8C, 0xC6, 0x5A);
    public static readonly Color STEP_COLOR = Color.FromBytes(0x3F, 0x73, 0xC4);
    /// <summary>
    /// The same dark tone as INK with a fourth value of 0xD0, 208 of 255, so the map shows through
    /// a little.
    /// </summary>
    public static readonly Color TRACK_COLOR = Color.FromBytes(0x2B, 0x22, 0x33, 0xD0);
    public static readonly Color INK = Color.FromBytes(0x2B, 0x22, 0x33);
    public static readonly Color PILL_COLOR = Color.FromBytes(0x2B, 0x22, 0x33, 0xC8);
    public static readonly Color GOLD_TEXT = Color.FromBytes(0xFF, 0xE5, 0x3B);

    public const string FILL_SPRITE = "town/Fill";
    public const string SHADOW_SPRITE = "town/BuildingShadow";
    public const string BAG_SPRITE = UiSprites.BubbleBag;
    public const string POTION_SPRITE = UiSprites.BubblePotion;
    public const string AD_SPRITE = UiSprites.BubbleAd;
    public const string ARROW_SPRITE = UiSprites.TutorialArrow;
    public const string MARKER_SPRITE = UiSprites.CollectorMarker;
    public const string SET_COLLECTOR_SPRITE = UiSprites.SetCollectorButton;
    public const string SCAFFOLD_SPRITE = EffectArt.Scaffold;
    public const string DUST_SPRITE = EffectArt.DustPuff;
    public const string SPARK_SPRITE = EffectArt.Spark;
    public const string TWINKLE_SPRITE = EffectArt.Twinkle;
    public const string SMOKE_SPRITE = EffectArt.SmokeRing;

    public const float NAMEPLATE_W = 400f, NAMEPLATE_H = 120f;
    /// <summary>How far the plate's content stands in from its ends: clear of the studs the plate's picture has there.</summary>
    public const float PLATE_INSET = 54f;
    /// <summary>
    /// The step bars use BAR_W less 40 = 320 units, and the cart's bar BAR_W less 60 = 300; a
    /// change here alters both.
    /// </summary>
    public const float BAR_W = 360f, BAR_H = 56f, STEP_BAR_H = 24f, PRODUCTION_BAR_W = 230f;
    public const float BUBBLE_W = 150f, BUBBLE_H = 170f;
    public const float LABEL = 44f;
    /// <summary>The smallest text size in reference units: 11 pixels at the narrowest window's scale (400 / 1242).</summary>
    public const float MIN_LEGIBLE = 35f;
    public const float CART_BAR_Y = 280f;
    public const float CART_BUBBLE_Y = 430f;

    /// <summary>A sprite of the game's art by name, drawn on first use; the atlas placeholder when no drawing has that name.</summary>
    public static Sprite Art(string name)
    {
        var atlas = SpriteAtlas.Shared;
        // A name is defined once and afterwards served from the shared atlas, so repeated calls do
        // not draw again.
        if (!atlas.Contains(name))
        {
            // These two are drawn right here and must be tested before the general case. The fill
            // is plain white, so each image can give it its own colour.
            if (name == FILL_SPRITE) atlas.Define(name, 32, 32, img => img.FillRect(new Rect(0, 0, 32, 32), Color.White, 10f), null, 1f, new Vector4(12f));
            else if (name == SHADOW_SPRITE) atlas.Define(name, 128, 32, img => img.FillEllipse(new Vector2(64, 16), 62, 14, new Color(0.1f, 0.08f, 0.12f, 0.28f)));
            else GameArt.Define(atlas, name);
        }
        return atlas.Get(name);
    }

    public static UiNode WorldCanvas(SceneObject root)
    {
        // A canvas of zero size puts its centre and its edges at the same point, the root's
        // origin, so positions of its children are plain offsets from the building.
        var node = UiBuilder.Node("Canvas", root).Anchor(0.5f, 0.5f).Pivot(0.5f, 0.5f).Size(0f, 0f);
        node.Add<Canvas>(c => c.RenderMode = RenderMode.World);
        return node;
    }
}
