using System.Globalization;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Economy;
using Keepwright.Engine;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.State;

namespace Keepwright.Screens;

/// <summary>
/// A worker's card: the closed side for a worker not owned, else its level, stars, name, class, avatar and the
/// building or boost it serves. The card is its own button; a tap on an owned worker opens its screen.
/// </summary>
public class WorkerCardGUI : ScreenSpaceButton
{
    public const float WIDTH = 300f, HEIGHT = 380f;

    public Label? _name;
    public Label? _starsText;
    public Label? _level;
    public Label? _classText;
    public Image? _avatar;
    public Image? _boostIcon;
    public Image? _classBackground;
    public Color _colorCommon = ArtPalette.GrassLight.Base;
    public Color _colorRare = ArtPalette.RoofBlue.Base;
    public Color _colorEpic = ArtPalette.PotionViolet.Base;
    public Color _colorLegendary = ArtPalette.Gold.Base;
    public SceneObject? _badgeNotification;
    public SceneObject? _newLabel;
    public SceneObject? _openedContainer;
    public SceneObject? _closedContainer;
    public WorkerModel? _workerModel;
    public OfferWorkerCardModel? _storeCard;

    public WorkerModel? Worker => _workerModel;
    /// <summary>The card for sale this card shows, if it is a store card.</summary>
    public OfferWorkerCardModel? StoreCard => _storeCard;
    public bool IsOpenedLook => _openedContainer?.ActiveSelf == true;

    /// <summary><paramref name="isNew"/> only when the chest presents a card just received.</summary>
    public void Show(WorkerModel worker, bool isNew)
    {
        _workerModel = worker;
        _storeCard = null;
        SetListener(OpenWorkerInfo);
        if (!worker.IsUnlock && !isNew)
        {
            if (_classBackground != null) _classBackground.Color = _colorCommon;
            _openedContainer?.SetActive(false);
            _closedContainer?.SetActive(true);
            return;
        }
        _openedContainer?.SetActive(true);
        _closedContainer?.SetActive(false);
        SetOwnedLines(true);
        if (_level != null)
            _level.Text = "<color=#EFC55D>" + Localization.Localized(nameof(Tokens.level)) + ": </color> "
                + string.Format(CultureInfo.InvariantCulture, "<color=#FFFFFF>{0}", worker.Level);
        if (_starsText != null) _starsText.Text = worker.Stars.ToString(CultureInfo.InvariantCulture);
        if (_name != null) _name.Text = Localization.Localized(worker.Type.ToString());
        if (_classText != null) _classText.Text = Localization.Localized(worker.Class.ToString());
        if (_avatar != null) _avatar.Sprite = GameResourcesTools.GetCharacterSprite(worker.Type);
        if (_boostIcon != null)
            _boostIcon.Sprite = worker.BuildingType != BuildingTypes.None
                ? GameResourcesTools.GetIconSprite("Icon" + worker.BuildingType)
                : GameResourcesTools.GetIconSprite(worker.BoostType.ToString());
        _newLabel?.SetActive(isNew && worker.IsUnlock);
        _badgeNotification?.SetActive(worker.CanUpgrade() || worker.IsNew);
        if (worker.IsNew) worker.IsNew = false;
        FillWorkerClass(worker.Class);
        SceneObject.SetActive(true);
    }

    /// <summary>
    /// A worker card for sale: the worker's name in the class line and its picture on the background of the
    /// offer's class, without the lines of an owned worker; a tap buys the offer.
    /// </summary>
    public void ShowStoreCardInfo(OfferWorkerCardModel card)
    {
        _storeCard = card;
        _workerModel = null;
        SetListener(card.Buy);
        _openedContainer?.SetActive(true);
        _closedContainer?.SetActive(false);
        SetOwnedLines(false);
        _newLabel?.SetActive(false);
        _badgeNotification?.SetActive(false);
        if (_classText != null) _classText.Text = Localization.Localized(card.Worker.ToString());
        if (_avatar != null) _avatar.Sprite = GameResourcesTools.GetCharacterSprite(card.Worker);
        FillWorkerClass(card.WorkerClass);
        SceneObject.SetActive(true);
    }

    // a store card shows neither the name line nor the owned worker's level, stars and boost
    private void SetOwnedLines(bool shown)
    {
        _name?.SceneObject.SetActive(shown);
        _starsText?.SceneObject.SetActive(shown);
        _level?.SceneObject.SetActive(shown);
        _boostIcon?.SceneObject.SetActive(shown);
    }

    /// <summary>A blank card of the grid: the closed side, and a tap does nothing.</summary>
    public void ShowEmptyCard()
    {
        if (_classBackground != null) _classBackground.Color = _colorCommon;
        _openedContainer?.SetActive(false);
        _closedContainer?.SetActive(true);
        _storeCard = null;
        SetListener(null);
    }

    public void FillWorkerClass(WorkerClasses workerClass)
    {
        if (_classBackground == null) return;
        switch (workerClass)
        {
            case WorkerClasses.Common: _classBackground.Color = _colorCommon; break;
            case WorkerClasses.Rare: _classBackground.Color = _colorRare; break;
            case WorkerClasses.Epic: _classBackground.Color = _colorEpic; break;
            case WorkerClasses.Legendary: _classBackground.Color = _colorLegendary; break;
        }
    }

    public void OpenWorkerInfo()
    {
        if (_workerModel == null || !_workerModel.IsUnlock) return;
        GameGUI.Get<WorkerInfoGUI>()?.Open(_workerModel);
    }

    public static WorkerCardGUI Build(SceneObject? parent)
    {
        var root = UiBuilder.Node("WorkerCard", parent).Anchor(0.5f, 0.5f).Pivot(0.5f, 0.5f).Size(WIDTH, HEIGHT)
            .Image(Color.White, ScreenParts.Ui(UiSprites.PanelWindow), ImageType.Sliced).Button();
        var card = root.Object.AddComponent<WorkerCardGUI>();
        card._button = root.Object.GetComponent<Button>();
        card._image = root.Object.GetComponent<Image>();
        card._classBackground = root.AddChild("Class").Stretch(14f).Image(card._colorCommon, configure: i => i.RaycastTarget = false)
            .Object.GetComponent<Image>();

        var opened = root.AddChild("Opened").Stretch();
        card._openedContainer = opened.Object;
        card._name = ScreenParts.Text(opened, "Name", new(0f, 0.84f), new(1f, 0.97f), 38f, Color.White, 16f, wrap: false);
        card._avatar = opened.AddChild("Avatar").Anchors(new(0.12f, 0.3f), new(0.88f, 0.84f)).Offsets(default, default)
            .Image(Color.White, configure: i => { i.PreserveAspect = true; i.RaycastTarget = false; }).Object.GetComponent<Image>();
        card._boostIcon = opened.AddChild("Boost").Anchor(0f, 0.84f).Pivot(0f, 1f).Position(18f, -6f).Size(72f, 72f)
            .Image(Color.White, configure: i => { i.PreserveAspect = true; i.RaycastTarget = false; }).Object.GetComponent<Image>();
        card._starsText = ScreenParts.Text(opened, "Stars", new(0.6f, 0.7f), new(0.98f, 0.84f), 40f, Color.White, 8f, wrap: false);
        // the level and class lines keep to the legible floor in the narrowest window's three columns
        card._level = ScreenParts.Text(opened, "Level", new(0f, 0.16f), new(1f, 0.3f), TownLayout.MIN_LEGIBLE + 1f, Color.White, 12f, wrap: false, rich: true);
        card._classText = ScreenParts.Text(opened, "ClassText", new(0f, 0.03f), new(1f, 0.16f), TownLayout.MIN_LEGIBLE + 1f, Color.White, 12f, wrap: false);
        card._level.MinFontSize = card._classText.MinFontSize = TownLayout.MIN_LEGIBLE;
        // the new tag and the badge stand on the card's top edge, above the name, so they cover none of its letters
        card._newLabel = opened.AddChild("New").Anchor(0f, 1f).Pivot(0f, 1f).Position(-10f, 30f).Size(110f, 44f)
            .Image(ArtPalette.RoofRed.Base, configure: i => i.RaycastTarget = false).Object;
        card._badgeNotification = opened.AddChild("Badge").Anchor(1f, 1f).Pivot(1f, 1f).Position(10f, 30f).Size(50f, 50f)
            .Image(ArtPalette.RoofRed.Base, configure: i => i.RaycastTarget = false).Object;

        card._closedContainer = root.AddChild("Closed").Stretch(14f)
            .Image(new Color(0.2f, 0.17f, 0.22f), configure: i => i.RaycastTarget = false).Object;
        UiBuilder.Node("Mark", card._closedContainer).Anchor(0.5f, 0.5f).Size(160f, 160f)
            .Label("?", 140f, Color.White, Alignment.MiddleCenter);
        card._closedContainer.SetActive(false);
        return card;
    }
}
