/*
 * Builds and updates the parts of the boss screen's reward list: a cell that shows a single
 * reward, and a row that sets a group of cells beside a skull. A new cell has its three kinds
 * hidden until Show turns on the one asked for. A new row is filled by Redraw, which takes over
 * finished cells and gives the row its not won look; ActivateRow then switches it to the won look.
 * Redraw resets that look, so it has to come first, and Free destroys the cells at the end.
 */
using System.Globalization;
using Keepwright.Core;
using Keepwright.Core.Art;
using Keepwright.Engine;
using Keepwright.Engine.Rendering;
using Keepwright.Engine.Scene;
using Keepwright.Engine.Ui;
using Keepwright.Gui;
using Keepwright.State;

namespace Keepwright.Screens;

/// <summary>Kinds of a boss reward cell.</summary>
public enum RestartRewardType
{
    Currency = 0,
    WorkerCard = 1,
    BuildingCard = 2,
}

/// <summary>One reward cell: an icon and "x" amount for a currency, a worker card or a building card.</summary>
public class RestartRewardUI : BaseGUIBehaviour
{
    public const float SIZE = 200f;

    public Image? _currencyImage, _workerImage, _buildingImage;
    public Label? _currencyValue, _workerCardValue, _buildingCardValue;
    public SceneObject? _currencyContainer, _workerContainer, _buildingContainer;

    /// <summary>
    /// Picks one container with its image, label and icon key by type, so only the enum argument
    /// that matches the type is read. A WorkerCard of value 3 for WorkerTypes.King shows the sprite
    /// "IconKing" and the text "x3", whatever the currency and building arguments hold.
    /// </summary>
    public void Show(RestartRewardType type, float value, CurrencyTypes currencyType, WorkerTypes workerType, BuildingTypes buildingType)
    {
        var (container, image, label, key) = type switch
        {
            RestartRewardType.Currency => (_currencyContainer, _currencyImage, _currencyValue, currencyType.ToString()),
            RestartRewardType.WorkerCard => (_workerContainer, _workerImage, _workerCardValue, workerType.ToString()),
            RestartRewardType.BuildingCard => (_buildingContainer, _buildingImage, _buildingCardValue, buildingType.ToString()),
            _ => default((SceneObject?, Image?, Label?, string?)),
        };
        // Only an unknown type leaves the key null; the cell then keeps what it showed before.
        if (key == null) return;
        _currencyContainer?.SetActive(container == _currencyContainer);
        _workerContainer?.SetActive(container == _workerContainer);
        _buildingContainer?.SetActive(container == _buildingContainer);
        if (image != null) image.Sprite = GameResourcesTools.GetIconSprite("Icon" + key);
        // the plain general form: 1500 stays x1500, never grouped or shortened
        if (label != null) label.Text = "x" + value.ToString(CultureInfo.InvariantCulture);
    }

    public static RestartRewardUI Build(SceneObject? parent)
    {
        var root = UiBuilder.Node("RestartReward", parent).Anchor(0.5f, 0.5f).Pivot(0.5f, 0.5f).Size(SIZE, SIZE);
        var cell = root.Object.AddComponent<RestartRewardUI>();
        (cell._currencyContainer, cell._currencyImage, cell._currencyValue) = Kind(root, "Currency", null);
        (cell._workerContainer, cell._workerImage, cell._workerCardValue) = Kind(root, "Worker", UiSprites.PanelWindow);
        (cell._buildingContainer, cell._buildingImage, cell._buildingCardValue) = Kind(root, "Building", UiSprites.PanelWindow);
        return cell;
    }

    // a card kind sits on a card face; a currency is its bare icon
    private static (SceneObject, Image, Label) Kind(UiNode root, string name, string? face)
    {
        var node = root.AddChild(name).Stretch();
        // the face stops above the count, which a border drawn over it would hide
        if (face != null) node.Child("Face", f => f.Anchors(new(0.04f, 0.27f), new(0.96f, 1f)).Offsets(default, default)
            .Image(Color.White, ScreenParts.Ui(face), ImageType.Sliced, i => i.RaycastTarget = false));
        var image = node.AddChild("Icon").Anchors(new(0.12f, 0.26f), new(0.88f, 0.92f)).Offsets(default, default)
            .Image(Color.White, configure: i => { i.PreserveAspect = true; i.RaycastTarget = false; }).Object.GetComponent<Image>()!;
        var label = node.AddChild("Value").Anchors(new(0f, 0f), new(1f, 0.3f)).Offsets(default, default)
            .Label("", 48f, ScreenParts.TITLE, Alignment.MiddleCenter, l => { l.WordWrap = false; l.AutoSize = true; })
            .Object.GetComponent<Label>()!;
        // Hidden until Show picks a kind, so a cell that was never shown stays blank.
        node.Object.SetActive(false);
        return (node.Object, image, label);
    }
}

/// <summary>One reward row of the boss screen: a skull and the cells of one reward group, not won or won.</summary>
public class RestartRowReward : BaseGUIBehaviour
{
    public Image? _skullImage;
    public RectTransform? _rewardsContainer;
    public SceneObject? _deactiveContainer;
    public SceneObject? _pufVfx;
    public List<RestartRewardUI> _rewards = new();

    public IReadOnlyList<RestartRewardUI> Rewards => _rewards;

    /// <summary>
    /// Keeps the given list itself, not a copy, and Free later empties it, so the caller must hand
    /// over a fresh list for each row. The cells may be built under another parent, as they are
    /// moved into the row's container here.
    /// </summary>
    public void Redraw(List<RestartRewardUI> cells, Sprite skull)
    {
        if (_skullImage != null) _skullImage.Sprite = skull;
        _pufVfx?.SetActive(false);
        _deactiveContainer?.SetActive(true);
        _rewards = cells;
        if (_rewardsContainer == null) return;
        foreach (var cell in cells) cell.SceneObject.SetParent(_rewardsContainer.SceneObject, true);
    }

    public void ActivateRow(Sprite skull)
    {
        _deactiveContainer?.SetActive(false);
        _pufVfx?.SetActive(true);
        if (_skullImage != null) _skullImage.Sprite = skull;
    }

    /// <summary>
    /// Destroys the cells only; whoever made the row destroys the row object itself.
    /// </summary>
    public void Free()
    {
        foreach (var cell in _rewards) cell.SceneObject.Destroy();
        _rewards.Clear();
    }

    public static RestartRowReward Build(SceneObject? parent)
    {
        // At 240 high, a row leaves a gap of 10 in the 250 slots that RestartUI lays out.
        var root = UiBuilder.Node("RestartRow", parent).Anchors(new(0f, 0.5f), new(1f, 0.5f)).Pivot(0.5f, 0.5f).Size(0f, 240f);
        var row = root.Object.AddComponent<RestartRowReward>();
        row._skullImage = root.AddChild("Skull").Anchor(0f, 0.5f).Pivot(0f, 0.5f).Position(20f, 0f).Size(150f, 150f)
            .Image(Color.White, configure: i => { i.PreserveAspect = true; i.RaycastTarget = false; }).Object.GetComponent<Image>();
        // The left inset of 200 clears the skull, which takes up 20 to 170.
        row._rewardsContainer = root.AddChild("Rewards").Anchors(new(0f, 0f), new(1f, 1f)).Offsets(new(200f, 20f), new(-20f, -20f))
            .HorizontalLayout(20f, controlHeight: false).Rect;
        // Added after the skull and the cells so that its dark tint lies over both until
        // ActivateRow hides it.
        row._deactiveContainer = root.AddChild("NotWon").Stretch().Image(new Color(0.1f, 0.08f, 0.1f, 0.55f), configure: i => i.RaycastTarget = false).Object;
        // 95 is the middle of the skull: its inset of 20 plus half its width of 150.
        row._pufVfx = root.AddChild("Puff").Anchor(0f, 0.5f).Position(95f, 0f).Size(240f, 240f)
            .Image(Color.White, configure: i => { i.Sprite = GameResourcesTools.GetSprite("ChestFlash"); i.RaycastTarget = false; }).Object;
        row._pufVfx.SetActive(false);
        // the won row's flash glows behind its skull, not over it
        row._pufVfx.SetAsFirstSibling();
        return row;
    }
}
